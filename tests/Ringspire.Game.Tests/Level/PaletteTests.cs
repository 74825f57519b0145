/*
 * Checks the colour-safe palette and the reduced-motion setting on levels loaded in the test bed.
 * The palette tests first compare brightness ratios, then switch the palette on or off and read
 * the colours back from the ring and block materials. They set the palette before loading a level,
 * because the colours are held by a shared instance. The motion tests count frames to show that
 * the timings of play stay the same with reduced motion on.
 */
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Maths;
using Ringspire.Game.Level;

namespace Ringspire.Game.Tests.Level;

public sealed class PaletteTests : IDisposable
{
    private readonly LevelTestBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// Throws on a bad literal, so a typing error fails the test instead of comparing against a
    /// default colour.
    /// </summary>
    private static Colour Html(string text) => Colour.TryParseHtml(text, out var c) ? c : throw new FormatException(text);

    /// <summary>
    /// Reads the colours of the ring's first child into an array at once, in material slot order:
    /// body, gap edge, rim. The array kept from before a switch can thus be compared with a later
    /// reading.
    /// </summary>
    private static Colour[] Slots(LevelHandles level, int step) =>
        level.Ring(step).Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Materials.Select(m => m.Color).ToArray();

    [Fact]
    public void The_safe_palette_parts_ring_gap_and_blocks_by_brightness_not_only_hue()
    {
        // Contrast ratios (1 … 21): the ring's body against its gap edges and against the blocks seen through the gap.
        Assert.True(SafePalette.Contrast(SafePalette.RingSolid, SafePalette.GapEdge) >= 7f);
        Assert.True(SafePalette.Contrast(SafePalette.RingSolid, SafePalette.BlockA) >= 7f);
        Assert.True(SafePalette.Contrast(SafePalette.RingSolid, SafePalette.BlockB) >= 4.5f);
        Assert.True(SafePalette.Contrast(SafePalette.RingSolid, SafePalette.RingRim) >= 3f);
        // Neighbouring blocks differ in brightness too.
        Assert.True(SafePalette.Contrast(SafePalette.BlockA, SafePalette.BlockB) >= 1.5f);
        // White gets a small tolerance for float rounding, while black must be exactly zero.
        Assert.InRange(SafePalette.Luminance(Colour.White), 0.999f, 1.001f);
        Assert.Equal(0f, SafePalette.Luminance(Colour.Black));
    }

    [Fact]
    public void Switching_mid_level_repaints_the_ring_and_switching_back_restores_its_own_colours()
    {
        // Sets the starting palette outright, so the result does not depend on what was applied
        // earlier.
        LevelColours.Instance.Apply(false);
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        m_bed.Seconds(2.5); // risen: slot 0 took the level's final colour
        var own = Slots(level, 0);
        Assert.Equal(Html("#33CC66"), own[0]);

        SettingModel.Instance.SetColourSafe(true);

        Assert.True(PlayerPrefsMgr.Instance.IsColourSafe);
        Assert.Equal([SafePalette.RingSolid, SafePalette.GapEdge, SafePalette.RingRim], Slots(level, 0));
        // The next step's ring too, though it has not risen yet.
        Assert.Equal(SafePalette.RingSolid, Slots(level, 1)[0]);

        SettingModel.Instance.SetColourSafe(false);

        // All slots are compared, so a switch that restored only the body colour would fail.
        Assert.Equal(own, Slots(level, 0));
    }

    [Fact]
    public void A_colour_given_while_the_safe_palette_is_on_shows_once_it_is_off()
    {
        // With the palette on before loading, the level gives slot 0 its final colour during the
        // rise while the safe colour is showing. That colour must be remembered, since it is
        // expected once the palette goes off.
        LevelColours.Instance.Apply(true);
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        m_bed.Seconds(2.5);
        Assert.Equal(SafePalette.RingSolid, Slots(level, 0)[0]);

        LevelColours.Instance.Apply(false);

        Assert.Equal(Html("#33CC66"), Slots(level, 0)[0]);
    }

    [Fact]
    public void Blocks_take_their_kind_s_safe_colour_and_keep_their_fade()
    {
        LevelColours.Instance.Apply(false);
        var level = m_bed.Load(LevelPlan.Of(5, 2));
        var standard = m_bed.Runtime.Scene3D.Shaders.Standard;
        var dress = level.Tower(0).SceneObject.AddComponent<ApplyMaterial>();
        dress.Mats = [new Material(standard) { Color = Html("#A98BFF") }, new Material(standard) { Color = Html("#FFB3DD") }];
        m_bed.Frames(2); // the tower is up and dressed
        var tower = level.Tower(0);
        // Starts at child 1, so child 0 of the tower is left out of the checks.
        var renderers = Enumerable.Range(1, tower.ChildCount - 1).Select(k => tower.GetChild(k).SceneObject.GetComponent<MeshRenderer>()!).ToList();
        var fading = renderers[0].Material!;
        var ownColour = fading.Color;
        // The fade is set before the switch, so both the repaint and the later restore have to
        // carry this alpha through.
        fading.Color = ownColour.WithAlpha(0.4f);

        SettingModel.Instance.SetColourSafe(true);

        foreach (var r in renderers)
        {
            var role = LevelColours.Instance.RoleOf(r.Material!);
            Assert.NotNull(role);
            var expected = SafePalette.Of(role!.Value);
            // Alpha is left out here because it belongs to the fade and not to the palette; it is
            // checked on its own below.
            Assert.Equal((expected.R, expected.G, expected.B), (r.Material!.Color.R, r.Material.Color.G, r.Material.Color.B));
        }
        Assert.Equal(0.4f, fading.Color.A);
        // The pieces alternate, so both kinds are there.
        Assert.Equal(2, renderers.Select(r => LevelColours.Instance.RoleOf(r.Material!)).Distinct().Count());

        SettingModel.Instance.SetColourSafe(false);
        Assert.Equal(ownColour.WithAlpha(0.4f), fading.Color);
    }
}

public sealed class ReducedMotionPlayTests : IDisposable
{
    private readonly LevelTestBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    /// <summary>Frames from loading until the first tower is up (its rise is a play timing).</summary>
    private int RiseFrames(bool reduced)
    {
        // Set before loading, so the whole rise runs under the chosen setting.
        m_bed.Runtime.Motion.Reduced = reduced;
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        return m_bed.FramesUntil(() => level.Level.bStartAnimFinish);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_leaves_the_tower_rise_at_its_two_seconds(bool reduced)
    {
        // Two seconds at 60 frames a second are 120 frames; the range leaves room for where
        // counting starts and ends.
        Assert.InRange(RiseFrames(reduced), 119, 122);
    }

    [Fact]
    public void Reduced_motion_leaves_the_block_drop_at_its_length()
    {
        m_bed.Runtime.Motion.Reduced = true;
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        // The hit comes only after play has started, and the height is read after that, so the
        // rise does not count towards the drop.
        m_bed.StartAndWait(level);
        var tower = level.Tower(0);
        var before = tower.LocalPosition.Y;

        // The last child is the bottom piece, the one balls meet first.
        LevelPlay.Hit(m_bed, tower.GetChild(tower.ChildCount - 1).SceneObject);
        // One hit lowers the tower by one unit; the small margin absorbs float rounding at the end
        // of the drop.
        var frames = m_bed.FramesUntil(() => tower.LocalPosition.Y <= before - 1f + 1e-5f);

        // 0.04 s at 60 frames a second: the third frame lands it, whatever the motion setting.
        Assert.InRange(frames, 2, 3);
    }
}
