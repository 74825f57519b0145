namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// One opaque draw of a frame: its index in the plan's front-to-back list, its program's place, and the
/// run it joins: the index of the nearest draw of the same mesh, texture and facing under an instanced
/// program (those go in one instanced draw), or its own index when it is drawn alone.
/// </summary>
public readonly record struct OpaqueDraw(int Item, int Program, int Run)
{
    /// <summary>A draw on its own, in no run but its own.</summary>
    public OpaqueDraw(int item, int program) : this(item, program, item)
    {
    }
}

/// <summary>
/// The order the opaque pass is drawn in: grouped by program, so each program is bound once a
/// frame; within a group, runs of instances come where their nearest member stands and keep front to
/// back among themselves, and otherwise the plan's front-to-back order stands, so hidden pixels are still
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
        if (a.Run != b.Run) return a.Run.CompareTo(b.Run);
        return a.Item.CompareTo(b.Item);
    }
}

/// <summary>
/// Gathers a frame's opaque draws into instanced runs: draws of one program, mesh, texture and facing
/// join the run of the first such draw seen, so with draws offered in front-to-back order a run is
/// named after its nearest member (see <see cref="OpaqueDraw.Run"/>). Kept between frames.
/// </summary>
public sealed class InstanceRuns
{
    private readonly Dictionary<(int Program, uint Mesh, uint Texture, bool Mirrored), int> m_first = new();

    /// <summary>Forgets the last frame's runs.</summary>
    public void Clear() => m_first.Clear();

    /// <summary>The run <paramref name="item"/> joins: the index of the run's first draw (the item itself when it begins one).</summary>
    public int Join(int item, int program, uint mesh, uint texture, bool mirrored)
    {
        var key = (program, mesh, texture, mirrored);
        return m_first.TryAdd(key, item) ? item : m_first[key];
    }
}
