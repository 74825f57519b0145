using System.Globalization;
using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// Lays text out from a baked font's metrics, with no window needed. <see cref="Populate"/> makes
/// one quad (four vertices: lower-left, upper-left, upper-right, lower-right) for every UTF-16
/// unit of the raw text up to <see cref="CharacterCountVisible"/>: tag characters, spaces, line
/// breaks and the second half of a surrogate pair get zero-size invisible quads at the pen, so
/// character k always owns vertices 4k … 4k+3 (and, once the graphic adds the quads as two
/// triangles each, triangle-stream vertices 6k … 6k+5). Characters on truncated lines get none.
/// Positions are relative to the rectangle's pivot, y up. Buffers are reused: a steady text
/// allocates nothing.
/// </summary>
public sealed class TextGenerator
{
    private const float Epsilon = 0.01f;
    private const float ItalicSlant = 0.2f;
    private const int TabSpaces = 4;

    // How far (in font sizes) a mark's bitmap may overlap its letter's: both carry transparent padding.
    private const float MarkGap = 0.08f;

    private enum CharKind : byte { Glyph, Space, Newline, ZeroWidth }

    private struct LineSpan
    {
        public int Start;
        public int End;
        public float Width;
        public float Size;
    }

    private readonly RichTextParser m_parser = new();
    private readonly List<LineSpan> m_spans = new();
    private List<UIVertex> m_vertices = new();
    private readonly List<TextLineInfo> m_lines = new();
    private readonly List<TextCharInfo> m_characters = new();
    private readonly List<(UITexture Texture, int Count)> m_textureCounts = new();
    private CharStyle[] m_styles = [];
    private CharKind[] m_kinds = [];
    private int[] m_codepoints = [];
    private BakedGlyph?[] m_glyphs = [];
    private float[] m_advances = [];
    private float[] m_sizes = [];
    // Right-to-left text: shaped codepoints and bidi levels per unit, and one line's visual order.
    private int[] m_logical = [];
    private byte[] m_bidiScratch = [];
    private byte[] m_levels = [];
    private byte[] m_paragraphLevels = [];
    private byte[] m_lineLevels = [];
    private int[] m_visual = [];
    private float[] m_penX = [];
    private bool m_bidi;
    private BakedFont? m_font;
    private int m_length;

    /// <summary>Four per character of the raw text up to <see cref="CharacterCountVisible"/>.</summary>
    public IReadOnlyList<UIVertex> Verts => m_vertices;

    /// <summary>The vertices without copying, for the graphic that meshes them.</summary>
    internal ReadOnlySpan<UIVertex> VertexSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_vertices);

    public int VertexCount => m_vertices.Count;

    /// <summary>The visible lines, top first.</summary>
    public IReadOnlyList<TextLineInfo> Lines => m_lines;

    public int LineCount => m_lines.Count;

    /// <summary>The line holding character <paramref name="index"/>, searching on from line <paramref name="fromLine"/>.</summary>
    public int LineOf(int index, int fromLine = 0)
    {
        var line = Math.Max(0, fromLine);
        while (line + 1 < m_lines.Count && m_lines[line + 1].StartCharIdx <= index) line++;
        return line;
    }

    /// <summary>One entry per character of the raw text up to <see cref="CharacterCountVisible"/>.</summary>
    public IReadOnlyList<TextCharInfo> Characters => m_characters;

    public int CharacterCount => m_characters.Count;

    /// <summary>How many characters of the raw text (tags included) lie on visible lines.</summary>
    public int CharacterCountVisible { get; private set; }

    /// <summary>The size the last layout used (the chosen size when best fit is on).</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    /// <summary>
    /// Whether character <paramref name="index"/> of the last laid-out text runs right to left
    /// (its reading starts at its right edge). Caret placement needs it.
    /// </summary>
    public bool IsRightToLeftAt(int index) => m_bidi && (uint)index < (uint)m_length && (m_levels[index] & 1) == 1;

    /// <summary>The atlas page the vertices' UVs refer to (the page most visible glyphs are on).</summary>
    public UITexture? Texture { get; private set; }

    /// <summary>Visible glyphs left blank because they sit on another page than <see cref="Texture"/>.</summary>
    public int GlyphsOffTexture { get; private set; }

    /// <summary>How many times a layout was made (tests use it to see that nothing was redone).</summary>
    public int PopulateCount { get; private set; }

    /// <summary>Lays the text out; false (and nothing laid out) without a font.</summary>
    public bool Populate(string? text, in TextGenerationSettings settings)
    {
        PopulateCount++;
        m_vertices.Clear();
        m_lines.Clear();
        m_characters.Clear();
        CharacterCountVisible = 0;
        Texture = null;
        GlyphsOffTexture = 0;
        FontSizeUsedForBestFit = settings.FontSize;
        text ??= string.Empty;
        if (settings.Font is null) return false;

        Resolve(text, settings);
        var size = settings.BestFit ? ChooseBestFitSize(settings) : settings.FontSize;
        FontSizeUsedForBestFit = size;
        Measure(size);
        Break(settings.Extents.X, settings.HorizontalOverflow == HorizontalWrapMode.Wrap);
        Emit(settings);
        LargeBuffers.Trim(m_vertices);
        LargeBuffers.Trim(m_characters);
        ReleaseLargeScratch();
        return true;
    }

    /// <summary>
    /// Gives the vertices of the last layout away (a text element moving them into its mesh) and
    /// keeps <paramref name="replacement"/>, emptied, in their place; lines and characters stay.
    /// </summary>
    internal List<UIVertex> GiveVertices(List<UIVertex> replacement)
    {
        var given = m_vertices;
        replacement.Clear();
        m_vertices = replacement;
        return given;
    }

    /// <summary>
    /// The per-character working buffers are only needed while a layout runs; after a long text they
    /// are given back, so what stays is the result (vertices, characters, lines).
    /// </summary>
    private const int MinScratchChars = 16;

    private void ReleaseLargeScratch()
    {
        if (m_styles.Length > LargeBuffers.Threshold)
        {
            m_styles = [];
            m_kinds = [];
            m_codepoints = [];
            m_glyphs = [];
            m_advances = [];
            m_sizes = [];
            m_dictionaryBreaks = [];
            m_breakScratch = [];
        }
        if (m_logical.Length > LargeBuffers.Threshold)
        {
            m_logical = [];
            m_bidiScratch = [];
            m_levels = [];
            m_paragraphLevels = [];
            m_lineLevels = [];
            m_visual = [];
            m_penX = [];
        }
    }

    /// <summary>The widest line with no wrapping, at the settings' font size.</summary>
    public float GetPreferredWidth(string? text, in TextGenerationSettings settings)
    {
        if (settings.Font is null || string.IsNullOrEmpty(text)) return 0f;
        Resolve(text, settings);
        Measure(settings.FontSize);
        Break(float.PositiveInfinity, wrap: false);
        var width = MaxSpanWidth();
        ReleaseLargeScratch();
        return width;
    }

    /// <summary>The height of every line, wrapped at the settings' width when wrapping, none truncated.</summary>
    public float GetPreferredHeight(string? text, in TextGenerationSettings settings)
    {
        if (settings.Font is null || string.IsNullOrEmpty(text)) return 0f;
        Resolve(text, settings);
        Measure(settings.FontSize);
        Break(settings.Extents.X, settings.HorizontalOverflow == HorizontalWrapMode.Wrap);
        var height = TotalHeight(m_spans.Count, settings.LineSpacing);
        ReleaseLargeScratch();
        return height;
    }

    // ---- characters -----------------------------------------------------------------------------

    private void Resolve(string text, in TextGenerationSettings settings)
    {
        var n = text.Length;
        if (m_styles.Length < n)
        {
            // Room for short texts from the first layout on: a counter going from 9 to 10 or a
            // timer gaining a digit lays out again without new buffers.
            var capacity = LargeBuffers.Grown(m_styles.Length, Math.Max(n, MinScratchChars));
            m_styles = new CharStyle[capacity];
            m_kinds = new CharKind[capacity];
            m_codepoints = new int[capacity];
            m_glyphs = new BakedGlyph?[capacity];
            m_advances = new float[capacity];
            m_sizes = new float[capacity];
        }
        if (m_bidi = ContainsRightToLeft(text)) EnsureBidiBuffers(n);
        m_length = n;
        m_font = settings.Font!;
        m_parser.Parse(text, settings.RichText, settings.Color, m_styles);
        if (m_bidi) ShapeAndResolveLevels(text);

        for (var i = 0; i < n; i++)
        {
            m_glyphs[i] = null;
            m_codepoints[i] = -1;
            m_kinds[i] = CharKind.ZeroWidth;
            if (m_styles[i].IsTag) continue;
            var c = text[i];
            if (c == '\n')
            {
                m_kinds[i] = CharKind.Newline;
                continue;
            }
            int cp = c;
            if (char.IsHighSurrogate(c))
            {
                // The pair's glyph goes on the first unit; the second keeps a zero-width quad.
                if (i + 1 >= n || !char.IsLowSurrogate(text[i + 1])) continue;
                cp = char.ConvertToUtf32(c, text[i + 1]);
            }
            else if (char.IsLowSurrogate(c) || !IsDrawn(cp))
            {
                continue;
            }
            if (m_bidi)
            {
                // The shaped form; a unit merged into the ligature before it is drawn by that one.
                cp = m_logical[i];
                if (cp == ArabicShaping.Ligated) continue;
                if ((m_levels[i] & 1) == 1) cp = Bidi.Mirror(cp);
            }
            m_codepoints[i] = cp;
            m_glyphs[i] = m_font.GetGlyph(cp == '\t' ? ' ' : cp, m_styles[i].Bold);
            m_kinds[i] = LineBreakRules.IsBreakingSpace(cp) ? CharKind.Space : CharKind.Glyph;
        }
        m_dictionary = settings.LineBreaker is { } breaker && FindDictionaryBreaks(text, breaker);
    }

    // Per unit inside a run of Thai letters the dictionary looked at: 1 no break before it, 2 a break may come before it.
    private byte[] m_dictionaryBreaks = [];
    private bool[] m_breakScratch = [];
    private bool m_dictionary;

    /// <summary>Asks the breaker where each run of Thai letters may break; false when no run was looked at.</summary>
    private bool FindDictionaryBreaks(string text, ILineBreaker breaker)
    {
        var n = m_length;
        if (m_dictionaryBreaks.Length < n)
        {
            m_dictionaryBreaks = new byte[m_styles.Length];
            m_breakScratch = new bool[m_styles.Length];
        }
        m_dictionaryBreaks.AsSpan(0, n).Clear();
        var any = false;
        var start = -1;
        for (var i = 0; i <= n; i++)
        {
            var thai = i < n && LineBreakRules.IsThai(m_codepoints[i]);
            if (thai && start < 0) start = i;
            if (thai || start < 0) continue;
            any |= DictionaryRun(text, breaker, start, i);
            start = -1;
        }
        return any;
    }

    private bool DictionaryRun(string text, ILineBreaker breaker, int start, int end)
    {
        var count = end - start;
        var marks = m_breakScratch.AsSpan(start, count);
        marks.Clear();
        if (!breaker.FindBreaks(text.AsSpan(start, count), marks))
        {
            m_dictionaryBreaks.AsSpan(start, count).Clear();
            return false;
        }
        for (var k = 0; k < count; k++) m_dictionaryBreaks[start + k] = marks[k] ? (byte)2 : (byte)1;
        return true;
    }

    private static bool ContainsRightToLeft(string text)
    {
        foreach (var c in text)
        {
            if ((c >= 0x0590 && c <= 0x08FF) || (c >= 0xFB1D && c <= 0xFDFF) || (c >= 0xFE70 && c <= 0xFEFE)) return true;
        }
        return false;
    }

    private void EnsureBidiBuffers(int n)
    {
        if (m_logical.Length >= n) return;
        var capacity = LargeBuffers.Grown(m_logical.Length, n);
        m_logical = new int[capacity];
        m_bidiScratch = new byte[capacity];
        m_levels = new byte[capacity];
        m_paragraphLevels = new byte[capacity];
        m_lineLevels = new byte[capacity];
        m_visual = new int[capacity];
        m_penX = new float[capacity];
    }

    /// <summary>
    /// Shapes Arabic letters to their joined forms and resolves the bidi levels, on the text's own
    /// indices: tags and second halves of surrogate pairs take no part, so letters join across tags.
    /// </summary>
    private void ShapeAndResolveLevels(string text)
    {
        var n = text.Length;
        for (var i = 0; i < n; i++)
        {
            var c = text[i];
            if (m_styles[i].IsTag || char.IsLowSurrogate(c)) m_logical[i] = ArabicShaping.Ignored;
            else if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1])) m_logical[i] = char.ConvertToUtf32(c, text[i + 1]);
            else m_logical[i] = c;
        }
        var units = m_logical.AsSpan(0, n);
        ArabicShaping.Shape(units);
        Bidi.ResolveLevels(units, m_bidiScratch, m_levels, m_paragraphLevels);
    }

    /// <summary>Controls and format characters (joiners, soft hyphens, marks of direction) take no room.</summary>
    private static bool IsDrawn(int cp)
    {
        if (cp == '\t') return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }

    private void Measure(int fontSize)
    {
        var previous = -1;
        for (var i = 0; i < m_length; i++)
        {
            m_advances[i] = 0f;
            var style = m_styles[i];
            m_sizes[i] = style.Size > 0f ? style.Size : fontSize;
            if (m_kinds[i] == CharKind.Newline) previous = -1;
            var glyph = m_glyphs[i];
            if (glyph is null) continue;
            var size = m_sizes[i];
            var scale = size / glyph.Font.BaseSize;
            var advance = glyph.Advance * scale;
            if (m_codepoints[i] == '\t') advance *= TabSpaces;
            if (previous >= 0)
            {
                var p = m_glyphs[previous]!;
                if (ReferenceEquals(p.Font, glyph.Font) && m_sizes[previous] == size && m_styles[previous].Bold == style.Bold)
                    m_advances[previous] += glyph.Font.GetKerning(m_codepoints[previous], m_codepoints[i], style.Bold) * scale;
            }
            m_advances[i] = advance;
            previous = i;
        }
    }

    // ---- lines ------------------------------------------------------------------------------------

    // The last line breaking had to cut inside a word (no break opportunity on the line).
    private bool m_splitWord;

    private void Break(float width, bool wrap)
    {
        m_spans.Clear();
        m_splitWord = false;
        if (m_length == 0) return;
        if (!(width > 0f)) width = 0f;

        int lineStart = 0, i = 0, previous = -1, beforePrevious = -1;
        float x = 0f, contentWidth = 0f, lineSize = 0f;
        var hasContent = false;
        int normal = -1, weak = -1;
        float normalWidth = 0f, normalSize = 0f, weakWidth = 0f, weakSize = 0f;

        while (i < m_length)
        {
            var kind = m_kinds[i];
            if (kind == CharKind.Newline)
            {
                AddSpan(lineStart, i + 1, contentWidth, lineSize);
                Restart(i + 1);
                i++;
                continue;
            }
            if (kind == CharKind.ZeroWidth)
            {
                i++;
                continue;
            }
            var cp = m_codepoints[i];
            if (previous >= 0)
            {
                var kindOfBreak = LineBreakRules.Between(beforePrevious, m_codepoints[previous], cp);
                // Inside a run of Thai the dictionary knows the words: break between them only.
                if (m_dictionary && m_dictionaryBreaks[i] != 0 && m_dictionaryBreaks[previous] != 0)
                {
                    kindOfBreak = m_dictionaryBreaks[i] == 2 ? BreakKind.Weak : BreakKind.None;
                }
                if (kindOfBreak == BreakKind.Normal) (normal, normalWidth, normalSize) = (AfterClosingTags(previous + 1, i), contentWidth, lineSize);
                else if (kindOfBreak == BreakKind.Weak) (weak, weakWidth, weakSize) = (AfterClosingTags(previous + 1, i), contentWidth, lineSize);
            }
            var advance = m_advances[i];
            if (wrap && kind == CharKind.Glyph && hasContent && x + advance > width + Epsilon)
            {
                int at;
                if (normal > lineStart)
                {
                    (at, contentWidth, lineSize) = (normal, normalWidth, normalSize);
                }
                else if (weak > lineStart)
                {
                    (at, contentWidth, lineSize) = (weak, weakWidth, weakSize);
                }
                else
                {
                    at = i;
                    m_splitWord = true;
                }
                AddSpan(lineStart, at, contentWidth, lineSize);
                Restart(at);
                i = at;
                continue;
            }
            x += advance;
            lineSize = MathF.Max(lineSize, m_sizes[i]);
            if (kind == CharKind.Glyph)
            {
                contentWidth = x;
                hasContent = true;
            }
            beforePrevious = previous >= 0 ? m_codepoints[previous] : -1;
            previous = i;
            i++;
        }
        AddSpan(lineStart, m_length, contentWidth, lineSize);

        void Restart(int start)
        {
            lineStart = start;
            x = contentWidth = lineSize = 0f;
            hasContent = false;
            normal = weak = previous = beforePrevious = -1;
        }
    }

    /// <summary>A break after a word keeps the closing tags that follow it on the same line.</summary>
    private int AfterClosingTags(int from, int limit)
    {
        while (from < limit && m_styles[from].IsClosingTag) from++;
        return from;
    }

    private void AddSpan(int start, int end, float width, float size)
    {
        // An empty line takes its height from the size in force where it starts.
        if (size <= 0f) size = start < m_length ? m_sizes[start] : m_length > 0 ? m_sizes[m_length - 1] : 0f;
        m_spans.Add(new LineSpan { Start = start, End = end, Width = width, Size = size });
    }

    private float LineHeightOf(float size) => m_font!.LineHeight * size / m_font.BaseSize;

    /// <summary>Height of the first <paramref name="count"/> lines: every line but the last is spaced.</summary>
    private float TotalHeight(int count, float lineSpacing)
    {
        var total = 0f;
        for (var k = 0; k < count; k++) total += LineHeightOf(m_spans[k].Size) * (k < count - 1 ? lineSpacing : 1f);
        return MathF.Max(0f, total);
    }

    private float MaxSpanWidth()
    {
        var max = 0f;
        foreach (var s in m_spans) max = MathF.Max(max, s.Width);
        return max;
    }

    private int ChooseBestFitSize(in TextGenerationSettings settings)
    {
        var lo = Math.Max(1, settings.MinSize);
        var hi = Math.Max(lo, settings.MaxSize);
        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var extents = settings.Extents;
        var spacing = settings.LineSpacing;
        bool Fits(int size)
        {
            Measure(size);
            Break(extents.X, wrap);
            // A size that has to cut a word in two does not fit: a smaller one that keeps words whole reads better.
            return TotalHeight(m_spans.Count, spacing) <= extents.Y + Epsilon && MaxSpanWidth() <= extents.X + Epsilon && !m_splitWord;
        }
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    // ---- output -----------------------------------------------------------------------------------

    private void Emit(in TextGenerationSettings settings)
    {
        var extents = settings.Extents;
        var spacing = settings.LineSpacing;
        var visible = m_spans.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            var top = 0f;
            for (visible = 0; visible < m_spans.Count; visible++)
            {
                var height = LineHeightOf(m_spans[visible].Size);
                if (top + height > extents.Y + Epsilon) break;
                top += height * spacing;
            }
        }
        var end = visible == m_spans.Count ? m_length : m_spans[visible].Start;
        CharacterCountVisible = end;
        ChooseTexture(end);
        LargeBuffers.Reserve(m_vertices, 4 * end);
        LargeBuffers.Reserve(m_characters, end);

        var (h, v) = Fractions(settings.Alignment);
        var blockHeight = TotalHeight(visible, spacing);
        var xMin = -settings.Pivot.X * extents.X;
        var yMax = (1f - settings.Pivot.Y) * extents.Y;
        var lineTop = yMax - (extents.Y - blockHeight) * v;

        for (var k = 0; k < visible; k++)
        {
            var span = m_spans[k];
            var height = LineHeightOf(span.Size);
            var baseline = lineTop - m_font!.Ascent * span.Size / m_font.BaseSize;
            m_lines.Add(new TextLineInfo(span.Start, lineTop, height, height * (spacing - 1f)));
            if (m_bidi)
            {
                EmitBidiLine(span, xMin, extents.X, h, lineTop, baseline);
            }
            else
            {
                var x = xMin + (extents.X - span.Width) * h;
                for (var i = span.Start; i < span.End; i++)
                {
                    var advance = AdvanceOf(i);
                    m_characters.Add(new TextCharInfo(new Vector2(x, lineTop), advance));
                    AddQuad(i, x, baseline);
                    x += advance;
                }
            }
            lineTop -= height * spacing;
        }
    }

    private float AdvanceOf(int i) => m_kinds[i] is CharKind.Glyph or CharKind.Space ? m_advances[i] : 0f;

    /// <summary>
    /// One line of text with right-to-left parts: pen positions follow the line's visual order,
    /// while characters and quads stay in text order (character k keeps vertices 4k … 4k+3). A
    /// right-to-left paragraph mirrors the horizontal alignment (left ↔ right, centre stays) and
    /// lets its trailing spaces hang off the left end.
    /// </summary>
    private void EmitBidiLine(LineSpan span, float xMin, float width, float h, float lineTop, float baseline)
    {
        var count = span.End - span.Start;
        var paragraphLevel = span.Start < m_length ? m_paragraphLevels[span.Start] : (byte)0;
        var total = 0f;
        for (var i = span.Start; i < span.End; i++) total += AdvanceOf(i);
        float x;
        if (paragraphLevel == 1) x = xMin + (width - span.Width) * (1f - h) - (total - span.Width);
        else x = xMin + (width - span.Width) * h;

        if (count > 0)
        {
            Bidi.ReorderLine(m_logical.AsSpan(span.Start, count), m_levels.AsSpan(span.Start, count), paragraphLevel,
                m_lineLevels.AsSpan(0, count), m_visual.AsSpan(0, count));
        }
        for (var v = 0; v < count; v++)
        {
            var i = span.Start + m_visual[v];
            m_penX[i] = x;
            x += AdvanceOf(i);
        }
        var markBase = -1;
        for (var i = span.Start; i < span.End; i++)
        {
            m_characters.Add(new TextCharInfo(new Vector2(m_penX[i], lineTop), AdvanceOf(i)));
            var glyph = m_glyphs[i];
            if (glyph is not null && m_kinds[i] == CharKind.Glyph && ArabicShaping.IsArabicMark(m_codepoints[i]) && markBase >= 0)
            {
                AddMarkQuad(i, markBase, baseline);
                continue;
            }
            if (m_kinds[i] == CharKind.Glyph) markBase = i;
            else if (m_kinds[i] != CharKind.ZeroWidth) markBase = -1;
            AddQuad(i, m_penX[i], baseline);
        }
    }

    /// <summary>
    /// A mark is centred over (or under) the letter it belongs to, and lifted clear of a tall
    /// letter (or dropped below a deep one), since the atlas holds no mark anchors.
    /// </summary>
    private void AddMarkQuad(int i, int baseIndex, float baseline)
    {
        var mark = m_glyphs[i]!;
        var letter = m_glyphs[baseIndex]!;
        var scale = m_sizes[i] / mark.Font.BaseSize;
        var letterScale = m_sizes[baseIndex] / letter.Font.BaseSize;
        var centre = m_penX[baseIndex] + (letter.Left + letter.Width * 0.5f) * letterScale;
        var x = centre - (mark.Left + mark.Width * 0.5f) * scale;
        var gap = MarkGap * m_sizes[i];
        var markTop = mark.Top * scale;
        var markBottom = (mark.Top - mark.Height) * scale;
        var letterTop = letter.Top * letterScale;
        var letterBottom = (letter.Top - letter.Height) * letterScale;
        var lift = 0f;
        var above = markTop + markBottom > 0f;
        if (above && markBottom < letterTop - gap) lift = letterTop - gap - markBottom;
        else if (!above && markTop > letterBottom + gap) lift = letterBottom + gap - markTop;
        AddQuad(i, x, baseline + lift);
    }

    private void ChooseTexture(int end)
    {
        m_textureCounts.Clear();
        for (var i = 0; i < end; i++)
        {
            if (m_glyphs[i] is not { IsBlank: false, Texture: { } texture }) continue;
            var found = false;
            for (var t = 0; t < m_textureCounts.Count; t++)
            {
                if (!ReferenceEquals(m_textureCounts[t].Texture, texture)) continue;
                m_textureCounts[t] = (texture, m_textureCounts[t].Count + 1);
                found = true;
                break;
            }
            if (!found) m_textureCounts.Add((texture, 1));
        }
        var best = 0;
        for (var t = 0; t < m_textureCounts.Count; t++)
        {
            if (m_textureCounts[t].Count <= best) continue;
            best = m_textureCounts[t].Count;
            Texture = m_textureCounts[t].Texture;
        }
    }

    private void AddQuad(int i, float x, float baseline)
    {
        var glyph = m_glyphs[i];
        var style = m_styles[i];
        if (glyph is null || glyph.IsBlank || style.IsTag)
        {
            AddInvisible(x, baseline);
            return;
        }
        if (!ReferenceEquals(glyph.Texture, Texture))
        {
            GlyphsOffTexture++;
            AddInvisible(x, baseline);
            return;
        }
        var scale = m_sizes[i] / glyph.Font.BaseSize;
        var left = x + glyph.Left * scale;
        var right = left + glyph.Width * scale;
        var top = baseline + glyph.Top * scale;
        var bottom = top - glyph.Height * scale;
        // Italic is a shear about the baseline: no second face needed.
        var slant = style.Italic ? ItalicSlant : 0f;
        var shearTop = (top - baseline) * slant;
        var shearBottom = (bottom - baseline) * slant;
        var uv0 = glyph.UvTopLeft;
        var uv1 = glyph.UvBottomRight;
        var colour = style.Colour;
        m_vertices.Add(new UIVertex(new Vector3(left + shearBottom, bottom, 0f), colour, new Vector2(uv0.X, uv1.Y)));
        m_vertices.Add(new UIVertex(new Vector3(left + shearTop, top, 0f), colour, uv0));
        m_vertices.Add(new UIVertex(new Vector3(right + shearTop, top, 0f), colour, new Vector2(uv1.X, uv0.Y)));
        m_vertices.Add(new UIVertex(new Vector3(right + shearBottom, bottom, 0f), colour, uv1));
    }

    private void AddInvisible(float x, float baseline)
    {
        var v = new UIVertex(new Vector3(x, baseline, 0f), Colour.Clear, Vector2.Zero);
        m_vertices.Add(v);
        m_vertices.Add(v);
        m_vertices.Add(v);
        m_vertices.Add(v);
    }

    private static (float Horizontal, float Vertical) Fractions(TextAnchor anchor)
    {
        var index = (int)anchor;
        if (index < 0 || index > 8) index = 0;
        return ((index % 3) * 0.5f, (index / 3) * 0.5f);
    }
}
