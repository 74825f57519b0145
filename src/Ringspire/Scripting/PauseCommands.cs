namespace Ringspire.Scripting;

/// <summary>
/// <c>{"cmd":"pause"}</c> and <c>{"cmd":"resume"}</c>: the application goes to the background and
/// comes back, as when the window loses focus or is minimised and then returns.
/// </summary>
internal static class PauseCommands
{
    public static void Register()
    {
        ScriptCommands.Register("pause", _ => ctx =>
        {
            ctx.Runtime.Pause(true);
            return null;
        });
        ScriptCommands.Register("resume", _ => ctx =>
        {
            ctx.Runtime.Pause(false);
            return null;
        });
    }
}
