using System.Numerics;
using System.Text;

namespace Ringspire.Engine.Raylib.DrawRecording;

/// <summary>
/// The operations of a recorded window frame, in the order the renderer issued them. Each stands
/// for a short, fixed sequence of graphics-library calls, so a program that reads the file can
/// issue the same calls with the same data and nothing else. Meshes, textures and programs are
/// defined once, before their first use, with everything needed to make them again.
/// </summary>
public enum FrameOp : byte
{
    End = 0,
    /// <summary>Flush the batch, clear to a colour (4 bytes).</summary>
    Clear,
    /// <summary>Viewport, pixel projection and scissor on the game's area: x, y, width, height, surface width, surface height.</summary>
    EnterArea,
    /// <summary>Flush, scissor off, viewport and projection back on the whole surface (same six numbers).</summary>
    LeaveArea,
    /// <summary>The 3D pass begins: projection and view (library layout), depth test and mask on, back faces culled.</summary>
    Begin3D,
    /// <summary>The 3D pass ends: flush, depth mask and culling back on, matrices restored, depth test off.</summary>
    End3D,
    /// <summary>A program: id, vertex source (empty: the library's default), fragment source, then uniform names with their locations.</summary>
    DefineProgram,
    /// <summary>A device mesh: id, vertex count, triangle count, positions, normals, texture coordinates, 16-bit indices (count 0: none).</summary>
    DefineMesh,
    /// <summary>A texture: id, width, height, filter, wrap, mipmaps (0/1), RGBA pixels.</summary>
    DefineTexture,
    /// <summary>Bind a program for a run of mesh draws.</summary>
    UseProgram,
    /// <summary>Set a uniform of the bound program: location, data type, float or int values.</summary>
    Uniform,
    /// <summary>Set a matrix uniform of the bound program: location, 16 floats (library layout).</summary>
    UniformMatrix,
    /// <summary>Bind a texture to slot 0 for the run.</summary>
    BindTexture,
    /// <summary>Draw a mesh with the bound program (see <see cref="MeshDrawRecord"/>).</summary>
    DrawMesh,
    /// <summary>Draw a mesh once per instance with the bound program (see <see cref="InstancedDrawRecord"/>).</summary>
    DrawInstanced,
    /// <summary>Unbind the run's texture, vertex array and program.</summary>
    EndRun,
    /// <summary>Depth writes on or off (1 byte).</summary>
    DepthMask,
    /// <summary>Back-face culling on or off (1 byte).</summary>
    Cull,
    /// <summary>Flush the batch and set the blend mode (int).</summary>
    Blend,
    /// <summary>Flush the batch.</summary>
    Flush,
    /// <summary>Flush and set the scissor rectangle (surface pixels, bottom-up): x, y, width, height.</summary>
    Scissor,
    /// <summary>Begin a shader mode with a program (id), or end it (id 0).</summary>
    ShaderMode,
    /// <summary>Quads in the batch: texture id, 2D (1 byte), vertex count, then per vertex x, y, z, u, v and 4 colour bytes.</summary>
    Quads,
    /// <summary>The sky gradient on the far plane: top and bottom colours, then the projection and view to restore.</summary>
    Sky,
    /// <summary>A filled rectangle: x, y, width, height, top and bottom colours, horizontal (1 byte).</summary>
    Rect,
    /// <summary>A filled disc with a radial gradient: x, y, radius, inner and outer colours.</summary>
    Disc,
    /// <summary>A squashed ring arc: centre x, y, inner and outer radius, start and end angle, squash, segments, colour.</summary>
    Ring,
    /// <summary>
    /// A uniform value a program already held when the frame began (set in an earlier frame and not
    /// sent again): program id, location, data type, float values. A replay sets it once, up front.
    /// </summary>
    InitialUniform,
    /// <summary>
    /// Flush and set the scissor for the 3D pass (surface pixels, bottom-up: x, y, width, height): the
    /// rows the UI hides under opaque bands are cut off, and given back after the pass.
    /// </summary>
    SceneScissor,
}

/// <summary>Where a mesh draw came from in the frame's plan: the opaque list, the blended list, or neither.</summary>
public enum PlanPass : byte
{
    None = 0,
    Opaque = 1,
    Transparent = 2,
}

/// <summary>
/// One mesh draw: the mesh, program and texture, the material values and model matrix (row-vector,
/// window frame) the draw used, whether it is mirrored, and its place in the frame's plan (a replay in
/// plan order draws the frame as the renderer did before it sorted).
/// </summary>
public readonly record struct MeshDrawRecord(
    uint Mesh, uint Program, uint Texture, bool Mirrored, PlanPass Pass, int PlanIndex,
    Vector4 Colour, float Glossiness, Vector3 Emission, Matrix4x4 Model);

/// <summary>
/// An instanced draw: the mesh, the instanced program and texture, and per instance its plan place
/// and the floats of its instance attributes (<see cref="Graphics3D.InstanceLayout"/>: model matrix,
/// normal matrix columns, colour, emission and gloss).
/// </summary>
public sealed record InstancedDrawRecord(uint Mesh, uint Program, uint Texture, uint PlainProgram, bool Mirrored, PlanPass Pass, int[] PlanIndices, float[] Instances)
{
    public int Count => PlanIndices.Length;
}

/// <summary>Writes a frame's operations; see <see cref="FrameOp"/> for what each carries.</summary>
public sealed class FrameRecordWriter(Stream stream) : IDisposable
{
    public const uint Magic = 0x52464452; // "RDFR"
    public const int Version = 1;

    private readonly BinaryWriter m_out = new(stream, Encoding.UTF8, leaveOpen: false);

    public void Header(int surfaceWidth, int surfaceHeight)
    {
        m_out.Write(Magic);
        m_out.Write(Version);
        m_out.Write(surfaceWidth);
        m_out.Write(surfaceHeight);
    }

    public void Op(FrameOp op) => m_out.Write((byte)op);

    public void Int(int v) => m_out.Write(v);

    public void UInt(uint v) => m_out.Write(v);

    public void Float(float v) => m_out.Write(v);

    public void Bool(bool v) => m_out.Write(v);

    public void Text(string s) => m_out.Write(s);

    public void Colour(byte r, byte g, byte b, byte a)
    {
        m_out.Write(r);
        m_out.Write(g);
        m_out.Write(b);
        m_out.Write(a);
    }

    public void Matrix(in Matrix4x4 m)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++) m_out.Write(m[r, c]);
        }
    }

    public void Floats(ReadOnlySpan<float> values)
    {
        m_out.Write(values.Length);
        for (var i = 0; i < values.Length; i++) m_out.Write(values[i]);
    }

    public void Bytes(ReadOnlySpan<byte> values)
    {
        m_out.Write(values.Length);
        m_out.Write(values);
    }

    public void UShorts(ReadOnlySpan<ushort> values)
    {
        m_out.Write(values.Length);
        for (var i = 0; i < values.Length; i++) m_out.Write(values[i]);
    }

    public void MeshDraw(in MeshDrawRecord d)
    {
        Op(FrameOp.DrawMesh);
        UInt(d.Mesh);
        UInt(d.Program);
        UInt(d.Texture);
        Bool(d.Mirrored);
        m_out.Write((byte)d.Pass);
        Int(d.PlanIndex);
        Vec(d.Colour.X, d.Colour.Y, d.Colour.Z, d.Colour.W);
        Float(d.Glossiness);
        Vec(d.Emission.X, d.Emission.Y, d.Emission.Z);
        Matrix(d.Model);
    }

    public void Instanced(InstancedDrawRecord d)
    {
        Op(FrameOp.DrawInstanced);
        UInt(d.Mesh);
        UInt(d.Program);
        UInt(d.Texture);
        UInt(d.PlainProgram);
        Bool(d.Mirrored);
        m_out.Write((byte)d.Pass);
        Int(d.PlanIndices.Length);
        foreach (var i in d.PlanIndices) Int(i);
        Floats(d.Instances);
    }

    public void Dispose() => m_out.Dispose();

    private void Vec(params ReadOnlySpan<float> v)
    {
        foreach (var f in v) m_out.Write(f);
    }
}

/// <summary>Reads what <see cref="FrameRecordWriter"/> wrote, in the same order.</summary>
public sealed class FrameRecordReader(Stream stream) : IDisposable
{
    private readonly BinaryReader m_in = new(stream, Encoding.UTF8, leaveOpen: false);

    /// <summary>Reads the header; the surface size, or null when the stream is not a frame record of this version.</summary>
    public (int Width, int Height)? Header()
    {
        if (m_in.ReadUInt32() != FrameRecordWriter.Magic || m_in.ReadInt32() != FrameRecordWriter.Version) return null;
        return (m_in.ReadInt32(), m_in.ReadInt32());
    }

    public FrameOp Op() => (FrameOp)m_in.ReadByte();

    public int Int() => m_in.ReadInt32();

    public uint UInt() => m_in.ReadUInt32();

    public float Float() => m_in.ReadSingle();

    public bool Bool() => m_in.ReadBoolean();

    public string Text() => m_in.ReadString();

    public (byte R, byte G, byte B, byte A) Colour() => (m_in.ReadByte(), m_in.ReadByte(), m_in.ReadByte(), m_in.ReadByte());

    public Matrix4x4 Matrix()
    {
        var m = new Matrix4x4();
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++) m[r, c] = m_in.ReadSingle();
        }
        return m;
    }

    public float[] Floats()
    {
        var values = new float[m_in.ReadInt32()];
        for (var i = 0; i < values.Length; i++) values[i] = m_in.ReadSingle();
        return values;
    }

    public byte[] Bytes() => m_in.ReadBytes(m_in.ReadInt32());

    public ushort[] UShorts()
    {
        var values = new ushort[m_in.ReadInt32()];
        for (var i = 0; i < values.Length; i++) values[i] = m_in.ReadUInt16();
        return values;
    }

    public MeshDrawRecord MeshDraw() => new(
        UInt(), UInt(), UInt(), Bool(), (PlanPass)m_in.ReadByte(), Int(),
        new Vector4(Float(), Float(), Float(), Float()), Float(), new Vector3(Float(), Float(), Float()), Matrix());

    public InstancedDrawRecord Instanced()
    {
        var mesh = UInt();
        var program = UInt();
        var texture = UInt();
        var plain = UInt();
        var mirrored = Bool();
        var pass = (PlanPass)m_in.ReadByte();
        var indices = new int[Int()];
        for (var i = 0; i < indices.Length; i++) indices[i] = Int();
        return new InstancedDrawRecord(mesh, program, texture, plain, mirrored, pass, indices, Floats());
    }

    public void Dispose() => m_in.Dispose();
}

/// <summary>The scene-wide uniform values of a 3D frame, in the window's frame.</summary>
public readonly record struct SceneFrameValues(
    Vector3 LightDirection, Vector3 LightColour, Vector3 AmbientSky, Vector3 AmbientGround,
    Vector3 CameraPosition, Vector3 FogColour, Vector2 FogRange, float Time)
{
    public const int FloatCount = 21;

    public float[] ToFloats() =>
    [
        LightDirection.X, LightDirection.Y, LightDirection.Z, LightColour.X, LightColour.Y, LightColour.Z,
        AmbientSky.X, AmbientSky.Y, AmbientSky.Z, AmbientGround.X, AmbientGround.Y, AmbientGround.Z,
        CameraPosition.X, CameraPosition.Y, CameraPosition.Z, FogColour.X, FogColour.Y, FogColour.Z,
        FogRange.X, FogRange.Y, Time,
    ];

    public static SceneFrameValues FromFloats(ReadOnlySpan<float> f) => new(
        new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]), new Vector3(f[6], f[7], f[8]), new Vector3(f[9], f[10], f[11]),
        new Vector3(f[12], f[13], f[14]), new Vector3(f[15], f[16], f[17]), new Vector2(f[18], f[19]), f[20]);
}
