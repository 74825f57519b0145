using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire;

/// <summary>
/// Tells the player, once, that their progress cannot be saved: a line on standard error (the log
/// may be off) and a toast in the game. The store keeps trying quietly after that.
/// </summary>
internal static class SaveProblemNotice
{
    public const string ToastText = "Your progress cannot be saved right now.";

    public static void Install(Runtime runtime, TextWriter standardError)
    {
        runtime.Prefs.SaveFailed += problem =>
        {
            standardError.WriteLine($"ringspire: your progress cannot be saved: {Log.Printable(problem)}. The game goes on and keeps trying.");
            ShowToast();
        };
    }

    private static void ShowToast()
    {
        try
        {
            Common.GameCore.UIMgr.GetView<Common.GameCore.Toast>()?.OpenMsg(ToastText);
        }
        catch (Exception e)
        {
            // A scene without the game's interface has no toast to show; the line above was enough.
            Log.Warning("prefs: no toast for the save problem: " + e.Message);
        }
    }
}
