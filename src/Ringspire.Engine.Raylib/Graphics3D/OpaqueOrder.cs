namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>One opaque draw of a frame: its index in the plan's front-to-back list and its program's place.</summary>
public readonly record struct OpaqueDraw(int Item, int Program);

/// <summary>
/// The order the opaque pass is drawn in: grouped by program, so each program is bound once a
/// frame; within a group the plan's front-to-back order stands, so hidden pixels are still
/// rejected early (on the software rasteriser a pixel shaded twice costs more than a bind, which
/// is why textures, sent only when they change, do not reorder a group). The depth test makes the
/// picture independent of the order between groups.
/// </summary>
public sealed class OpaqueOrder : IComparer<OpaqueDraw>
{
    // Sorting through a comparer object makes a delegate of its Compare on every call; this one is made once.
    private readonly Comparison<OpaqueDraw> m_compare;

    public OpaqueOrder() => m_compare = Compare;

    public void Sort(Span<OpaqueDraw> draws) => draws.Sort(m_compare);

    public int Compare(OpaqueDraw a, OpaqueDraw b)
    {
        if (a.Program != b.Program) return a.Program.CompareTo(b.Program);
        return a.Item.CompareTo(b.Item);
    }
}
