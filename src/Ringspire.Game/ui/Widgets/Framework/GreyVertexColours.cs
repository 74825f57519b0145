using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Common.GameCore;

/// <summary>
/// The vertex side of greying a control out: while on, every vertex colour becomes its luminance,
/// dimmed, alpha kept. Greying also swaps in the grey material, but a drawer without that shader
/// draws it as the default one; this keeps a greyed control reading as disabled either way (tinted
/// graphics and text turn grey, coloured sprites are dimmed). The buttons add it on first greying.
/// </summary>
public sealed class GreyVertexColours : MeshEffect
{
    /// <summary>How bright a greyed vertex stays relative to its luminance.</summary>
    public const float Dimming = 0.7f;

    private bool m_grey;

    public bool Grey
    {
        get => m_grey;
        set
        {
            if (m_grey == value) return;
            m_grey = value;
            Refresh();
        }
    }

    /// <summary>Greys or restores one graphic's vertex colours, adding the effect only when greying.</summary>
    public static void Set(Graphic graphic, bool grey)
    {
        var look = graphic.SceneObject.GetComponent<GreyVertexColours>();
        if (look is null)
        {
            if (!grey) return;
            look = graphic.SceneObject.AddComponent<GreyVertexColours>();
        }
        look.Grey = grey;
    }

    public static Colour ToGrey(Colour c)
    {
        var l = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) * Dimming;
        return new Colour(l, l, l, c.A);
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!m_grey || !IsActiveAndEnabled) return;
        for (var i = 0; i < vertexHelper.CurrentVertCount; i++)
        {
            var v = vertexHelper.GetVertex(i);
            v.Color = ToGrey(v.Color);
            vertexHelper.SetUIVertex(v, i);
        }
    }
}
