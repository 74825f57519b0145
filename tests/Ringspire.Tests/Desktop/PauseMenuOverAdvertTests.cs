/*
 * Shows a 30 second advert, opens the pause menu over it and runs frames by hand to see which of
 * the two gets the pointer and whether the advert's clock moves. The clock must stand still while
 * the menu is open and go on after Resume.
 */
using System.Numerics;
using Ringspire.Desktop;
using Ringspire.DesktopHost.Adverts;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Tests.Desktop;

/// <summary>Escape during an advert: the menu comes up over the advert, and the advert waits with play.</summary>
public sealed class PauseMenuOverAdvertTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Climbs from the hit component to the top of the tree. A hit on the root itself counts, as
    /// the walk starts with the component's own object.
    /// </summary>
    private static bool Under(Component hit, SceneObject root)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root) return true;
        }
        return false;
    }

    [Fact]
    public void The_menu_takes_the_pointer_over_an_advert_and_the_advert_waits_until_play_resumes()
    {
        var runtime = new Runtime(new RuntimeOptions());
        // A fixed window size makes the three test points below fall near two opposite corners and
        // in the middle.
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        var advert = AdvertOverlay.Create(runtime);
        var ended = false;
        advert.Show(AdvertKind.Rewarded, 30f, _ => ended = true);
        var menu = PauseMenu.Install(runtime);
        runtime.RunFrame(Frame);
        var before = advert.Elapsed;
        Assert.True(before > 0f);

        menu.Open();
        // Sixty frames are one second of play, enough for a running advert to show a clear change
        // in Elapsed.
        for (var i = 0; i < 60; i++) runtime.RunFrame(Frame);
        var ui = UISystem.For(runtime);
        // Corners and middle: wherever the player clicks, the menu is what is under the pointer.
        foreach (var point in new[] { new Vector2(20, 20), new Vector2(270, 480), new Vector2(520, 940) })
        {
            var hit = ui.Raycast(point);
            Assert.NotNull(hit);
            Assert.True(Under(hit!, menu.Root!), $"{point} hit {hit!.SceneObject.Name}");
        }
        // Exact equality is intended: no frame under the menu may add even a fraction to the
        // advert's time.
        Assert.Equal(before, advert.Elapsed);

        menu.Resume();
        runtime.RunFrame(Frame);
        Assert.True(advert.Elapsed > before);
        Assert.False(ended);
        Assert.True(advert.IsShowing);
    }
}
