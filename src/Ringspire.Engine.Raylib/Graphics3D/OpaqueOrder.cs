namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>One opaque draw of a frame: its index in the plan's front-to-back list, its program's place and its texture.</summary>
public readonly record struct OpaqueDraw(int Item, int Program, uint Texture);

/// <summary>
/// The order the opaque pass is drawn in: grouped by program, then by texture, so each program is
/// bound once a frame and a texture once per group; within a group the plan's front-to-back order
/// stands, so hidden pixels are still rejected early. The depth test makes the picture independent
/// of the order between groups.
/// </summary>
public sealed class OpaqueOrder : IComparer<OpaqueDraw>
{
    // A class: the span sort boxes a struct comparer on every call.
    public void Sort(Span<OpaqueDraw> draws) => draws.Sort(this);

    public int Compare(OpaqueDraw a, OpaqueDraw b)
    {
        if (a.Program != b.Program) return a.Program.CompareTo(b.Program);
        if (a.Texture != b.Texture) return a.Texture.CompareTo(b.Texture);
        return a.Item.CompareTo(b.Item);
    }
}
