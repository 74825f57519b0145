using Ringspire.Engine.Logging;

namespace Common.GameCore;

/// <summary>Runs owner callbacks so that one failing never stops the widget's own bookkeeping.</summary>
internal static class Callbacks
{
    public static void Run<T>(Action<T>? callback, T argument, string what)
    {
        if (callback is null) return;
        try
        {
            callback(argument);
        }
        catch (Exception e)
        {
            Log.Error($"{what} failed: {e}");
        }
    }
}
