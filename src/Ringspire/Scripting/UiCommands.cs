/*
 * Registers four commands, each as a function that reads its arguments and returns the action to
 * run with a ScriptContext, so an argument error surfaces before the action exists. Click and type
 * return a sequence of waits because they need frames to pass; the other two finish at once and
 * return null. The host action goes through SendCallback, which turns a failed or undelivered call
 * into a ScriptError.
 */
using System.Reflection;
using Ringspire.DesktopHost;
using Ringspire.Engine.Content;

namespace Ringspire.Scripting;

/// <summary>Commands that drive the user interface and stand in for the host: click, type, dump-ui, host.</summary>
internal static class UiCommands
{
    public static void RegisterAll()
    {
        ScriptCommands.Register("click", args =>
        {
            var path = NonEmpty(args, "path");
            // Run is an iterator, so the node is looked up and checked when the waits are
            // enumerated, not when this action is called.
            return ctx => UiClick.Run(ctx, path);
        });
        ScriptCommands.Register("type", args =>
        {
            var text = NonEmpty(args, "text");
            return ctx => UiTyping.Run(ctx, text);
        });
        ScriptCommands.Register("dump-ui", _ => ctx =>
        {
            UiTreeDump.Emit(ctx.Runtime);
            return null;
        });
        ScriptCommands.Register("host", args =>
        {
            var method = args.Text("method");
            if (!HostAnswers.Callbacks.Contains(method))
                throw new ScriptError($"\"host\": \"method\" must be one of {string.Join(", ", HostAnswers.Callbacks)}; got \"{OutsideText.Quote(method)}\"");
            var argument = args.OptionalText("arg") ?? string.Empty;
            return ctx =>
            {
                SendCallback(ctx, method, argument);
                return null;
            };
        });
    }

    private static void SendCallback(ScriptContext context, string method, string argument)
    {
        bool delivered;
        try
        {
            delivered = HostAnswers.Send(context.Runtime, method, argument);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // The callback's own exception arrives wrapped, so the useful message is the inner
            // one's.
            throw new ScriptError($"\"host\": {HostAnswers.Receiver}.{method} failed: {inner.Message}");
        }
        if (!delivered) throw new ScriptError($"\"host\": no active \"{HostAnswers.Receiver}\" object takes \"{OutsideText.Quote(method)}\" yet");
    }

    /// <summary>
    /// Refuses blank text but returns the value untrimmed, so " a" is typed with its leading space.
    /// </summary>
    private static string NonEmpty(ScriptArgs args, string name)
    {
        var value = args.Text(name);
        if (value.Trim().Length == 0) throw new ScriptError($"\"{args.Command}\": \"{OutsideText.Quote(name)}\" must not be empty");
        return value;
    }
}
