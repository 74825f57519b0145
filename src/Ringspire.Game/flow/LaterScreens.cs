using Ringspire.Engine.Logging;
using FrameworkUi = Common.GameCore.UIMgr;
using FrameworkView = Common.GameCore.MVC.IView;

namespace Ringspire.Game.Flow;

/// <summary>
/// Opens a screen that may not be part of the game yet (the daily tasks, the prize and withdrawal
/// screens): found by its class name in the game's code and opened through the UI manager of its
/// framework copy. A screen that does not exist yet is logged and nothing opens.
/// </summary>
internal static class LaterScreens
{
    public const string DailyTaskView = "DailyTaskView";
    public const string PuzzlePrizesView = "PuzzlePrizesView";
    public const string WithdrawComponentView = "WithdrawComponentView";

    /// <summary>True when a view of that name was found and opened.</summary>
    public static bool Open(string viewName)
    {
        var type = Find(viewName);
        if (type is null)
        {
            Log.Info($"{viewName} is not available yet; nothing opens");
            return false;
        }
        if (typeof(IView).IsAssignableFrom(type) && UIMgr.Instance.GetView(type) is { } gameView)
        {
            gameView.Open();
            return true;
        }
        if (typeof(FrameworkView).IsAssignableFrom(type) && FrameworkUi.GetView(type) is { } frameworkView)
        {
            frameworkView.Open();
            return true;
        }
        Log.Error($"{type.FullName} cannot be opened as a view");
        return false;
    }

    private static Type? Find(string viewName)
    {
        foreach (var type in typeof(LaterScreens).Assembly.GetTypes())
        {
            if (type.Name == viewName && type.IsClass && !type.IsAbstract) return type;
        }
        return null;
    }
}
