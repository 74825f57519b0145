/*
 * Init wires taps on the level buttons to Choose and the back button to Close, both through
 * OnClick, which hides the difference between two button types.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Level;

/// <summary>A level-selection screen: a scroll view of one button per level; a tap makes that level current and loads it.</summary>
public sealed class LevelMenu : BaseView
{
    public const string LevelParentPath = "Levels/Image/Image/LevelParent";
    public const string BackPath = "Levels/Back";

    public SceneObject? LevelParent;

    public override string Path => "UI/LevelMenu";

    public override EViewType ViewType => EViewType.Main;

    public override void Init()
    {
        LevelParent = Find(LevelParentPath);
        LevelButtons.Prepare(LevelParent, static (button, level) => OnClick(button, () => Choose(level)));
        if (Find<Button>(BackPath) is { } back) OnClick(back, Close);
    }

    public override void OnShow() { }

    public override void UpdateData(int code) { }

    public override void OnClose() { }

    public override void OnDestroy() => LevelParent = null;

    private static void Choose(int level)
    {
        // Stored before the load, because LevelEvents reads this number when the new level reports
        // its start.
        PlayerPrefsMgr.Instance.LevelNumber = level;
        GameControl.Instance.LoadLevel(level);
    }

    private static void OnClick(Button button, Action action)
    {
        // The game's own button takes the handler through a method and passes it an argument,
        // dropped here; other buttons add a listener.
        if (button is GameButton game) game.OnClick(_ => action());
        else button.OnClick.AddListener(action);
    }
}
