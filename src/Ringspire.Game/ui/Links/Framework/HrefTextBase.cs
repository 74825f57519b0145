using System.Numerics;
using System.Text;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Common.GameCore;

/// <summary>
/// A text element whose text may hold links written as "&lt;a href=name&gt;text&lt;/a&gt;". It lays
/// out the text with the tags replaced (and the link words coloured), finds a box per line of
/// each link, underlines the boxes and reports the link's name when a tap lands in one. The
/// element's own text keeps its tags; links and boxes are rebuilt with every mesh rebuild, so taps
/// always test what was drawn last.
/// </summary>
public abstract class HrefTextBase<TInfo> : Text, IPointerClickHandler where TInfo : HrefInfoBase, new()
{
    /// <summary>Link colour when the content sets none.</summary>
    public static readonly Colour DefaultLinkColour = new(0.2f, 0.5f, 1f);

    /// <summary>One builder for every link text of a run: rebuilds run on its main thread one at a time.</summary>
    protected static StringBuilder s_TextBuilder => Singleton<LinkScratch>.Instance.Builder;

    // Lays out the single dash whose glyph the underlines are drawn with.
    private static TextGenerator s_dashGenerator => Singleton<LinkScratch>.Instance.DashGenerator;

    /// <summary>Underline thickness as a fraction of the font size.</summary>
    public float underLineWidth = 0.15f;

    /// <summary>Vertical shift of the underline, canvas units.</summary>
    public float underLineOffset = -5f;

    public Colour linkTextColor = DefaultLinkColour;
    public bool needLinkTextColor = true;
    public bool needUnderLine = true;

    protected readonly List<TInfo> m_HrefInfos = new();
    private readonly List<TInfo> m_spareInfos = new();
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    private readonly UIVertex[] m_quad = new UIVertex[4];
    private HrefClickEvent m_OnHrefClick = new();
    private string m_OutputText = string.Empty;
    private string? m_outputSource;
    private bool m_outputStale = true;

    public HrefClickEvent onHrefClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value ?? new HrefClickEvent();
    }

    /// <summary>The links found by the last <see cref="GetOutputText"/>, with the boxes of the last rebuild.</summary>
    public IReadOnlyList<TInfo> HrefInfos => m_HrefInfos;

    /// <summary>The text as laid out: tags replaced, colours added.</summary>
    public string OutputText => LayoutText;

    public void SetNeedUnderLineAndTextColor(bool needTextColor, bool needLine)
    {
        needLinkTextColor = needTextColor;
        needUnderLine = needLine;
        m_outputStale = true;
        SetAllDirty();
    }

    /// <summary>The displayed text of <paramref name="text"/>; records its links in <see cref="HrefInfos"/>.</summary>
    public abstract string GetOutputText(string text);

    /// <summary>Fills every link's boxes after the text's quads have been added to <paramref name="vh"/>.</summary>
    protected abstract void FindBoxes(VertexHelper vh);

    /// <summary>The colour an underline takes when links are coloured.</summary>
    protected abstract Colour UnderlineColour(TInfo info);

    protected override string LayoutText
    {
        get
        {
            var source = Value;
            if (m_outputStale || !ReferenceEquals(source, m_outputSource)) Output(source);
            return m_OutputText;
        }
    }

    // The link boxes (and a subclass's inline pictures) are found while the mesh is built.
    protected override bool MeshDecidesBehaviour => true;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Output(Value);
        base.OnPopulateMesh(vh);
        FindBoxes(vh);
        if (needUnderLine) AddUnderlines(vh);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (RectTransform is not { } rect || UISystem.Current is not { } ui) return;
        if (!ui.ScreenToLocal(rect, eventData.Position, out var local)) return;
        foreach (var info in m_HrefInfos)
        {
            foreach (var box in info.boxes)
            {
                if (!box.Contains(local)) continue;
                m_OnHrefClick.Invoke(info.name);
                return;
            }
        }
    }

    /// <summary>Empties the link list, keeping the records for reuse.</summary>
    protected void ClearHrefs()
    {
        foreach (var info in m_HrefInfos)
        {
            info.Reset();
            m_spareInfos.Add(info);
        }
        m_HrefInfos.Clear();
    }

    /// <summary>A cleared record added to the link list.</summary>
    protected TInfo AddHref()
    {
        TInfo info;
        if (m_spareInfos.Count > 0)
        {
            info = m_spareInfos[^1];
            m_spareInfos.RemoveAt(m_spareInfos.Count - 1);
        }
        else
        {
            info = new TInfo();
        }
        m_HrefInfos.Add(info);
        return info;
    }

    protected static void AppendColourTag(StringBuilder builder, Colour colour) =>
        builder.Append("<color=#").Append(colour.ToHtmlRgba()).Append('>');

    private void Output(string source)
    {
        m_OutputText = GetOutputText(source);
        m_outputSource = source;
        m_outputStale = false;
    }

    /// <summary>One quad per link box, drawn with the middle of the dash glyph so it reads as a solid bar.</summary>
    private void AddUnderlines(VertexHelper vh)
    {
        if (m_HrefInfos.Count == 0 || !TakeDash()) return;
        var f = FontSize;
        var height = underLineWidth * f;
        foreach (var info in m_HrefInfos)
        {
            var dy = underLineOffset - (info.isAddUnderLineDistance ? HrefMarkup.UnderLineDistance * f : 0f);
            var colour = UnderlineColour(info);
            foreach (var box in info.boxes)
            {
                var p = new Vector2(box.XMin, box.YMin + dy);
                var quad = m_quad;
                // Lower-left, upper-left, upper-right, lower-right.
                quad[0] = Place(m_TempVerts[0], p);
                quad[1] = Place(m_TempVerts[1], p + new Vector2(0f, height));
                quad[2] = Place(m_TempVerts[2], p + new Vector2(box.Width, height));
                quad[3] = Place(m_TempVerts[3], p + new Vector2(box.Width, 0f));
                if (needLinkTextColor)
                {
                    for (var k = 0; k < 4; k++) quad[k].Color = colour;
                }
                vh.AddUIVertexQuad(quad);
            }
        }
    }

    /// <summary>
    /// Lays out "-" as this element would and keeps its four vertices in <see cref="m_TempVerts"/>;
    /// those with texture coordinates get the sum of the coordinates over four, so they sample the
    /// middle of the glyph. False when the font draws no dash.
    /// </summary>
    private bool TakeDash()
    {
        s_dashGenerator.Populate("-", GetGenerationSettings(Rect.Size));
        var verts = s_dashGenerator.Verts;
        if (verts.Count < 4) return false;
        var sum = Vector2.Zero;
        var used = 0;
        for (var k = 0; k < 4; k++)
        {
            m_TempVerts[k] = verts[k];
            if (verts[k].Uv0 == Vector2.Zero) continue;
            sum += verts[k].Uv0;
            used++;
        }
        if (used == 0) return false;
        var uv = sum / 4f;
        for (var k = 0; k < 4; k++)
        {
            if (m_TempVerts[k].Uv0 != Vector2.Zero) m_TempVerts[k].Uv0 = uv;
        }
        return true;
    }

    private static UIVertex Place(UIVertex v, Vector2 p)
    {
        v.Position = new Vector3(p, 0f);
        return v;
    }
}

/// <summary>The scratch the link texts of one run share.</summary>
internal sealed class LinkScratch
{
    public readonly StringBuilder Builder = new();
    public readonly TextGenerator DashGenerator = new();
}
