using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Host;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Common.GameCore;

/// <summary>
/// The four generic host invokers. A host failure (no host, a missing method, an exception) is
/// logged and becomes the neutral value, so it never reaches the caller as an error. Every call
/// is also reported to the run's event stream.
/// </summary>
public static class HostCalls
{
    public static IHostInterop? Handler => Runtime.CurrentOrNull?.Host;

    public static void Invoke(string method, params object[] args) =>
        Run(method, args, static (h, m, a) => { h.Call(m, a); return 0; }, 0);

    public static int InvokeInt(string method, params object[] args) =>
        Run(method, args, static (h, m, a) => h.CallInt(m, a), 0);

    public static string InvokeString(string method, params object[] args) =>
        Run(method, args, static (h, m, a) => OutsideText.Cap(h.CallString(m, a) ?? string.Empty, "host answer to " + m), string.Empty);

    public static bool InvokeBool(string method, params object[] args) =>
        Run(method, args, static (h, m, a) => h.CallBool(m, a), false);

    private static T Run<T>(string method, object[] args, Func<IHostInterop, string, object[], T> call, T neutral)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is { Events.IsListening: true })
        {
            var list = new JsonArray();
            foreach (var a in args) list.Add(a is int i ? JsonValue.Create(i) : JsonValue.Create(a?.ToString()));
            runtime.Events.Emit("host-call", new JsonObject { ["method"] = method, ["args"] = list });
        }
        try
        {
            var host = runtime?.Host ?? throw new HostUnavailableException(method);
            return call(host, method, args);
        }
        catch (Exception e)
        {
            Log.Error("SendMessageToAndroid----------" + method + ": error " + e.Message);
            return neutral;
        }
    }
}
