using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Ringspire.Backend;

// The time and configuration servers on their own, e.g. with --urls http://127.0.0.1:5080.
// Settings come from backend.settings.json beside the program, then environment and command line.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
builder.Configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "backend.settings.json"), optional: true);
builder.Configuration.AddEnvironmentVariables("RINGSPIRE_BACKEND_");
builder.Configuration.AddCommandLine(args);
var options = BackendSettings.Read(builder.Configuration);
if (options.Apps.Count == 0) Console.Error.WriteLine("no applications configured (Backend:Apps); every configuration request will be refused");
var app = builder.Build();
Endpoints.Map(app, options);
app.Run();
