/*
 * Checks what the home screen and the in-level screen show and do, using the shipped layouts. Each
 * test sets the singletons first, opens the view through the game's UI manager, and then inspects
 * its scene objects by path or advances the bed's clock. Opening the home screen also has effects
 * outside the view: it sets the cash mode of the coming level and connects the puzzle exchange.
 * Views follow the models only while open, so several tests change a value after opening or
 * closing.
 */
using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Flow;

public sealed class MainViewTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test without the cash side replaces the bed.
    /// </summary>
    private FlowBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    private static MainView Open()
    {
        var view = FlowBed.Ui.GetView<MainView>();
        view.Open();
        return view;
    }

    /// <summary>
    /// The row's first five children are the connectors and the next five the level icons, which is
    /// why the checks use i and i + 5.
    /// </summary>
    private static Transform Row(MainView view) => view.Find<Transform>("TopBar/LevelBlock")!;

    // Per level of the row: connector shown, icon image drawn, text, sprite (when drawn), font size, badge shown.
    [Theory]
    [InlineData(1, "1,2,3,4,5", "10000", "11111", "yellow_level_icon_big,blue_level_icon,blue_level_icon,blue_level_icon,blue_level_icon", "66,50,50,50,50", "11111")]
    [InlineData(5, "1,2,3,4,5", "11111", "00001", "-,-,-,-,yellow_level_icon_big", "50,50,50,50,66", "00001")]
    [InlineData(6, "6,7,8,9,10", "10000", "11111", "yellow_level_icon_big,blue_level_icon,blue_level_icon,blue_level_icon,blue_level_icon", "66,50,50,50,50", "11111")]
    [InlineData(8, "6,7,8,9,10", "11100", "00111", "-,-,yellow_level_icon_big,blue_level_icon,blue_level_icon", "50,50,66,50,50", "00111")]
    public void The_row_shows_the_group_of_five_with_passed_current_and_later_levels(
        int level, string texts, string connectors, string drawn, string sprites, string sizes, string badges)
    {
        // The group starts at (level - 1) / 5 * 5 + 1 in whole numbers, so level 5 still shows 1
        // to 5 and level 6 starts the next group. For level 8 the row is 6 to 10: 6 and 7 are
        // passed and lose their image and badge, 8 gets the big icon and font size 66, and
        // connectors run up to 8.
        PlayerPrefsMgr.Instance.LevelNumber = level;
        // Set to a different mode so that the Cash found at the end must come from opening the
        // view.
        GameModel.Instance.Mode = CashMode.Normal;
        var row = Row(Open());

        var spriteList = sprites.Split(',');
        for (var i = 0; i < MainView.LevelsInRow; i++)
        {
            Assert.Equal(connectors[i] == '1', row.GetChild(i).SceneObject.ActiveSelf);
            var icon = row.GetChild(i + 5).SceneObject;
            var image = icon.GetComponent<Image>()!;
            Assert.Equal(drawn[i] == '1', image.Enabled);
            if (drawn[i] == '1')
            {
                Assert.Equal(spriteList[i], image.Sprite!.Name);
                // The current level's sprite is bigger than the others, so the rectangle has to
                // take the size of whichever sprite is drawn.
                Assert.Equal(new System.Numerics.Vector2(image.Sprite.Width, image.Sprite.Height), ((RectTransform)icon.Transform).SizeDelta);
            }
            var label = icon.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
            Assert.Equal(texts.Split(',')[i], label.Value);
            Assert.Equal(int.Parse(sizes.Split(',')[i], CultureInfo.InvariantCulture), label.FontSize);
            Assert.Equal(label.FontSize, label.ResizeTextMaxSize);
            Assert.Equal(badges[i] == '1', icon.Transform.Find("Cash")!.SceneObject.ActiveSelf);
            Assert.False(icon.Transform.Find("Point")!.SceneObject.ActiveSelf);
        }
        Assert.Equal(CashMode.Cash, GameModel.Instance.Mode);
    }

    [Fact]
    public void Without_the_cash_side_there_is_no_help_no_cash_out_no_bubble_and_the_level_plays_for_points()
    {
        // The first bed is closed before the second is built; Dispose then releases the
        // replacement.
        m_bed.Dispose();
        m_bed = new FlowBed(giftCard: false);
        // With a task saved, a hidden bubble can only be explained by the cash side being off.
        WithdrawPrefs.Instance.SaveWithDrawTask(new WithdrawTaskData { ItemIndex = 1, TaskId = 1 });

        var view = Open();

        Assert.False(FlowBed.Shown(view, "BtnList/Help"));
        Assert.False(FlowBed.Shown(view, "BtnList/CashOut"));
        Assert.False(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
        Assert.True(FlowBed.Shown(view, "BtnList/Reward"));
        Assert.True(FlowBed.Shown(view, "TopBar/Point"));
        Assert.False(FlowBed.Shown(view, "TopBar/Cash"));
        Assert.Equal(CashMode.Point, GameModel.Instance.Mode);
        Assert.True(FlowBed.Shown(view, "TopBar/LevelBlock/Level1/Point"));
        Assert.Equal("0", FlowBed.TextAt(view, "TopBar/Point/Text").Value);
    }

    [Fact]
    public void The_bubble_tells_the_current_task_for_3_s_then_hides_for_60_s_and_comes_back()
    {
        WithdrawPrefs.Instance.SaveWithDrawTask(new WithdrawTaskData { ItemIndex = 1, TaskId = 1 });
        var view = Open();
        Assert.True(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
        Assert.Equal("Finish 15 levels to cash out $10!", FlowBed.TextAt(view, "BtnList/CashOut/Bubble/Text").Value);

        // Checks fall just before and after each change: shown at 2.9 s, hidden at 3.1 and 62.9 s,
        // shown again at 63.1 s and hidden at 66.1 s.
        m_bed.Seconds(2.9);
        Assert.True(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
        m_bed.Seconds(0.2);
        Assert.False(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
        m_bed.Seconds(59.8);
        Assert.False(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
        m_bed.Seconds(0.2);
        Assert.True(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
        m_bed.Seconds(3);
        Assert.False(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
    }

    [Fact]
    public void Showing_again_with_the_same_task_keeps_the_running_cycle()
    {
        WithdrawPrefs.Instance.SaveWithDrawTask(new WithdrawTaskData { ItemIndex = 1, TaskId = 1 });
        var view = Open();
        m_bed.Seconds(2);
        view.Close();
        view.Open();
        // The bubble is 3.1 s into its cycle here; had reopening restarted it, only 1.1 s would
        // have passed and it would still show.
        m_bed.Seconds(1.1);

        Assert.False(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
        // Closing the withdrawal screen with a new task taken does restart the cycle, so the
        // bubble shows at once.
        view.OnWithdrawComponentClosed(haveGetTask: true);
        Assert.True(FlowBed.Shown(view, "BtnList/CashOut/Bubble"));
    }

    [Fact]
    public void A_tap_anywhere_starts_the_game_and_closes_the_home_screen()
    {
        var heard = new List<ENotice>();
        GameNoticeCallback listen = (id, _) => heard.Add(id);
        NoticeCenter.instance.Register(ENotice.GameStart, listen);
        var view = Open();

        FlowBed.Tap(view, "Overlay");

        Assert.Equal([ENotice.GameStart], heard);
        Assert.Equal(EViewState.Close, FlowBed.Ui.GetState<MainView>());
    }

    [Fact]
    public void The_buttons_send_their_home_clicks_and_the_terms_link_opens_the_terms_page()
    {
        var view = Open();
        FlowBed.Tap(view, "TopBar/Setting");
        FlowBed.Tap(view, "TopBar/Cash");
        FlowBed.Tap(view, "BtnList/CashOut");
        FlowBed.Tap(view, "BtnList/Reward");
        view.Find<NexaExtension.LinkText>("TermsOfUse")!.onHrefClick.Invoke("terms");

        Assert.Equal(["fb_home_click|setting", "fb_home_click|cash", "fb_home_click|cashout", "fb_home_click|reward", "fb_home_click|termsofuse"],
            m_bed.Uploads("fb_home_click"));
        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<SettingView>());
        Assert.Equal(["https://ringspire.example/Orbhurl/service.html"], m_bed.Opened);
        Assert.Equal("TAP TO PLAY", FlowBed.TextAt(view, "TapText").Value);
        Assert.False(FlowBed.Shown(view, "Ads"));
        Assert.False(FlowBed.Shown(view, "TestBtn"));
    }

    [Fact]
    public void The_balance_follows_the_cash()
    {
        var view = Open();
        CurrencyModel.Instance.Cash = 12.5f;
        Assert.Equal("$12.5", FlowBed.TextAt(view, "TopBar/Cash/Text").Value);
        view.Close();
        CurrencyModel.Instance.Cash = 14f;
        // The label keeps the old amount because a closed view no longer follows the balance.
        Assert.Equal("$12.5", FlowBed.TextAt(view, "TopBar/Cash/Text").Value);
    }

    [Fact]
    public void The_lucky_puzzle_exchange_pays_its_row_amount_as_cash()
    {
        // Opened for its effect alone: the exchange callback used below has to be connected first.
        Open();
        var row = Common.GameCore.ConfigMgr.Instance.GetConfig<PuzzleCfg>(MainView.LuckyPuzzleId)!;
        // The amount passed in is ignored: the cash has to equal the row's rewardNum, not 99, and
        // the other id must add nothing.
        PrizesModel.Instance.giveRewardsCallBack!(MainView.LuckyPuzzleId, 99);
        PrizesModel.Instance.giveRewardsCallBack!(1001, 5);
        Assert.Equal(row.rewardNum, CurrencyModel.Instance.Cash);
    }

    [Fact]
    public void The_shipped_screens_load_without_content_errors()
    {
        foreach (var path in FlowBed.Trees)
        {
            // Cuts off the five characters of ".json", as resources are loaded by path without the
            // extension.
            var template = m_bed.Runtime.Resources.Load<SceneObject>(path[..^5]);
            Assert.NotNull(template);
        }
        Open();
        FlowBed.Ui.GetView<GameView>().Open();
        FlowBed.Ui.GetView<RevivalView>().Open();
        FlowBed.Ui.GetView<SettlementView>().Open(3, false, false);
        Common.GameCore.UIMgr.GetView<Common.GameCore.FlowBanner>().Open(new Common.GameCore.RectInt(0, 0, 100, 50));
        m_bed.Frames(2);
        // Layout runs before the errors are read, so problems that only appear while arranging the
        // screens are caught as well.
        m_bed.Bed.Layout();
        Assert.Empty(m_bed.Bed.ContentErrors);
        // The two texts mean "cannot find" and "has no component", the log's signs of a path or
        // component missing from a layout.
        Assert.DoesNotContain(m_bed.Bed.LogLines, l => l.Contains("找不到", StringComparison.Ordinal) || l.Contains("没有组件", StringComparison.Ordinal));
    }
}

public sealed class GameViewTests : IDisposable
{
    private readonly FlowBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// The end marker is expected only when the hits reach the total. Normal mode hides the reward
    /// icon; the other modes each have their own.
    /// </summary>
    [Theory]
    [InlineData(CashMode.Normal, 3, 10, "", false)]
    [InlineData(CashMode.Normal, 10, 10, "", true)]
    [InlineData(CashMode.Cash, 4, 8, "level_icon_money", false)]
    [InlineData(CashMode.Point, 8, 8, "level_icon_integration", true)]
    public void The_progress_bar_shows_the_hits_the_level_and_its_reward(CashMode mode, int destroyed, int total, string icon, bool end)
    {
        PlayerPrefsMgr.Instance.LevelNumber = 7;
        GameModel.Instance.Mode = mode;
        GameModel.Instance.totalToDestroy = total;
        // Zero while opening, so the bar can reach the expected share, such as 4 / 8 = 0.5, only
        // by following the later change.
        GameModel.Instance.BeDestroyed = 0;
        var view = FlowBed.Ui.GetView<GameView>();
        view.Open();

        GameModel.Instance.BeDestroyed = destroyed;

        Assert.Equal((float)destroyed / total, view.Find<Image>("TopBar/Progress/Fill")!.FillAmount, 4);
        Assert.Equal("7", FlowBed.TextAt(view, "TopBar/Progress/Text").Value);
        Assert.Equal(end, view.Find("TopBar/Progress/End")!.ActiveSelf);
        var iconImage = view.Find<Image>("TopBar/Progress/Icon")!;
        Assert.Equal(mode != CashMode.Normal, iconImage.SceneObject.ActiveSelf);
        if (mode != CashMode.Normal)
        {
            Assert.Equal(icon, iconImage.Sprite!.Name);
            // The target text is checked in Normal mode only.
            return;
        }
        var target = FlowBed.TextAt(view, "TopBar/Progress/TargetText");
        // The target is the level after the current 7, white once the bar is full and in the
        // pending colour until then.
        Assert.Equal("8", target.Value);
        Assert.Equal(end ? Ringspire.Engine.Maths.Colour.White : GameView.PendingTargetColour, target.Color);
    }
}
