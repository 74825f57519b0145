namespace Ringspire.Scripting;

/// <summary>
/// <c>{"cmd":"crash"}</c>: an exception nothing handles, thrown on the main thread at this step
/// (<c>"thread":"background"</c>: on a thread of its own), to check what a player gets when the game
/// fails: the crash report, one notice and exit code 1.
/// </summary>
internal static class CrashCommands
{
    public const string Message = "crash asked for by the script";

    public static void Register()
    {
        ScriptCommands.Register("crash", args =>
        {
            var thread = args.OptionalText("thread") ?? "main";
            if (thread is not ("main" or "background")) throw new ScriptError($"\"crash\": \"thread\" must be \"main\" or \"background\", not \"{thread}\"");
            return _ =>
            {
                if (thread == "main") throw new ScriptedCrash(Message + " (main thread)");
                new Thread(static () => throw new ScriptedCrash(Message + " (background thread)")) { IsBackground = true, Name = "script crash" }.Start();
                return null;
            };
        });
    }
}

/// <summary>The exception of <c>crash</c>: the script runner lets it through, as it would any fault of the game's.</summary>
public sealed class ScriptedCrash(string message) : Exception(message);
