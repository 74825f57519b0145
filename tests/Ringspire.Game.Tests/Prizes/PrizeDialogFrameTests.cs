/*
 * Measures the prize dialogs as laid out on a real screen bed: where the frame ends, how it grows
 * and shrinks, how a swipe turns the gallery and what text names the prize. Tests open the screen,
 * open a dialog, call Settle to let the animation end and the layout run, and then compare node
 * edges. Bottom and Centre give window pixels, so gaps are divided by the panel's scale before
 * they are compared with FramePadding, which is in the panel's own units. The swipe test feeds
 * input events frame by frame instead of calling the dialog.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Prizes;

/// <summary>The prize dialogs' frames end under what they show, and the congratulation says what was won.</summary>
public sealed class PrizeDialogFrameTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly PrizeScreenBed m_bed;

    /// <summary>
    /// The bed is made here, not in an initialiser, because its preference file lies in m_data,
    /// which must exist first.
    /// </summary>
    public PrizeDialogFrameTests() => m_bed = new PrizeScreenBed(m_data.File("prefs.json"));

    /// <summary>
    /// The bed goes before the folder that holds its preference file.
    /// </summary>
    public void Dispose()
    {
        m_bed.Dispose();
        m_data.Dispose();
    }

    /// <summary>The lowest edge of a node, in window pixels (y up).</summary>
    private static float Bottom(SceneObject node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)node.Transform).GetWorldCorners(corners);
        // Takes the minimum of the four corners, so the result does not depend on their order or
        // on the node being mirrored.
        return MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
    }

    private static float Centre(SceneObject node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)node.Transform).GetWorldCorners(corners);
        // The mean of the four corner heights is the middle of a rectangle, whatever the corner
        // order.
        return (corners[0].Y + corners[1].Y + corners[2].Y + corners[3].Y) / 4;
    }

    /// <summary>
    /// This is the body's own height in layout units, without the panel's scale, so it can't be
    /// mixed with the pixel values from Bottom.
    /// </summary>
    private static float Height(CongratulationDialog dialog) => ((RectTransform)dialog.Find("Panel/Body")!.Transform).Rect.Height;

    // The dialog pops in with a scale animation; measure once it rests.
    private void Settle()
    {
        // Time runs first and layout second, so that the corners read afterwards belong to the
        // resting state.
        m_bed.Seconds(0.8);
        m_bed.Layout();
    }

    /// <summary>
    /// needAds decides which button is lowest: without the video offer it is the claim button, with
    /// it the thanks button.
    /// </summary>
    [Theory]
    [InlineData(false, "btn_claim")]
    [InlineData(true, "btn_thanks")]
    public void The_congratulation_frame_ends_just_under_its_lowest_button_and_stays_centred(bool needAds, string lowest)
    {
        m_bed.OpenScreen();
        var dialog = m_bed.Congratulation;
        dialog.Open(new PuzzleInfo { GoodsId = 1001, GoodsNum = 3, GoodsType = 1 }, null, needAds, "puzzle_spin");
        Settle();

        var body = dialog.Find("Panel/Body")!;
        var button = dialog.Find("Panel/" + lowest)!;
        var scale = dialog.Find("Panel")!.Transform.LossyScale.Y;
        // Converts pixels to panel units: at a scale of 1.5, a gap of 60 pixels is 40 units. The y
        // axis points up, so the gap is positive when the frame reaches below the button.
        var gap = (Bottom(button) - Bottom(body)) / scale;
        Assert.InRange(gap, CongratulationDialog.FramePadding - 1, CongratulationDialog.FramePadding + 1);
        // The frame must stay centred on the window within one pixel, so a change of height has to
        // be shared between top and bottom.
        Assert.Equal(m_bed.Runtime.Screen.Height / 2f, Centre(body), 1f);
    }

    /// <summary>
    /// Opens the same dialog tall, short and tall again. The last height must match the first,
    /// which fails if fitting starts from the frame left by the previous opening.
    /// </summary>
    [Fact]
    public void Fitting_again_after_more_shows_grows_the_frame_back()
    {
        m_bed.OpenScreen();
        var dialog = m_bed.Congratulation;
        dialog.Open(new PuzzleInfo { GoodsId = 1001, GoodsNum = 3, GoodsType = 1 }, null, true, "puzzle_spin");
        Settle();
        var tall = Height(dialog);
        PrizeScreenBed.Tap(dialog.btn_thanks);
        // Gives the tapped dialog time to finish before it is opened again.
        m_bed.Seconds(1);
        dialog.Open(new PuzzleInfo { GoodsId = 1001, GoodsNum = 3, GoodsType = 1 }, null, false, "puzzle_spin");
        Settle();
        var shortHeight = Height(dialog);
        PrizeScreenBed.Tap(dialog.btn_claim);
        m_bed.Seconds(1.5);
        dialog.Open(new PuzzleInfo { GoodsId = 1001, GoodsNum = 3, GoodsType = 1 }, null, true, "puzzle_spin");
        Settle();

        // The margin of 80 units makes sure the frame really shrank; without it, a frame that
        // never changed size would pass the last check.
        Assert.True(shortHeight < tall - 80, $"the frame without the video buttons is {shortHeight} high, with them {tall}");
        Assert.Equal(tall, Height(dialog), 0.5f);
    }

    [Fact]
    public void The_prize_list_frame_ends_under_the_bar_and_takes_in_the_claim_button_once_it_shows()
    {
        m_bed.OpenScreen();
        var dialog = Common.GameCore.UIMgr.GetView<PrizesListDialog>();
        dialog.Open(1001);
        Settle();
        var body = dialog.Find("Panel/Body")!;
        var scale = dialog.Find("Panel")!.Transform.LossyScale.Y;
        // While the claim button is hidden, the progress bar is the lowest thing shown, so the
        // padding is measured from it.
        Assert.False(dialog.btn_claim!.SceneObject.ActiveSelf);
        Assert.Equal(CongratulationDialog.FramePadding, (Bottom(dialog.Find("Panel/progress")!) - Bottom(body)) / scale, 1f);

        // Full progress, 30 of 30, brings up the claim button. Layout has to run before the new
        // edges can be measured.
        dialog.setProgress(30, 30);
        m_bed.Layout();
        Assert.True(dialog.btn_claim.SceneObject.ActiveSelf);
        Assert.Equal(CongratulationDialog.FramePadding, (Bottom(dialog.btn_claim.SceneObject) - Bottom(body)) / scale, 1f);
    }

    /// <summary>
    /// A swipe across the gallery: to the left turns to the next page; in a right-to-left language
    /// the gallery is drawn mirrored, so there the next page comes with a swipe to the right.
    /// </summary>
    [Theory]
    [InlineData(false, -1, 1)]
    [InlineData(false, 1, 0)]
    [InlineData(true, 1, 1)]
    [InlineData(true, -1, 0)]
    public void A_swipe_turns_the_gallery_the_way_the_reader_turns_pages(bool rightToLeft, int direction, int page)
    {
        m_bed.OpenScreen();
        // Set before the dialog opens, so that it is laid out in the reading direction under test.
        UISystem.For(m_bed.Runtime).RightToLeft = rightToLeft;
        var dialog = Common.GameCore.UIMgr.GetView<PrizesListDialog>();
        dialog.Open(1001);
        Settle();
        // The window is 720 wide: swipe 200 pixels across the gallery's middle.
        var y = m_bed.Runtime.Screen.Height / 2f - 40;
        // Starts 100 pixels to one side of the middle at 360: direction -1 goes from 460 to 260,
        // and direction 1 from 260 to 460.
        var from = new System.Numerics.Vector2(360 - direction * 100, y);
        var input = m_bed.Runtime.Input;
        input.Enqueue(Ringspire.Engine.Input.InputEvent.Move(from));
        input.Enqueue(Ringspire.Engine.Input.InputEvent.Down());
        // The press gets a frame of its own, so it is handled before the first movement.
        m_bed.Frames(1);
        // Ten moves of 20 pixels, one a frame, make the pointer travel as a drag rather than jump
        // 200 pixels at once.
        for (var k = 1; k <= 10; k++)
        {
            input.Enqueue(Ringspire.Engine.Input.InputEvent.Move(from + new System.Numerics.Vector2(direction * 20 * k, 0)));
            m_bed.Frames(1);
        }
        input.Enqueue(Ringspire.Engine.Input.InputEvent.Up());
        m_bed.Frames(2);
        // The dialog opens on page 0, so a swipe backwards has nowhere to go and must leave the
        // index there.
        Assert.Equal(page, dialog.index);
    }

    /// <summary>
    /// Whole numbers show no decimals, and others at most two. 2.125 is exact in binary and must
    /// give 2.13, so halves round away from zero; rounding to even would give 2.12.
    /// </summary>
    [Theory]
    [InlineData(3.0, "+{0} pieces", "+3 pieces")]
    [InlineData(0.5, "+{0} Teile", "+0.5 Teile")]
    [InlineData(2.125, "+{0} قطعة", "+2.13 قطعة")]
    public void The_congratulation_names_the_pieces_won(double pieces, string message, string shown)
    {
        Assert.Equal(shown, CongratulationDialog.PiecesText(message, pieces));
    }

    [Fact]
    public void The_dialog_shows_the_lot_in_the_players_language()
    {
        m_bed.OpenScreen();
        var dialog = m_bed.Congratulation;
        dialog.Open(new PuzzleInfo { GoodsId = 1001, GoodsNum = 4, GoodsType = 1 }, null, false, "puzzle_spin");
        // The bed's face reports English by default, so the text is the English one with GoodsNum
        // filled in.
        Assert.Equal("+4 pieces", dialog.amount!.Value);
    }
}
