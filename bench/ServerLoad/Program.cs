using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Ringspire.ServerLoad;

// Load figures of the standalone server against a bare ASP.NET Core endpoint, in one run:
//   dotnet run -c Release --project bench/ServerLoad [-- --seconds 10 --warm-up 3 --rounds 3 --connections 64 --threads 4]
// Needs wrk (apt-get install wrk); with redis-server on PATH the Redis-shared replay store is measured too.
if (args.Length > 0 && args[0] == "bare")
{
    // The baseline: the default web application with one endpoint and nothing else.
    var builder = WebApplication.CreateBuilder(args[1..]);
    builder.Logging.SetMinimumLevel(LogLevel.Warning);
    var app = builder.Build();
    app.MapGet("/", () => "ok");
    app.Run();
    return 0;
}

var settings = LoadSettings.Parse(args);
return await new LoadRun(settings, Console.Out).RunAsync();
