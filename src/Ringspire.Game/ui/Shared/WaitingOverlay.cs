using Ringspire.Engine.Logging;

namespace Ringspire.Game.UI.Shared;

/// <summary>What both copies' waiting views share: the tree, the place above the other views of their order layer, the log lines.</summary>
internal static class WaitingOverlay
{
    public const string Path = "UI/WaitingView";
    public const int Order = 10;

    public static void Shown() => Log.Info("WaitingView Show");

    public static void Closed() => Log.Info("WaitingView Close");
}
