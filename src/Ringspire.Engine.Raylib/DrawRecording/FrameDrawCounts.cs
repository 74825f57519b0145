using System.Globalization;

namespace Ringspire.Engine.Raylib.DrawRecording;

/// <summary>
/// What one window frame asked of the device, counted by whoever issued it: the game's renderer or
/// a program replaying its record. Two sides drew the same work when all of these agree.
/// </summary>
public struct FrameDrawCounts : IEquatable<FrameDrawCounts>
{
    /// <summary>Mesh draw calls; an instanced draw is one call.</summary>
    public int MeshDraws;

    /// <summary>Meshes those calls drew (an instanced call draws several).</summary>
    public int Instances;

    /// <summary>Triangles those calls drew, every instance counted.</summary>
    public int MeshTriangles;

    /// <summary>Runs of quads through the batch, each with one texture.</summary>
    public int QuadBatches;

    public int Quads;

    /// <summary>Rectangles, discs and rings drawn through the library's shape calls.</summary>
    public int Shapes;

    public int ProgramBinds;

    /// <summary>Draw calls in all: mesh draws, quad runs and shapes.</summary>
    public readonly int DrawCalls => MeshDraws + QuadBatches + Shapes;

    /// <summary>Triangles in all: the meshes' and two a quad.</summary>
    public readonly long Triangles => MeshTriangles + 2L * Quads;

    public readonly bool Equals(FrameDrawCounts other) =>
        MeshDraws == other.MeshDraws && Instances == other.Instances && MeshTriangles == other.MeshTriangles
        && QuadBatches == other.QuadBatches && Quads == other.Quads && Shapes == other.Shapes && ProgramBinds == other.ProgramBinds;

    public override readonly bool Equals(object? obj) => obj is FrameDrawCounts other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(MeshDraws, Instances, MeshTriangles, QuadBatches, Quads, Shapes, ProgramBinds);

    public static bool operator ==(FrameDrawCounts a, FrameDrawCounts b) => a.Equals(b);

    public static bool operator !=(FrameDrawCounts a, FrameDrawCounts b) => !a.Equals(b);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{DrawCalls} draw calls ({MeshDraws} mesh draws of {Instances} meshes, {QuadBatches} quad runs, {Shapes} shapes), {Triangles} triangles ({MeshTriangles} in meshes, {Quads} quads), {ProgramBinds} program binds");
}
