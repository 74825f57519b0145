using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;

namespace Ringspire.Scripting;

/// <summary>
/// <c>{"cmd":"wait","type":"view-shown","match":{"view":"RevivalView"},"timeout":30}</c>: lets frames
/// run until an event of that type whose members include every member of <c>match</c> (equal values)
/// has been written to the event stream, or fails the run after <c>timeout</c> seconds of real time
/// (default 30). Events count from the start of the frame in which the wait begins (see
/// <see cref="ScriptEventWatch"/>); each event satisfies one wait.
/// </summary>
public static class WaitCommand
{
    public const double DefaultTimeout = 30;

    /// <summary>A day: longer than any run a script should wait through, short enough to be a real number.</summary>
    public const double MaxTimeout = 86_400;

    public static void Register() => ScriptCommands.Register("wait", Compile);

    private static ScriptStep Compile(ScriptArgs args)
    {
        var type = args.Text("type");
        if (type.Trim().Length == 0) throw new ScriptError("\"wait\": \"type\" must not be empty");
        var match = args.OptionalObject("match");
        if (match is not null) CheckScalars(match);
        var timeout = args.OptionalNumber("timeout", max: MaxTimeout) ?? DefaultTimeout;
        if (timeout <= 0) throw new ScriptError("\"wait\": \"timeout\" must be more than 0 seconds");
        var description = match is null || match.Count == 0 ? type : type + " " + match.ToJsonString();
        return ctx => Run(ctx, type, match, timeout, description);
    }

    private static void CheckScalars(JsonObject match)
    {
        foreach (var (key, value) in match)
        {
            var kind = value?.GetValueKind() ?? JsonValueKind.Null;
            if (kind is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
                throw new ScriptError($"\"wait\": \"match\" member \"{OutsideText.Quote(key)}\" must be a text, a number, true or false");
        }
    }

    private static IEnumerable<ScriptWait> Run(ScriptContext context, string type, JsonObject? match, double timeout, string description)
    {
        var watch = context.Events;
        if (watch.Begin(type, match)) yield break;
        var clock = Stopwatch.StartNew();
        try
        {
            while (true)
            {
                yield return ScriptWait.ForFrames(1);
                if (watch.Seen()) yield break;
                if (clock.Elapsed.TotalSeconds >= timeout)
                    throw new ScriptError(string.Create(CultureInfo.InvariantCulture, $"waited {timeout} s for {description}"));
            }
        }
        finally
        {
            watch.Cancel();
        }
    }
}
