/*
 * Drives a button with a cool-down by taps and simulated time in a WidgetBed, and reads back its
 * enabled state, image material and click count. MakeButton sets the cool-down through the
 * callback given to bed.Inactive, and each test then runs two frames before its first tap. Time
 * moves only through the bed, so the order of taps and waits decides the result.
 */
using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

public sealed class GameButtonTests
{
    private static NexaExtension.UIButton MakeButton(WidgetBed bed, float cd)
    {
        var rt = bed.Box("Btn", Vector2.Zero, new Vector2(200, 100));
        rt.SceneObject.AddComponent<Image>().Color = new Colour(0.2f, 0.8f, 0.4f);
        return bed.Inactive<NexaExtension.UIButton>(rt, b => b.CDTime = cd);
    }

    [Fact]
    public void A_cool_down_greys_the_button_after_a_click_ignores_clicks_and_brings_it_back_after_its_time()
    {
        using var bed = new WidgetBed();
        var button = MakeButton(bed, cd: 2f);
        var image = button.SceneObject.GetComponent<Image>()!;
        var runs = 0;
        button.OnClick(_ => runs++);
        bed.Frames(2);

        bed.Tap(0, 0);
        Assert.Equal(1, runs);
        Assert.False(button.GetEnabled());
        Assert.Same(global::UIMgr.Instance.mat_Grey, image.Material);

        // Halfway through the 2 s cool-down this tap must not count; the next second completes it.
        bed.Seconds(1);
        bed.Tap(0, 0);
        Assert.Equal(1, runs);

        bed.Seconds(1);
        // The restored colour is read from the mesh, so a layout comes first.
        bed.Layout();
        Assert.True(button.GetEnabled());
        Assert.Null(image.Material);
        Assert.Equal(new Colour(0.2f, 0.8f, 0.4f), image.MeshVertices[0].Color);
        bed.Tap(0, 0);
        Assert.Equal(2, runs);
        Assert.Empty(bed.PlayedClips);
        Assert.Empty(bed.Face.Uploads);
    }

    [Fact]
    public void Without_a_cool_down_every_click_acts_and_a_disabled_button_does_nothing_at_all()
    {
        using var bed = new WidgetBed();
        var button = MakeButton(bed, cd: 0f);
        var runs = 0;
        button.OnClick(_ => runs++);
        bed.Frames(2);

        bed.Tap(0, 0);
        bed.Tap(0, 0);
        Assert.Equal(2, runs);
        Assert.True(button.GetEnabled());

        // Even with autoEnable true, three seconds with a cool-down of 0 leave the button
        // disabled.
        button.SetDisabled("RATE_TITLE", autoEnable: true, grey: false);
        bed.Tap(0, 0);
        bed.Seconds(3);
        Assert.Equal(2, runs);
        Assert.False(button.GetEnabled());
        Assert.Empty(bed.Face.Uploads);
    }
}
