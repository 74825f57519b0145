/*
 * Follows the rating dialog from star taps to submission and on to the thank-you note. A tap on
 * star k lights the stars up to k, and submitting uploads that number, marks the player as having
 * rated and opens the note. The store link is caught by the bed's list of opened links, so no
 * browser starts. Both dialogs are expected in state None after closing, meaning the view is gone
 * and the next request builds a new one.
 */
using FrameworkUi = Common.GameCore.UIMgr;

namespace Ringspire.Game.Tests.Dialogs;

public sealed class RateDialogTests : IDisposable
{
    private readonly DialogBed m_bed = new();

    public RateDialogTests()
    {
        m_bed.Bed.LoadFrameworkRoot();
        // The store link ends in this identifier, so it is fixed here for the exact comparison
        // later.
        m_bed.Bed.Runtime.Device.ApplicationIdentifier = "com.example.ringspire";
    }

    public void Dispose() => m_bed.Dispose();

    private static RateDialog OpenRate()
    {
        var dialog = FrameworkUi.GetView<RateDialog>();
        dialog.Open();
        return dialog;
    }

    private static void TapStar(RateDialog dialog, int k)
    {
        var star = dialog.Find<global::UIButton>($"Panel/Star/star{k}");
        Assert.NotNull(star);
        star.onClick!(star);
    }

    /// <summary>
    /// Counts active star images, which checks what the player sees separately from the stored
    /// point value.
    /// </summary>
    private static int Lit(RateDialog dialog) =>
        Enumerable.Range(1, 5).Count(k => dialog.Find($"Panel/Star/star{k}/Image")!.ActiveSelf);

    /// <summary>
    /// With no taps the rating is 5, the starting value. Otherwise the last tap decides: 4, 2, 2
    /// gives 2, as repeating a star does not switch it off.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 3, false)]
    [InlineData(new[] { 3, 5 }, 5, true)]
    [InlineData(new int[0], 5, true)]
    [InlineData(new[] { 1, 4 }, 4, false)]
    [InlineData(new[] { 4, 2, 2 }, 2, false)]
    public void Submitting_reports_the_rating_and_only_five_stars_open_the_store(int[] taps, int rating, bool store)
    {
        var dialog = OpenRate();
        foreach (var k in taps) TapStar(dialog, k);
        Assert.Equal(rating, Lit(dialog));
        Assert.Equal(rating, dialog.point);

        var submit = dialog.Find<global::UIButton>("Panel/submit")!;
        submit.onClick!(submit);
        m_bed.Settle();

        Assert.Contains($"fb_rate_click|||{rating}|", m_bed.Bed.Uploads());
        Assert.Equal(store ? ["market://details?id=com.example.ringspire"] : [], m_bed.Opened);
        // The rating is remembered for low scores as well, though the store opens for five stars
        // alone.
        Assert.True(PlayerPrefsMgr.Instance.HasRate);
        Assert.Equal(Common.GameCore.EViewState.None, FrameworkUi.GetState<RateDialog>());
        Assert.Equal(Common.GameCore.EViewState.Open, FrameworkUi.GetState<RateFeedbackDialog>());
    }

    [Fact]
    public void Tapping_the_lit_count_changes_nothing_and_the_next_opening_starts_at_five()
    {
        var dialog = OpenRate();
        TapStar(dialog, 5);
        Assert.Equal(5, Lit(dialog));
        TapStar(dialog, 2);
        TapStar(dialog, 2);
        Assert.Equal(2, Lit(dialog));

        var exit = dialog.Find<global::UIButton>("Panel/exit")!;
        exit.onClick!(exit);
        m_bed.Settle();
        Assert.Equal(Common.GameCore.EViewState.None, FrameworkUi.GetState<RateDialog>());
        // Leaving through the exit button does not count as having rated.
        Assert.False(PlayerPrefsMgr.Instance.HasRate);

        var again = OpenRate();
        // A new instance proves the closed dialog was deleted, so its two stars cannot leak into
        // the next opening.
        Assert.NotSame(dialog, again);
        Assert.Equal(5, again.point);
        Assert.Equal(5, Lit(again));
    }

    [Fact]
    public void The_thank_you_note_closes_on_any_tap_and_is_deleted()
    {
        var note = FrameworkUi.GetView<RateFeedbackDialog>();
        note.Open();
        var blank = note.Find<global::UIButton>("Blank")!;
        blank.onClick!(blank);
        m_bed.Settle();

        Assert.Equal(Common.GameCore.EViewState.None, FrameworkUi.GetState<RateFeedbackDialog>());
    }
}
