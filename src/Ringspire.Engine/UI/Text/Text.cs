using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.UI;

/// <summary>
/// A text element: lays its string out with a baked font (see <see cref="TextGenerator"/> for
/// how vertices map to characters) and draws the glyphs from the font's atlas page. The layout
/// is redone only when the text, a setting, the colour or the rectangle's size changed; the
/// preferred size is cached the same way, so layout groups and size fitters can ask freely.
/// </summary>
public class Text : Graphic, ILayoutElement, ITextGraphic
{
    [StoredField] private string text = string.Empty;
    [StoredField] private string font = TextResources.DefaultFontPath;
    [StoredField] private int fontSize = 14;
    [StoredField] private float lineSpacing = 1f;
    [StoredField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [StoredField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [StoredField] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    [StoredField] private bool resizeTextForBestFit;
    [StoredField] private int resizeTextMinSize = 10;
    [StoredField] private int resizeTextMaxSize = 40;
    [StoredField] private bool supportRichText = true;

    private readonly TextGenerator m_generator = new();
    private readonly TextGenerator m_layoutGenerator = new();
    private BakedFont? m_font;
    private string? m_fontResolvedFor;
    private bool m_hasLayout;
    private string? m_laidOutText;
    private TextGenerationSettings m_laidOutSettings;
    private (bool Valid, string? Text, TextGenerationSettings Settings, float Value) m_preferredWidth;
    private (bool Valid, string? Text, TextGenerationSettings Settings, float Value) m_preferredHeight;
    private bool m_reportedPageSplit;
    private bool m_verticesInMesh;

    /// <summary>The string shown (rich-text tags included when rich text is on).</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            SetAllDirty();
        }
    }

    string ITextGraphic.Text
    {
        get => Value;
        set => Value = value;
    }

    /// <summary>The font, loaded from <see cref="FontPath"/> on first use; null when it cannot be loaded.</summary>
    public BakedFont? Font
    {
        get
        {
            if (!ReferenceEquals(m_fontResolvedFor, font) && RuntimeOrNull?.Resources is { } store)
            {
                m_fontResolvedFor = font;
                m_font = LoadFont(store, font);
            }
            return m_font;
        }
        set
        {
            if (ReferenceEquals(m_font, value) && value is not null) return;
            m_font = value;
            font = value?.Path ?? string.Empty;
            m_fontResolvedFor = font;
            SetAllDirty();
        }
    }

    /// <summary>The font's resource path ("Font/UI").</summary>
    public string FontPath
    {
        get => font;
        set
        {
            value ??= string.Empty;
            if (font == value) return;
            font = value;
            SetAllDirty();
        }
    }

    public int FontSize { get => fontSize; set => Set(ref fontSize, value); }
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }
    public TextAnchor Alignment { get => alignment; set => Set(ref alignment, value); }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => Set(ref horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => Set(ref verticalOverflow, value); }
    public bool ResizeTextForBestFit { get => resizeTextForBestFit; set => Set(ref resizeTextForBestFit, value); }
    public int ResizeTextMinSize { get => resizeTextMinSize; set => Set(ref resizeTextMinSize, value); }
    public int ResizeTextMaxSize { get => resizeTextMaxSize; set => Set(ref resizeTextMaxSize, value); }
    public bool SupportRichText { get => supportRichText; set => Set(ref supportRichText, value); }

    /// <summary>Layout units per canvas unit: text is laid out in canvas units, so 1.</summary>
    public float PixelsPerUnit => 1f;

    /// <summary>The layout of what is drawn (lines, characters, vertices), brought up to date first.</summary>
    public TextGenerator CachedTextGenerator
    {
        get
        {
            EnsureLayout();
            return m_generator;
        }
    }

    /// <summary>The generator that answers preferred-size questions.</summary>
    public TextGenerator CachedTextGeneratorForLayout => m_layoutGenerator;

    public override UITexture? MainTexture
    {
        get
        {
            EnsureLayout();
            return m_generator.Texture ?? (Font is { Pages.Count: > 0 } f ? f.Pages[0] : null);
        }
    }

    /// <summary>The string laid out; link texts override it to lay out their tag-free output.</summary>
    protected virtual string LayoutText => text;

    /// <summary>The settings the element lays out with for a rectangle of size <paramref name="extents"/>.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Font,
        FontSize = fontSize,
        LineSpacing = lineSpacing,
        RichText = supportRichText,
        Alignment = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        BestFit = resizeTextForBestFit,
        MinSize = resizeTextMinSize,
        MaxSize = resizeTextMaxSize,
        Color = Color,
        Extents = extents,
        Pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f),
        LineBreaker = UISystem.Of(this)?.LineBreaker,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (m_verticesInMesh)
        {
            // The quads were handed to the last mesh; this one needs them again.
            m_verticesInMesh = false;
            m_hasLayout = false;
        }
        EnsureLayout();
        var verts = m_generator.VertexSpan;
        if (verts.Length > LargeBuffers.Threshold)
        {
            // A long text's quads move into the mesh rather than being copied, so the text is held
            // once; lines and characters stay with the generator for carets and links.
            var quads = m_generator.GiveVertices(new List<UIVertex>());
            m_generator.GiveVertices(vh.AdoptQuads(quads));
            m_verticesInMesh = true;
            return;
        }
        vh.Reserve(verts.Length, verts.Length / 4 * 6);
        for (var q = 0; q + 4 <= verts.Length; q += 4) vh.AddUIVertexQuad(verts.Slice(q, 4));
    }

    /// <summary>Lays out again if the text, a setting or the rectangle's size changed since last time.</summary>
    protected void EnsureLayout()
    {
        var layoutText = LayoutText;
        var settings = GetGenerationSettings(Rect.Size);
        if (m_hasLayout && settings == m_laidOutSettings && string.Equals(layoutText, m_laidOutText, StringComparison.Ordinal)) return;
        m_hasLayout = true;
        m_laidOutText = layoutText;
        m_laidOutSettings = settings;
        m_generator.Populate(layoutText, settings);
        if (m_generator.GlyphsOffTexture > 0 && !m_reportedPageSplit)
        {
            m_reportedPageSplit = true;
            Log.ContentError($"text on \"{SceneObject.Name}\" uses glyphs from several atlas pages of {settings.Font?.Path}; " +
                $"{m_generator.GlyphsOffTexture} are not drawn (bake the font with a larger page size)");
        }
    }

    // ---- layout element ---------------------------------------------------------------------------

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>The widest line without wrapping, at the element's font size.</summary>
    public float PreferredWidth => Preferred(ref m_preferredWidth, GetGenerationSettings(Vector2.Zero), height: false);

    /// <summary>The height of every line, wrapped at the current width.</summary>
    public float PreferredHeight => Preferred(ref m_preferredHeight, GetGenerationSettings(new Vector2(Rect.Width, 0f)), height: true);

    private float Preferred(ref (bool Valid, string? Text, TextGenerationSettings Settings, float Value) cache, in TextGenerationSettings settings, bool height)
    {
        var layoutText = LayoutText;
        if (cache.Valid && cache.Settings == settings && string.Equals(cache.Text, layoutText, StringComparison.Ordinal)) return cache.Value;
        var value = height ? m_layoutGenerator.GetPreferredHeight(layoutText, settings) : m_layoutGenerator.GetPreferredWidth(layoutText, settings);
        cache = (true, layoutText, settings, value);
        return value;
    }

    // ---- carets (input fields) --------------------------------------------------------------------

    public CaretPlacement GetCaretPlacement(int index)
    {
        var g = CachedTextGenerator;
        if (g.LineCount == 0)
        {
            var settings = m_laidOutSettings;
            var height = settings.Font is { } f ? f.LineHeight * settings.FontSize / f.BaseSize : 0f;
            var r = Rect;
            var (h, v) = ((int)alignment % 3 * 0.5f, (int)alignment / 3 * 0.5f);
            return new CaretPlacement(new Vector2(r.XMin + r.Width * h, r.YMax - (r.Height - height) * v - height), height);
        }
        index = Math.Clamp(index, 0, g.CharacterCount);
        var line = g.LineOf(index);
        var info = g.Lines[line];
        float x;
        if (index < g.CharacterCount)
        {
            // Before a character is its reading start: the right edge of a right-to-left one.
            var c = g.Characters[index];
            x = g.IsRightToLeftAt(index) ? c.CursorPos.X + c.CharWidth : c.CursorPos.X;
        }
        else if (index == info.StartCharIdx)
        {
            // After a trailing line break the last line is empty: the caret stands where that line starts.
            var r = Rect;
            x = r.XMin + r.Width * ((int)alignment % 3 * 0.5f);
        }
        else
        {
            x = AfterEdge(g, g.CharacterCount - 1);
        }
        return new CaretPlacement(new Vector2(x, info.TopY - info.Height), info.Height);
    }

    public CaretPlacement GetCaretPlacementAfter(int index)
    {
        var g = CachedTextGenerator;
        if (g.LineCount == 0 || index < 0 || index >= g.CharacterCount) return GetCaretPlacement(index + 1);
        var info = g.Lines[g.LineOf(index)];
        return new CaretPlacement(new Vector2(AfterEdge(g, index), info.TopY - info.Height), info.Height);
    }

    /// <summary>Where reading leaves a character: its right edge, or its left edge in right-to-left text.</summary>
    private static float AfterEdge(TextGenerator g, int index)
    {
        var c = g.Characters[index];
        return g.IsRightToLeftAt(index) ? c.CursorPos.X : c.CursorPos.X + c.CharWidth;
    }

    public int GetCaretIndexAt(Vector2 localPoint)
    {
        var g = CachedTextGenerator;
        if (g.LineCount == 0) return 0;
        var line = 0;
        while (line < g.LineCount - 1 && localPoint.Y < g.Lines[line].TopY - g.Lines[line].Height) line++;
        var start = g.Lines[line].StartCharIdx;
        var end = line + 1 < g.LineCount ? g.Lines[line + 1].StartCharIdx : g.CharacterCount;
        var shown = LayoutText;
        if (end > start && end - 1 < shown.Length && shown[end - 1] == '\n') end--;
        // The character under the point (or the nearest one): the caret goes to the side of it the point is on,
        // in reading terms, so a tap on the left half of a right-to-left letter puts the caret after it.
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = start; i < end; i++)
        {
            var c = g.Characters[i];
            if (c.CharWidth <= 0f) continue;
            var distance = localPoint.X < c.CursorPos.X ? c.CursorPos.X - localPoint.X
                : localPoint.X > c.CursorPos.X + c.CharWidth ? localPoint.X - c.CursorPos.X - c.CharWidth : 0f;
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        if (best < 0) return end;
        var hit = g.Characters[best];
        var leftHalf = localPoint.X < hit.CursorPos.X + hit.CharWidth * 0.5f;
        return leftHalf != g.IsRightToLeftAt(best) ? best : best + 1;
    }

    // ---- plumbing ---------------------------------------------------------------------------------

    private static BakedFont? LoadFont(Resources.ResourceStore store, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        TextResources.Register(store);
        return store.Load<BakedFont>(path);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetAllDirty();
    }
}
