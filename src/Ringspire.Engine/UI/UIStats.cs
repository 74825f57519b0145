namespace Ringspire.Engine.UI;

/// <summary>Counts of the expensive steps the UI system took, so tests and benchmarks can see when work happens.</summary>
public sealed class UIStats
{
    /// <summary>Canvas trees re-collected after objects or UI components were added, removed or moved.</summary>
    public int StructureRebuilds { get; internal set; }

    /// <summary>Layout passes (groups, fitters) run because something layout-relevant changed.</summary>
    public int LayoutPasses { get; internal set; }

    /// <summary>Graphic meshes rebuilt.</summary>
    public int MeshRebuilds { get; internal set; }

    /// <summary>Canvas vertex streams re-laid into window space and re-batched.</summary>
    public int BatchRebuilds { get; internal set; }

    /// <summary>The sum of all rebuild counters: unchanged across frames means the UI did no rebuild work.</summary>
    public long Total => StructureRebuilds + LayoutPasses + MeshRebuilds + BatchRebuilds;
}
