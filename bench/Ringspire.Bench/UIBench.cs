/*
 * Measures what the UI costs per frame on one fixed screen, idle and with a single element
 * changing. Run creates the Runtime, has Build fill the scene, and hands closures over that scene
 * to Timed, which warms each one up, measures it and checks the mesh rebuild count. Run is an
 * iterator, so a case executes only when the caller asks for the next result. The cases share the
 * same bars, labels and UISystem, so each starts from whatever state the one before left behind.
 */
using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Bench;

/// <summary>
/// A screen of 500 UI elements (50 rows of ten: images, filled bars, buttons and labels, in layout
/// groups, inside a clipped scroll view): the per-frame UI work — layout, vertex building, batching
/// and hit-testing — when nothing changes, and when one element changes each frame.
/// </summary>
public sealed class UIBench : IBenchmark
{
    private const int Frames = 2000;

    public string Name => "ui";

    public IEnumerable<BenchResult> Run()
    {
        var runtime = new Runtime(new RuntimeOptions());
        runtime.Screen.Width = 720;
        runtime.Screen.Height = 1280;
        var (ui, bars, labels) = Build();
        // These frames run before the first case, so building the new screen is not charged to it.
        for (var i = 0; i < 5; i++) runtime.RunFrame(1.0 / 60.0);
        // The centre of the 720 by 1280 screen; the input event and the Raycast calls in the cases
        // use the same point.
        var pointer = new Vector2(360, 640);
        runtime.Input.Enqueue(InputEvent.Move(pointer));
        runtime.RunFrame(1.0 / 60.0);
        // Counts raycast hits only so that their result is used; GC.KeepAlive reads it at the end.
        var hits = 0;

        yield return Timed("ui: update + draw list + hit test, nothing changed", Frames, _ =>
        {
            ui.Update();
            ui.GetDrawList();
            if (ui.Raycast(pointer) is not null) hits++;
        }, goal: "< 0.5 ms and 0 bytes per frame");

        yield return Timed("ui: one bar's fill changes per frame", Frames, i =>
        {
            // There are 150 bars, so a bar comes round again 150 calls later with its fill moved
            // by half: bar 0 gets 0.00 at i = 0 and 0.50 at i = 150. A bar count that was a
            // multiple of 100 would give each bar the same fill again and nothing would change.
            bars[i % bars.Count].FillAmount = (i % 100) / 100f;
            ui.Update();
            ui.GetDrawList();
            if (ui.Raycast(pointer) is not null) hits++;
        }, goal: "< 0.5 ms, 0 bytes per frame");

        yield return Timed("ui: one colour changes per frame", Frames, i =>
        {
            // Each pass over the bars flips their colour, so every op is a real change.
            bars[i % bars.Count].Color = (i / bars.Count & 1) == 0 ? Colour.White : new Colour(1f, 0.5f, 0.5f);
            ui.Update();
            ui.GetDrawList();
            if (ui.Raycast(pointer) is not null) hits++;
        }, goal: "< 0.5 ms, 0 bytes per frame");

        if (labels.Count > 0)
        {
            var texts = new string[10];
            // The strings are made up front, so that the measured operation does not pay for
            // building them.
            for (var k = 0; k < texts.Length; k++) texts[k] = "Level " + (k * 7);
            yield return Timed("ui: one label's text changes per frame", Frames, i =>
            {
                // Adding the pass number is what makes the text differ. With 100 labels and 10
                // texts, i alone would give label 0 text 0 on each pass; with it, i = 0 picks text
                // 0 and i = 100 picks (1 + 100) % 10 = 1.
                labels[i % labels.Count].Value = texts[(i / labels.Count + i) % texts.Length];
                ui.Update();
                ui.GetDrawList();
            }, goal: "< 0.5 ms (layout reruns for its group)");
        }

        yield return Timed("ui: whole runtime frame, nothing changed", Frames, _ => runtime.RunFrame(1.0 / 60.0),
            goal: "< 0.5 ms and 0 bytes per frame");
        GC.KeepAlive(hits);
    }

    /// <summary>Warms the operation for 1.5 s first: tiered compilation promotes hot code only after a quiet spell.</summary>
    private static BenchResult Timed(string name, int operations, Action<int> op, string goal)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Warm-up ends only when both limits are met, at least 300 calls and at least 1.5 seconds.
        var i = 0;
        while (i < 300 || watch.Elapsed.TotalSeconds < 1.5) op(i++);
        // Read after the warm-up, so its rebuilds are left out of the count checked below.
        var stats = UISystem.Current!.Stats;
        var meshes = stats.MeshRebuilds;
        // Measured calls carry on from the warm-up's index. Starting again from 0 could set a
        // value the element already has, and that call would rebuild nothing.
        var start = i;
        var result = Measure.Run(name, operations, n => op(start + n), warmup: 0, goal: goal);
        // A "changes" case that stopped changing would measure the idle path under the wrong name.
        var rebuilt = stats.MeshRebuilds - meshes;
        // The case's name selects the check: "changes" demands at least one rebuild per operation,
        // 2000 for 2000 frames, while other names, "nothing changed" among them, demand exactly
        // none. Rewording a name can therefore switch its check.
        var expectChanges = name.Contains("changes", StringComparison.Ordinal);
        if (expectChanges ? rebuilt < operations : rebuilt != 0)
            throw new InvalidOperationException($"{name}: {rebuilt} mesh rebuilds in {operations} operations");
        return result;
    }

    /// <summary>
    /// Needs the Runtime to exist already, since it ends by returning UISystem.Current. The
    /// returned lists hold the live components that the cases modify.
    /// </summary>
    private static (UISystem Ui, List<Image> Bars, List<Text> Labels) Build()
    {
        var bars = new List<Image>();
        var labels = new List<Text>();
        var canvasRt = RectTransform.CreateObject("Canvas");
        canvasRt.SceneObject.AddComponent<Canvas>();
        var view = RectTransform.CreateObject("Scroll View", canvasRt);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.SizeDelta = new Vector2(-40, -200);
        view.SceneObject.AddComponent<Image>().Color = new Colour(0, 0, 0, 0.3f);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = RectTransform.CreateObject("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        column.Spacing = 8;
        // The content's height follows its rows: fifty of 90 with 49 gaps of 8 come to 4892,
        // against a screen height of 1280.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Horizontal = false;

        for (var r = 0; r < 50; r++)
        {
            var row = RectTransform.CreateObject("Row" + r, content);
            row.SizeDelta = new Vector2(0, 90);
            var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            line.Spacing = 4;
            line.ChildControlWidth = true;
            line.ChildControlHeight = true;
            for (var c = 0; c < 10; c++)
            {
                var cell = RectTransform.CreateObject($"Cell{r}_{c}", row);
                // Ten columns give each row three plain images (0, 4, 8), three bars (1, 5, 9),
                // two buttons (2, 6) and two labels (3, 7). Over 50 rows that is 150 bars and 100
                // labels, the counts the cycling in Run depends on.
                switch (c % 4)
                {
                    case 0:
                        cell.SceneObject.AddComponent<Image>().Color = Colour.Lerp(Colour.White, Colour.Black, c / 10f);
                        break;
                    case 1:
                        var bar = cell.SceneObject.AddComponent<Image>();
                        bar.Type = ImageType.Filled;
                        // Columns 1 and 9 become radial and column 5 horizontal, so the fill case
                        // covers both kinds of mesh.
                        bar.FillMethod = c % 8 == 1 ? FillMethod.Radial360 : FillMethod.Horizontal;
                        bar.FillAmount = 0.5f;
                        bars.Add(bar);
                        break;
                    case 2:
                        cell.SceneObject.AddComponent<Image>();
                        cell.SceneObject.AddComponent<Button>();
                        break;
                    default:
                        var label = cell.SceneObject.AddComponent<Text>();
                        label.Value = "Cell " + c;
                        label.FontSize = 28;
                        labels.Add(label);
                        break;
                }
            }
        }
        return (UISystem.Current!, bars, labels);
    }
}
