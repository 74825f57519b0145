namespace Ringspire.Scripting;

/// <summary>
/// <c>{"cmd":"time-scale","scale":S}</c>: game time runs S times as fast as real time from the next
/// frame on (1 is normal). Tests of window runs pass the loading bar in a second or two this way;
/// real-time limits (request time-outs) are left as they are.
/// </summary>
internal static class TimeScaleCommand
{
    public const double MaxScale = 100;

    public static void Register() => ScriptCommands.Register("time-scale", args =>
    {
        var scale = args.Number("scale", min: 0, max: MaxScale);
        return ctx =>
        {
            ctx.Runtime.Clock.TimeScale = (float)scale;
            return null;
        };
    });
}
