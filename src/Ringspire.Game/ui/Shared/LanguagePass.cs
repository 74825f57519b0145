using Ringspire.Engine.Logging;

namespace Ringspire.Game.UI.Shared;

/// <summary>Runs one view's language pass; a failing view is logged and the others still get theirs.</summary>
internal static class LanguagePass
{
    public static void Run(Type view, Action pass)
    {
        try
        {
            pass();
        }
        catch (Exception e)
        {
            Log.Error($"{view.Name}.OnLanguage failed: {e}");
        }
    }
}
