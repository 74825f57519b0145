/*
 * Lays out each shipped screen tree headless and checks that its texts can be read against
 * whatever is drawn behind them. The theory takes an index into Screens, and a fresh ContrastBed
 * instantiates that tree, applies the variant's changes and builds the draw list. Measure paints
 * the list without glyphs, then walks the glyph quads, gives each to the text whose box holds it
 * and compares its colour with the mean of the painted pixels there. Only the worst glyph of each
 * text is reported, and the theory fails on those below Minimum. A second test checks the measure
 * itself with colours whose ratios are known.
 */
using System.Globalization;
using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Testing;

namespace Ringspire.Tests.Contrast;

/// <summary>
/// Every text of the shipped screens against what is drawn behind it: each screen tree is laid
/// out headless, everything but the glyphs is painted from the draw list with the atlases' own
/// pixels, and each glyph's colour must reach a contrast of 4.5:1 with the mean colour under it.
/// </summary>
public sealed class TextContrastTests
{
    public const double Minimum = 4.5;

    /// <summary>Outline distance (canvas units) from which an outline counts as the glyph's background.</summary>
    public const float MinimumOutline = 2f;

    // Behind a dialog's frame lies the mask over some screen; screens lie on the night violet.
    private static readonly Vector3 s_backdrop = new(0x1E / 255f, 0x12 / 255f, 0x50 / 255f);

    /// <summary>A tree as stored, or changed the way the screen's code changes it.</summary>
    public sealed record Screen(string Tree, string Variant, Action<SceneObject, ContrastBed> Apply)
    {
        public override string ToString() => Variant.Length == 0 ? Tree : $"{Tree} ({Variant})";
    }

    /// <summary>
    /// Fills in the defaults of a table row: with no apply given, the change is an empty action, so
    /// Measure can call Apply without a null check.
    /// </summary>
    private static Screen S(string tree, string variant = "", Action<SceneObject, ContrastBed>? apply = null) => new(tree, variant, apply ?? ((_, _) => { }));

    private const string CardAtlas = "Altas/CollectionNew#";
    private const string PrizeContent = "Panel/Scroll View/Viewport/Content/";

    /// <summary>
    /// Puts the one task item tree into a given state: of the four state groups only the named one
    /// stays active, and the background image gets that state's sprite. Card("Progress",
    /// "cashout_bg_label_purple") turns the other three groups off, so their texts are not
    /// measured. A group or image missing from the tree throws here rather than being passed over.
    /// </summary>
    private static Screen Card(string state, string background) => S("Prefabs/WithdrawTaskItem", state, (root, bed) =>
    {
        foreach (var group in new[] { "UnActive", "Active", "Progress", "Processing" })
            root.Transform.Find(group)!.SceneObject.SetActive(group == state);
        root.Transform.Find("BgImg")!.SceneObject.GetComponent<Image>()!.Sprite = bed.Sprite(CardAtlas + background);
    });

    /// <summary>
    /// A screen added here becomes a test case without further code, because ScreenIndexes counts
    /// this array. The same tree may appear more than once when code shows it in several states,
    /// and the variant text then tells the cases apart in the failure message.
    /// </summary>
    public static readonly Screen[] Screens =
    [
        S("UI/MainView"), S("UI/SettingView"), S("UI/SettlementView"), S("UI/CashRewardView"), S("UI/RevivalView"),
        S("UI/DailyTaskView"), S("UI/CashIntroView"), S("UI/NetTipDialog"), S("UI/LoadingView"), S("UI/GameView"),
        S("UI/Dialog/RateDialog"), S("UI/Dialog/RateFeedbackDialog"), S("Common/UI/Toast"),
        S("UI/PuzzlePrizes/PuzzlePrizesView"),
        S("UI/PuzzlePrizes/PuzzlePrizesView", "cooling down", (root, _) =>
        {
            root.Transform.Find(PrizeContent + "spin/btn_refresh")!.SceneObject.SetActive(false);
            root.Transform.Find(PrizeContent + "spin/btn_no_refresh")!.SceneObject.SetActive(true);
        }),
        S("UI/PuzzlePrizes/PuzzlePrizesView", "goods item", (root, _) =>
            root.Transform.Find(PrizeContent + "prizes/Scroll View/PrizesItem")!.SceneObject.SetActive(true)),
        S("UI/PuzzlePrizes/CongratulationDialog"), S("UI/PuzzlePrizes/PrizesListDialog"), S("UI/PuzzlePrizes/UnlockDialog"),
        S("Prefabs/WithdrawComponentView"), S("Prefabs/WithdrawPayItem"),
        Card("UnActive", "cashout_bg_label_blue"), Card("Active", "cashout_bg_label_blue"),
        Card("Progress", "cashout_bg_label_purple"), Card("Processing", "cashout_bg_label_green"),
        S("Prefabs/WithdrawSubmitView"), S("Prefabs/WithdrawApprovalView"), S("Prefabs/WithdrawInstructionView"),
    ];

    /// <summary>
    /// Hands out indexes instead of the screens themselves: a number can be serialised by the test
    /// runner, so each screen is listed and run as its own case, while a Screen carries a delegate.
    /// </summary>
    public static TheoryData<int> ScreenIndexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Screens.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreenIndexes))]
    public void Every_text_stands_out_from_what_is_behind_it(int index)
    {
        var screen = Screens[index];
        // The bed is new for each case, so changes made by one variant cannot reach another.
        using var bed = new ContrastBed();
        // The comparison is strict, so a text at exactly 4.5 passes. Faults are gathered before
        // the assertion, so one run names all failing texts of the screen with both colours.
        var faults = bed.Measure(screen).Where(m => m.Contrast < Minimum)
            .Select(m => $"{m.Element} \"{m.Text}\": {m.Contrast.ToString("0.00", CultureInfo.InvariantCulture)}:1 (text #{Hex(m.Colour)} on #{Hex(m.Behind)})")
            .ToList();
        Assert.True(faults.Count == 0, $"{screen}: texts below {Minimum}:1" + string.Concat(faults.Select(f => "\n  " + f)));
    }

    [Fact]
    public void The_measure_sees_light_grey_on_grey_and_passes_dark_on_light()
    {
        // Both greys lie close together: their luminances are about 0.448 and 0.263, which gives
        // 0.498 / 0.313, about 1.6.
        Assert.True(ContrastRatio(new Vector3(0.7f), new Vector3(0.55f)) < 2);
        // Black on white is the largest ratio there is: (1 + 0.05) / (0 + 0.05) = 21. The range
        // leaves room for floating-point error.
        Assert.InRange(ContrastRatio(Vector3.Zero, Vector3.One), 20.99, 21.01);
        // Grey 0x76 on white lands just above the threshold, at about 4.54, so a small error in
        // the luminance curve would show here.
        Assert.InRange(ContrastRatio(new Vector3(0x76 / 255f), Vector3.One), 4.5, 4.6);

        // A grey label painted on a grey bar is found, and measured against the bar, not the screen.
        using var bed = new ContrastBed();
        var measures = bed.Measure(S("UI/PuzzlePrizes/PuzzlePrizesView", "grey probe", (root, _) =>
        {
            var label = root.Transform.Find(PrizeContent + "spin/btn_spin/Text")!.SceneObject.GetComponent<Text>()!;
            label.Color = new Ringspire.Engine.Maths.Colour(0.75f, 0.75f, 0.75f);
            // With the outline on, the label would be read against the outline colour and the bar
            // would not matter.
            label.SceneObject.GetComponent<OutlineAndShadow>()!.Enabled = false;
            var button = root.Transform.Find(PrizeContent + "spin/btn_spin")!.SceneObject.GetComponent<Image>()!;
            // Without a sprite the button is drawn as a flat colour, so the grey behind the label
            // is known exactly.
            button.Sprite = null;
            button.Color = new Ringspire.Engine.Maths.Colour(0.6f, 0.6f, 0.6f);
        }));
        // Element paths start at the top of the tree, hence the match on the ending. Single also
        // proves that the label was measured at all.
        var spin = measures.Single(m => m.Element.EndsWith("spin/btn_spin/Text", StringComparison.Ordinal));
        // Grey 0.75 on grey 0.6 gives luminances of about 0.523 and 0.319, a ratio near 1.55.
        // Measured against the dark backdrop instead, it would fall outside this range.
        Assert.InRange(spin.Contrast, 1.3, 1.8);

        // The same label with its dark outline back reads against the outline.
        var ringed = bed.Measure(S("UI/PuzzlePrizes/PuzzlePrizesView")).Single(m => m.Element.EndsWith("spin/btn_spin/Text", StringComparison.Ordinal));
        Assert.True(ringed.Contrast >= Minimum, $"{ringed.Contrast}");
    }

    /// <summary>
    /// Rounds each channel to the nearest of 256 steps: 0.75 becomes 191.25, then 191, printed as
    /// BF.
    /// </summary>
    private static string Hex(Vector3 c) => string.Create(CultureInfo.InvariantCulture,
        $"{(int)MathF.Round(c.X * 255):X2}{(int)MathF.Round(c.Y * 255):X2}{(int)MathF.Round(c.Z * 255):X2}");

    /// <summary>The contrast ratio of two sRGB colours (1 to 21).</summary>
    public static double ContrastRatio(Vector3 a, Vector3 b)
    {
        // The lighter colour always goes on top, so the order of the arguments does not matter.
        // The 0.05 on both sides keeps the divisor above zero for black.
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The weights add up to 1, so white has luminance 1 and black 0. Green counts most and blue
    /// least, which is why equal steps in different channels change the contrast unequally.
    /// </summary>
    private static double Luminance(Vector3 c) => 0.2126 * Linear(c.X) + 0.7152 * Linear(c.Y) + 0.0722 * Linear(c.Z);

    /// <summary>
    /// Undoes the sRGB curve for a channel in the range 0 to 1: a straight line near black, a power
    /// curve above it. A channel of 0.5 becomes about 0.214, so averaging or weighting the stored
    /// values directly would give wrong luminances.
    /// </summary>
    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>One text element's worst glyph.</summary>
    public sealed record Measure(string Element, string Text, double Contrast, Vector3 Colour, Vector3 Behind);

    /// <summary>The shipped content on a headless runtime, a framework root to lay trees out in.</summary>
    public sealed class ContrastBed : RuntimeBed
    {
        /// <summary>
        /// The main canvas of the framework root. Measured trees are instantiated under it, so they
        /// are laid out and drawn as its children.
        /// </summary>
        private readonly Transform m_layer;

        public ContrastBed()
        {
            // The trees name game components; touching a game type loads their assembly.
            _ = typeof(UIButton);
            Start(ResourceStore.LocateContentFolder(), Path.Combine(Root, "prefs.json"));
            TextResources.Register(Runtime.Resources);
            var root = Instantiator.Instantiate(Runtime.Resources.Load<SceneObject>("Common/UI/UIRoot")!);
            m_layer = root.Transform.Find("UICanvas/MainCanvas")!;
        }

        /// <summary>
        /// The path names an atlas and, after the "#", a sprite in it, as in
        /// "Altas/CollectionNew#cashout_bg_label_blue".
        /// </summary>
        public Sprite? Sprite(string path) => Runtime.Resources.Load<Sprite>(path);

        /// <summary>
        /// Returns at most one entry for each text, its lowest contrast. A text that draws no
        /// visible glyph quad has no entry. It may be called repeatedly on one bed, as each call
        /// hides its tree before returning.
        /// </summary>
        public IReadOnlyList<Measure> Measure(Screen screen)
        {
            var template = Runtime.Resources.Load<SceneObject>(screen.Tree);
            Assert.True(template is not null, $"no tree {screen.Tree}");
            var tree = Instantiator.Instantiate(template!, m_layer);
            // The variant runs before the texts are collected, so groups it switches on are
            // measured and groups it switches off are left out.
            screen.Apply(tree, this);
            var texts = tree.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled).ToList();
            var outlines = new Dictionary<Text, Vector4>();
            // The outline is recorded first and only then are the effects disabled, since a
            // disabled outline would no longer pass the IsActiveAndEnabled test. The smaller of
            // the two offsets decides: (3, -2) counts as an outline, (3, -1) does not. With the
            // effects off, outline and shadow copies are not judged as if they were glyphs.
            foreach (var text in texts)
            {
                // A solid outline of at least two units rings every glyph: the glyph is read against it.
                if (text.SceneObject.GetComponent<OutlineAndShadow>() is { IsActiveAndEnabled: true } outline
                    && MathF.Min(MathF.Abs(outline.OutlineDistance.X), MathF.Abs(outline.OutlineDistance.Y)) >= MinimumOutline)
                {
                    outlines[text] = new Vector4(outline.OutlineColor.R, outline.OutlineColor.G, outline.OutlineColor.B, outline.OutlineColor.A);
                }
                // Labels the code fills in are blank in the tree: give them a count to draw.
                if (string.IsNullOrWhiteSpace(text.Value)) text.Value = "0/30 Ag";
                var effects = new List<MeshEffect>();
                text.SceneObject.GetComponents(effects);
                foreach (var effect in effects) effect.Enabled = false;
            }
            var ui = UISystem.For(Runtime);
            // The layout and draw list have to be built after the blank labels were filled and the
            // effects disabled, or the quads below would not match those changes.
            ui.Update();
            var list = ui.GetDrawList();
            // Glyph quads are recognised by their texture alone. The same set serves twice: it
            // tells the painter what to leave out and the loop below what to measure.
            var glyphTextures = texts.Select(t => t.MainTexture).Where(t => t is not null).ToHashSet();
            var painter = new DrawListPainter(list.ScreenWidth, list.ScreenHeight, s_backdrop);
            painter.Paint(list, t => t is not null && glyphTextures.Contains(t));

            var boxes = texts.Select(t => (Text: t, Box: WindowBox(t.RectTransform!, list.ScreenHeight))).ToList();
            var worst = new Dictionary<Text, Measure>();
            foreach (var group in list.Groups)
            {
                var vertices = group.Vertices;
                var indices = group.Indices;
                foreach (var batch in group.Batches)
                {
                    if (batch.Texture is null || !glyphTextures.Contains(batch.Texture)) continue;
                    // Each glyph is a quad of two triangles, six indices. The bound i + 5 keeps
                    // the loop to complete quads.
                    for (var i = batch.IndexStart; i + 5 < batch.IndexStart + batch.IndexCount; i += 6)
                    {
                        // The first three indices give three corners and the sixth is taken as the
                        // fourth, so this relies on the order in which the quads are indexed.
                        var q0 = vertices[indices[i]]; var q1 = vertices[indices[i + 1]]; var q2 = vertices[indices[i + 2]]; var q3 = vertices[indices[i + 5]];
                        var alpha = (q0.Color.A + q1.Color.A + q2.Color.A + q3.Color.A) / 4f;
                        // A glyph faded almost to nothing is not text the player is meant to read,
                        // and its blended colour would equal the background, giving a ratio near
                        // 1.
                        if (alpha < 0.05f) continue;
                        float x0 = Min4(q0.Position.X, q1.Position.X, q2.Position.X, q3.Position.X), x1 = Max4(q0.Position.X, q1.Position.X, q2.Position.X, q3.Position.X);
                        float y0 = Min4(q0.Position.Y, q1.Position.Y, q2.Position.Y, q3.Position.Y), y1 = Max4(q0.Position.Y, q1.Position.Y, q2.Position.Y, q3.Position.Y);
                        if (x1 - x0 < 1 || y1 - y0 < 1) continue;
                        // Drops quads lying wholly outside the clip rectangle, such as rows
                        // scrolled out of view. A quad that is partly inside is still measured,
                        // over its whole box.
                        if (batch.Clipped && (x1 <= batch.Clip.X || x0 >= batch.Clip.X + batch.Clip.Width || y1 <= batch.Clip.Y || y0 >= batch.Clip.Y + batch.Clip.Height)) continue;
                        if (x1 <= 0 || y1 <= 0 || x0 >= list.ScreenWidth || y0 >= list.ScreenHeight) continue;
                        // The draw list does not say which text a quad belongs to, so the quad's
                        // centre is looked up among the text boxes.
                        var owner = Owner(boxes, (x0 + x1) / 2, (y0 + y1) / 2);
                        if (owner is null) continue;
                        var behind = Mean(painter, x0, y0, x1, y1);
                        // The outline is blended over the painted pixels by its own alpha: at 1
                        // the outline colour replaces them, at 0.5 both count half.
                        if (outlines.TryGetValue(owner, out var ring))
                            behind = new Vector3(ring.X, ring.Y, ring.Z) * ring.W + behind * (1 - ring.W);
                        var colour = new Vector3(q0.Color.R, q0.Color.G, q0.Color.B);
                        // A translucent glyph lets the background through, so the contrast is
                        // taken from the blended colour. White at alpha 0.5 on black is seen as
                        // 0.5 grey.
                        var shown = colour * alpha + behind * (1 - alpha);
                        var contrast = ContrastRatio(shown, behind);
                        if (!worst.TryGetValue(owner, out var m) || contrast < m.Contrast)
                            worst[owner] = new Measure(PathOf(owner.Transform, tree.Transform), owner.Value, contrast, shown, behind);
                    }
                }
            }
            // Hides the tree and updates again, so that a later Measure on the same bed does not
            // find this screen in its draw list.
            tree.SetActive(false);
            ui.Update();
            return worst.Values.ToList();
        }

        /// <summary>
        /// Turns the rectangle's world corners into a box with y growing downwards, as the quads
        /// and painted pixels have it. On a window 960 high, a corner at y 100 becomes 860. Minimum
        /// and maximum are taken after the flip, because it swaps top and bottom.
        /// </summary>
        private static (float X0, float Y0, float X1, float Y1) WindowBox(RectTransform rect, int screenHeight)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners)
            {
                x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X);
                y0 = MathF.Min(y0, screenHeight - c.Y); y1 = MathF.Max(y1, screenHeight - c.Y);
            }
            return (x0, y0, x1, y1);
        }

        /// <summary>
        /// Picks the text with the smallest box among those holding the point, so a small label
        /// lying inside a large text's box wins: 80 x 30 = 2400 beats 200 x 50 = 10000. The margin
        /// widens the hit test only, not the compared area. Returns null when no box is near, and
        /// the caller skips that quad.
        /// </summary>
        private static Text? Owner(List<(Text Text, (float X0, float Y0, float X1, float Y1) Box)> boxes, float x, float y)
        {
            Text? best = null;
            var bestArea = float.MaxValue;
            foreach (var (text, b) in boxes)
            {
                // Glyphs may hang a little past their box (best fit, overflow): allow a margin.
                const float slack = 12f;
                if (x < b.X0 - slack || x > b.X1 + slack || y < b.Y0 - slack || y > b.Y1 + slack) continue;
                var area = (b.X1 - b.X0) * (b.Y1 - b.Y0);
                if (area < bestArea) { best = text; bestArea = area; }
            }
            return best;
        }

        /// <summary>
        /// Averages the painted pixels the box touches, cut to the window. Edges are widened to
        /// whole pixels: x from 10.2 to 14.7 covers columns 10 to 14. If no pixel is left the
        /// result is black, which avoids a division by zero.
        /// </summary>
        private static Vector3 Mean(DrawListPainter p, float x0, float y0, float x1, float y1)
        {
            var sum = Vector3.Zero;
            var n = 0;
            for (var y = Math.Max(0, (int)y0); y < Math.Min(p.Height, (int)MathF.Ceiling(y1)); y++)
            {
                for (var x = Math.Max(0, (int)x0); x < Math.Min(p.Width, (int)MathF.Ceiling(x1)); x++)
                {
                    sum += p.Pixels[y * p.Width + x];
                    n++;
                }
            }
            return n == 0 ? Vector3.Zero : sum / n;
        }

        private static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        private static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));

        /// <summary>
        /// Names are collected from the text upwards and then reversed. The root's own name is left
        /// out, so a text on the root itself gets an empty path.
        /// </summary>
        private static string PathOf(Transform t, Transform root)
        {
            var parts = new List<string>();
            for (var at = t; at is not null && at != root; at = at.Parent) parts.Add(at.SceneObject.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}
