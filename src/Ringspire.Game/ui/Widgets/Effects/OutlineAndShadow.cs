using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Widgets.Effects;

/// <summary>
/// An outline and a drop shadow in one effect: the mesh is drawn six times, the shadow first,
/// then four copies moved diagonally by the outline distance, then the graphic itself on top.
/// </summary>
public class OutlineAndShadow : ShadowEffect
{
    public const int Copies = 6;

    [StoredField] private Colour outlineColor = Colour.Black;
    [StoredField] private Vector2 outlineDistance = new(1f, -1f);
    [StoredField] private Colour shadowColor = Colour.Black;
    [StoredField] private Vector2 shadowDistance = new(1f, -1f);

    public Colour OutlineColor => outlineColor;
    public Colour ShadowColor => shadowColor;

    public Vector2 OutlineDistance
    {
        get => outlineDistance;
        set
        {
            outlineDistance = value;
            Refresh();
        }
    }

    public Vector2 ShadowDistance
    {
        get => shadowDistance;
        set
        {
            shadowDistance = value;
            Refresh();
        }
    }

    /// <summary>Sets both colours; without a shadow colour the shadow takes the outline's.</summary>
    public void SetColor(Colour outline, Colour? shadow = null)
    {
        outlineColor = outline;
        shadowColor = shadow ?? outline;
        Refresh();
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActiveAndEnabled || vertexHelper.CurrentVertCount == 0) return;
        var verts = MeshCopies.Begin(vertexHelper, Copies, out var indices, out var n);
        var (x, y) = (outlineDistance.X, outlineDistance.Y);
        ApplyShadow(verts, shadowColor, 0, n, shadowDistance.X, shadowDistance.Y);
        ApplyShadow(verts, outlineColor, n, 2 * n, x, y);
        ApplyShadow(verts, outlineColor, 2 * n, 3 * n, x, -y);
        ApplyShadow(verts, outlineColor, 3 * n, 4 * n, -x, y);
        ApplyShadow(verts, outlineColor, 4 * n, 5 * n, -x, -y);
        MeshCopies.End(vertexHelper, verts, indices, n);
    }
}
