/*
 * Serves the clock and the configuration tables over HTTP GET. Map builds one ReplayGuard for the
 * application and hands it to the configuration handler, which holds no other state between
 * requests. That handler cuts the raw target into path and query, then checks parameters,
 * application, time stamp, signature and replay in that order before it decodes the device and
 * reads table files. Each check relies on the ones before it, so their order matters.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Caching.Distributed;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Ringspire.Backend;

/// <summary>
/// The two endpoints: the network time, and the signed configuration endpoint that answers the
/// requested tables as one DES-encrypted JSON object whose members hold each table's JSON text.
/// </summary>
public static partial class Endpoints
{
    public const string TimePath = "/adv_time/time/getCurrentTime";
    public const string ConfigurationsPath = "/api/v4/configurations";

    /// <summary>
    /// Maps both endpoints. Answered signatures are kept in the application's
    /// <see cref="IDistributedCache"/> when it has one, otherwise in this process's memory.
    /// </summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        var seen = app.Services.GetService<IDistributedCache>()
            ?? new MemoryDistributedCache(Options.Create(new MemoryDistributedCacheOptions()));
        // Created once and captured by the handler, because its in-flight set only works when
        // concurrent requests share it. It gets the same skew as the time stamp check: with 5
        // minutes, a stamp 2 minutes old is remembered for 3 more, until the stamp itself is
        // refused.
        var guard = new ReplayGuard(seen, options.Clock, options.MaxClockSkew, app.Logger);
        // Plain request delegates: a handler the framework has to inspect and compile costs a
        // server started inside the game more CPU at start than all the requests of a run.
        RequestDelegate time = context => Time(options).ExecuteAsync(context);
        RequestDelegate configurations = async context => await (await Configurations(context, options, guard).ConfigureAwait(false)).ExecuteAsync(context).ConfigureAwait(false);
        app.MapGet(TimePath, time);
        app.MapGet(ConfigurationsPath, configurations);
    }

    /// <summary>
    /// Reads the same clock the time stamps are checked against, so a client can stamp its requests
    /// from this answer.
    /// </summary>
    private static IResult Time(ServerOptions options) =>
        Results.Text("{\"currentTime\":" + options.Clock.GetUtcNow().ToUnixTimeMilliseconds() + "}", "application/json", Encoding.UTF8);

    private static async Task<IResult> Configurations(HttpContext context, ServerOptions options, ReplayGuard guard)
    {
        // The signature covers the text as sent, so the raw target is used with its
        // percent-escapes intact. For "/api/v4/configurations?app_key=a" the mark is 22 and the
        // query is "app_key=a", without the question mark.
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path + context.Request.QueryString;
        var mark = raw.IndexOf('?');
        var path = mark < 0 ? raw : raw[..mark];
        var query = mark < 0 ? string.Empty : raw[(mark + 1)..];
        var parameters = ParseQuery(query);
        string? device = null;

        // Every return below goes through here, so the observer hears of refusals too. It reads
        // the captured device variable, which is still null for requests refused before the device
        // was decoded.
        IResult Finish(int status, string? rejection, IResult? result = null)
        {
            if (options.Observer is { } observer)
            {
                var headers = context.Request.Headers.Select(h => new KeyValuePair<string, string>(h.Key, h.Value.ToString())).ToList();
                observer(new ObservedRequest(context.Request.Method, path, parameters, headers, device, status, rejection));
            }
            return result ?? Results.Text(rejection ?? string.Empty, "text/plain", Encoding.UTF8, status);
        }

        var appKey = Value(parameters, "app_key");
        var stamp = Value(parameters, "timestamp");
        var deviceParam = Value(parameters, "device");
        var names = Value(parameters, "config_names");
        if (appKey is null || stamp is null || deviceParam is null || names is null)
        {
            return Finish(StatusCodes.Status400BadRequest, "config_names, app_key, device and timestamp are required");
        }
        var app = options.Apps.FirstOrDefault(a => a.AppKey == appKey);
        // Null when the configured text gives no usable key; such an application is answered like
        // an unknown one.
        var key = app is null ? null : Crypto.DesKey(app.DesKey);
        if (app is null || key is null) return Finish(StatusCodes.Status401Unauthorized, "unknown application");
        // The subtraction is done in double because an extreme stamp would overflow a long. The
        // limit is inclusive: at 5 minutes, a difference of 300000 ms passes and 300001 is
        // refused.
        if (!long.TryParse(stamp, out var millis)
            || Math.Abs(options.Clock.GetUtcNow().ToUnixTimeMilliseconds() - (double)millis) > options.MaxClockSkew.TotalMilliseconds)
        {
            return Finish(StatusCodes.Status401Unauthorized, "time stamp missing or out of range");
        }
        var token = context.Request.Headers["X-Auth-Token"].ToString();
        var expected = Crypto.Sign(app.ApiSecret, context.Request.Method, path, query, string.Empty);
        if (token.Length == 0 || !Crypto.SameText(token, expected)) return Finish(StatusCodes.Status401Unauthorized, "bad signature");
        // Runs after the signature check, so badly signed requests leave nothing in the store. A
        // fresh signature is spent here: if the device or a name is refused below, resending the
        // identical request gets 401.
        switch (await guard.UseAsync(app.AppKey, expected, millis, context.RequestAborted).ConfigureAwait(false))
        {
            case SignatureUse.Replayed: return Finish(StatusCodes.Status401Unauthorized, "request already answered");
            case SignatureUse.Unavailable: return Finish(StatusCodes.Status503ServiceUnavailable, "replay check unavailable");
        }

        device = ReadDevice(deviceParam, context.Request.Headers["X-Encrypt-Device"].ToString() == "1", key);
        if (device is null) return Finish(StatusCodes.Status400BadRequest, "device cannot be read");

        var answer = new JsonObject();
        // Empty entries are dropped and a repeated name just overwrites its member, so "a,,a"
        // answers one table. One bad name refuses the whole request.
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Keeps separators and dots out of the file path. The trimming above matters too,
            // since $ would also match before a final newline.
            if (!TableName().IsMatch(name)) return Finish(StatusCodes.Status400BadRequest, "bad configuration name");
            var file = Path.Combine(options.ResolvedTablesFolder, name + ".json");
            // Unknown tables are left out; the client keeps what it ships with.
            if (File.Exists(file)) answer[name] = File.ReadAllText(file).Trim();
        }
        var plain = Encoding.UTF8.GetBytes(answer.ToJsonString());
        // Any non-empty value asks for encryption, even "0", whereas X-Encrypt-Device must be
        // exactly "1".
        if (!string.IsNullOrEmpty(context.Request.Headers["X-Encrypt-Body"].ToString()))
        {
            return Finish(StatusCodes.Status200OK, null, Results.Bytes(Crypto.Encrypt(plain, key), "application/octet-stream"));
        }
        return Finish(StatusCodes.Status200OK, null, Results.Bytes(plain, "application/json"));
    }

    /// <summary>The device description as JSON object text, or null when it cannot be read.</summary>
    private static string? ReadDevice(string parameter, bool encrypted, byte[] key)
    {
        var bytes = Crypto.FromUrlBase64(parameter);
        if (bytes is null) return null;
        try
        {
            var plain = encrypted ? Crypto.Decrypt(bytes, key) : bytes;
            // Strict decoding throws on invalid bytes instead of replacing them, so a wrongly
            // decrypted text is refused.
            var text = new UTF8Encoding(false, true).GetString(plain);
            return JsonNode.Parse(text) is JsonObject ? text : null;
        }
        catch (Exception e) when (e is CryptographicException or DecoderFallbackException or JsonException)
        {
            return null;
        }
    }

    /// <summary>The query's parameters in their order, as they were sent.</summary>
    private static List<KeyValuePair<string, string>> ParseQuery(string query)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            // Splits at the first equals sign and unescapes only the value: "a=b%2Cc=d" gives "a"
            // and "b,c=d". A plus sign stays a plus.
            list.Add(eq < 0 ? new(part, string.Empty) : new(part[..eq], Uri.UnescapeDataString(part[(eq + 1)..])));
        }
        return list;
    }

    /// <summary>
    /// The first match wins and case counts. Null means absent; a parameter sent empty passes the
    /// presence check and is judged later.
    /// </summary>
    private static string? Value(List<KeyValuePair<string, string>> parameters, string name)
    {
        foreach (var (k, v) in parameters)
        {
            if (k == name) return v;
        }
        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex TableName();
}
