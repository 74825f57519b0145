/*
 * Tests the no-connection dialog, which takes a retry action and an optional fallback. A button
 * tap records the choice and starts closing, and the chosen action runs after the close has
 * finished. Closing in another way, or deleting the view, counts as the fallback. The actions
 * write their names to a list, so the tests can check which ran, how often and when.
 */
using FrameworkUi = Common.GameCore.UIMgr;

namespace Ringspire.Game.Tests.Dialogs;

public sealed class NetTipDialogTests : IDisposable
{
    private readonly DialogBed m_bed = new();
    private readonly List<string> m_runs = new();

    /// <summary>
    /// The framework root has to be loaded before a test asks the framework UIMgr for the dialog.
    /// </summary>
    public NetTipDialogTests() => m_bed.Bed.LoadFrameworkRoot();

    public void Dispose() => m_bed.Dispose();

    private NetTipDialog OpenTip(bool withFallback)
    {
        var dialog = FrameworkUi.GetView<NetTipDialog>();
        dialog.Open(() => m_runs.Add("retry"), withFallback ? () => m_runs.Add("fallback") : null);
        return dialog;
    }

    private List<string> Clicks => m_bed.Bed.Uploads().Where(u => u.StartsWith("fb_nointernet_click", StringComparison.Ordinal)).ToList();

    private static void Tap(NetTipDialog dialog, string name)
    {
        var button = dialog.Find<global::UIButton>("Panel/" + name)!;
        // The handler would run on a hidden button too, so visibility is checked first.
        Assert.True(button.SceneObject.ActiveInHierarchy, name + " is hidden");
        button.onClick!(button);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exit_button_exists_only_with_a_fallback(bool withFallback)
    {
        var dialog = OpenTip(withFallback);

        Assert.Equal(withFallback, dialog.Find("Panel/exit")!.ActiveSelf);
        Assert.True(dialog.Find("Panel/submit")!.ActiveSelf);
    }

    [Theory]
    [InlineData("submit", true, "retry", "fb_nointernet_click||retry||")]
    [InlineData("submit", false, "retry", "fb_nointernet_click||retry||")]
    [InlineData("exit", true, "fallback", "fb_nointernet_click||close||")]
    public void Each_button_runs_its_action_once_when_the_dialog_has_closed(string button, bool withFallback, string action, string upload)
    {
        var dialog = OpenTip(withFallback);
        Tap(dialog, button);
        // Nothing may run at the tap itself; the action waits for the close animation that Settle
        // plays out.
        Assert.Empty(m_runs);

        m_bed.Settle();

        Assert.Equal([action], m_runs);
        Assert.Equal([upload], Clicks);
        Assert.Equal(Common.GameCore.EViewState.Close, FrameworkUi.GetState<NetTipDialog>());
    }

    /// <summary>
    /// Without a fallback, closing runs nothing. No click is uploaded either way, since no button
    /// was pressed.
    /// </summary>
    [Theory]
    [InlineData(true, "fallback")]
    [InlineData(false, null)]
    public void Closing_by_other_means_counts_as_the_fallback(bool withFallback, string? action)
    {
        var dialog = OpenTip(withFallback);
        dialog.Close();
        m_bed.Settle();

        Assert.Equal(action is null ? [] : [action], m_runs);
        Assert.Empty(Clicks);
    }

    [Fact]
    public void A_retry_that_opens_the_dialog_again_gets_a_fresh_choice()
    {
        var dialog = FrameworkUi.GetView<NetTipDialog>();
        var attempts = 0;
        void Retry()
        {
            attempts++;
            // Opens the same dialog from inside its own retry callback, once only, so the test
            // cannot loop.
            if (attempts == 1) dialog.Open(Retry, () => m_runs.Add("fallback"));
        }
        dialog.Open(Retry, null);
        Tap(dialog, "submit");
        m_bed.Settle();
        Assert.Equal(1, attempts);
        Assert.Equal(Common.GameCore.EViewState.Open, FrameworkUi.GetState<NetTipDialog>());
        // The first retry choice must not carry over, or deleting the view below would run Retry
        // again instead of the fallback.
        Assert.False(dialog.bRetry);

        FrameworkUi.DelView<NetTipDialog>();
        Assert.Equal(["fallback"], m_runs);
        Assert.Equal(1, attempts);
    }
}

/// <summary>
/// Covers a reopening that arrives while the earlier close is still animating, when the actions of
/// two openings exist at the same time.
/// </summary>
public sealed class NetTipDialogReopenTests : IDisposable
{
    private readonly DialogBed m_bed = new();
    private readonly List<string> m_runs = new();

    public NetTipDialogReopenTests() => m_bed.Bed.LoadFrameworkRoot();

    public void Dispose() => m_bed.Dispose();

    [Fact]
    public void Reopening_during_the_close_animation_settles_that_close_with_its_own_actions()
    {
        var dialog = Common.GameCore.UIMgr.GetView<NetTipDialog>();
        dialog.Open(() => m_runs.Add("first retry"), () => m_runs.Add("first fallback"));
        m_bed.Settle();
        var submit = dialog.Find<global::UIButton>("Panel/submit")!;
        submit.onClick!(submit);

        // No time has passed since the tap, so the first close is unfinished. It must still run
        // the first retry, while the second pair waits for a choice in the open dialog.
        dialog.Open(() => m_runs.Add("second retry"), () => m_runs.Add("second fallback"));
        m_bed.Settle();

        Assert.Equal(["first retry"], m_runs);
        Assert.Equal(Common.GameCore.EViewState.Open, Common.GameCore.UIMgr.GetState<NetTipDialog>());
    }
}
