using Ringspire.Engine.Input;

namespace Ringspire.Scripting;

/// <summary>
/// <c>{"cmd":"pause"}</c> and <c>{"cmd":"resume"}</c>: the application goes to the background and
/// comes back, as when the window loses focus or is minimised and then returns. Both pass the input
/// queue as the window's own do, so they take effect at the start of the next frame.
/// </summary>
internal static class PauseCommands
{
    public static void Register()
    {
        ScriptCommands.Register("pause", _ => ctx =>
        {
            ctx.Enqueue(InputEvent.ApplicationPause(true));
            return null;
        });
        ScriptCommands.Register("resume", _ => ctx =>
        {
            ctx.Enqueue(InputEvent.ApplicationPause(false));
            return null;
        });
    }
}
