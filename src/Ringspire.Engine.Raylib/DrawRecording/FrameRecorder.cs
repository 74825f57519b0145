using System.Numerics;
using Ringspire.Engine.Raylib.Graphics3D;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Ringspire.Engine.Raylib.DrawRecording;

/// <summary>How a device texture was made, so a replay can make it again from its pixels.</summary>
public readonly record struct TextureMaking(Texture2D Texture, TextureFilter Filter, TextureWrap Wrap);

/// <summary>
/// Writes one window frame as it is issued (see <see cref="FrameOp"/>): the renderer calls it beside
/// its own device calls while a record is being taken. Meshes, textures and programs are written the
/// first time the frame uses them; textures are read back from the device as RGBA pixels.
/// </summary>
public sealed class FrameRecorder : IDisposable
{
    /// <summary>File id of the library's own white texture (the replay uses its own).</summary>
    public const uint DefaultTexture = uint.MaxValue;

    // Every uniform a window program may have; a definition lists those the program really has.
    private static readonly string[] s_uniformNames =
    [
        ShaderSources.Uniforms.Color, ShaderSources.Uniforms.Emission, ShaderSources.Uniforms.Glossiness,
        ShaderSources.Uniforms.LightDirection, ShaderSources.Uniforms.LightColour, ShaderSources.Uniforms.AmbientSky,
        ShaderSources.Uniforms.AmbientGround, ShaderSources.Uniforms.CameraPosition, ShaderSources.Uniforms.FogColour,
        ShaderSources.Uniforms.FogRange, ShaderSources.Uniforms.Time, ShaderSources.Uniforms.ViewProjection,
        "mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse", "texture0",
    ];

    private readonly FrameRecordWriter m_out;
    private readonly Func<uint, TextureMaking?> m_textures;
    private readonly HashSet<uint> m_meshes = new();
    private readonly HashSet<uint> m_programs = new();
    private readonly HashSet<uint> m_initialised = new();
    private readonly HashSet<uint> m_definedTextures = new();
    private readonly List<(Vector3 Position, Vector2 Uv, Color Colour)> m_quad = new();
    private uint m_quadTexture;
    private bool m_quad2D;
    private bool m_inQuads;

    /// <param name="stream">Where the record goes; owned and closed by the recorder.</param>
    /// <param name="surfaceWidth">The drawing surface's width in pixels.</param>
    /// <param name="surfaceHeight">The drawing surface's height in pixels.</param>
    /// <param name="textures">The device texture behind an id the frame binds, with how it was made; null for unknown ids.</param>
    public FrameRecorder(Stream stream, int surfaceWidth, int surfaceHeight, Func<uint, TextureMaking?> textures)
    {
        m_out = new FrameRecordWriter(stream);
        m_textures = textures;
        m_out.Header(surfaceWidth, surfaceHeight);
    }

    public void Clear(Color c)
    {
        m_out.Op(FrameOp.Clear);
        m_out.Colour(c.R, c.G, c.B, c.A);
    }

    public void Area(FrameOp op, int x, int y, int width, int height, int surfaceWidth, int surfaceHeight)
    {
        m_out.Op(op);
        m_out.Int(x);
        m_out.Int(y);
        m_out.Int(width);
        m_out.Int(height);
        m_out.Int(surfaceWidth);
        m_out.Int(surfaceHeight);
    }

    /// <summary>The 3D pass begins with these matrices (library layout) and the frame's scene-wide uniform values.</summary>
    public void Begin3D(in Matrix4x4 projection, in Matrix4x4 view, in SceneFrameValues values)
    {
        m_out.Op(FrameOp.Begin3D);
        m_out.Matrix(projection);
        m_out.Matrix(view);
        m_out.Floats(values.ToFloats());
    }

    public void Op(FrameOp op) => m_out.Op(op);

    public void Toggle(FrameOp op, bool on)
    {
        m_out.Op(op);
        m_out.Bool(on);
    }

    public void Blend(BlendMode mode)
    {
        m_out.Op(FrameOp.Blend);
        m_out.Int((int)mode);
    }

    public void Scissor(int x, int y, int width, int height, FrameOp op = FrameOp.Scissor)
    {
        m_out.Op(op);
        m_out.Int(x);
        m_out.Int(y);
        m_out.Int(width);
        m_out.Int(height);
    }

    /// <summary>A shader mode begins with <paramref name="shader"/> (its sources for the definition), or ends (null).</summary>
    public void ShaderMode(Raylib_cs.Shader? shader, string? vertex = null, string? fragment = null)
    {
        if (shader is { } s) _ = DefineProgram(s, vertex, fragment ?? "");
        m_out.Op(FrameOp.ShaderMode);
        m_out.UInt(shader?.Id ?? 0);
    }

    internal void UseProgram(SceneProgram program)
    {
        DefineProgram(program.Shader, program.VertexSource, program.FragmentSource);
        if (m_initialised.Add(program.Shader.Id))
        {
            // Material values are sent only when they change, so the frame may rely on earlier ones.
            var held = program.Applied;
            Initial(program, program.Color, held.Color, ShaderUniformDataType.Vec4);
            Initial(program, program.Glossiness, held.Glossiness, ShaderUniformDataType.Float);
            Initial(program, program.Emission, held.Emission, ShaderUniformDataType.Vec3);
        }
        m_out.Op(FrameOp.UseProgram);
        m_out.UInt(program.Shader.Id);
    }

    /// <summary>Makes sure the record can make <paramref name="program"/> (an instanced replay in plan order draws with it).</summary>
    internal void Know(SceneProgram program) => _ = DefineProgram(program.Shader, program.VertexSource, program.FragmentSource);

    private unsafe void Initial<T>(SceneProgram program, int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location < 0) return;
        m_out.Op(FrameOp.InitialUniform);
        m_out.UInt(program.Shader.Id);
        m_out.Int(location);
        m_out.Int((int)type);
        m_out.Floats(new ReadOnlySpan<float>(&value, sizeof(T) / sizeof(float)));
    }

    public unsafe void Uniform<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        m_out.Op(FrameOp.Uniform);
        m_out.Int(location);
        m_out.Int((int)type);
        var floats = new ReadOnlySpan<float>(&value, sizeof(T) / sizeof(float));
        m_out.Floats(floats);
    }

    public void UniformMatrix(int location, in Matrix4x4 value)
    {
        m_out.Op(FrameOp.UniformMatrix);
        m_out.Int(location);
        m_out.Matrix(value);
    }

    public void BindTexture(uint id)
    {
        var fileId = Texture(id);
        m_out.Op(FrameOp.BindTexture);
        m_out.UInt(fileId);
    }

    public void MeshDraw(in RlMesh part, in MeshDrawRecord draw)
    {
        DefineMesh(in part);
        m_out.MeshDraw(draw with { Texture = Texture(draw.Texture) });
    }

    public void Instanced(in RlMesh part, InstancedDrawRecord draw)
    {
        DefineMesh(in part);
        m_out.Instanced(draw with { Texture = Texture(draw.Texture) });
    }

    public void BeginQuads(uint texture, bool twoD)
    {
        m_quadTexture = Texture(texture);
        m_quad2D = twoD;
        m_quad.Clear();
        m_inQuads = true;
    }

    public void Vertex(Vector3 position, Vector2 uv, Color colour)
    {
        if (m_inQuads) m_quad.Add((position, uv, colour));
    }

    public void EndQuads()
    {
        if (!m_inQuads) return;
        m_inQuads = false;
        m_out.Op(FrameOp.Quads);
        m_out.UInt(m_quadTexture);
        m_out.Bool(m_quad2D);
        m_out.Int(m_quad.Count);
        foreach (var (p, uv, c) in m_quad)
        {
            m_out.Float(p.X);
            m_out.Float(p.Y);
            m_out.Float(p.Z);
            m_out.Float(uv.X);
            m_out.Float(uv.Y);
            m_out.Colour(c.R, c.G, c.B, c.A);
        }
    }

    public void Sky(Color top, Color bottom, in Matrix4x4 projection, in Matrix4x4 view)
    {
        m_out.Op(FrameOp.Sky);
        m_out.Colour(top.R, top.G, top.B, top.A);
        m_out.Colour(bottom.R, bottom.G, bottom.B, bottom.A);
        m_out.Matrix(projection);
        m_out.Matrix(view);
    }

    public void Rect(int x, int y, int width, int height, Color top, Color bottom, bool horizontal)
    {
        m_out.Op(FrameOp.Rect);
        m_out.Int(x);
        m_out.Int(y);
        m_out.Int(width);
        m_out.Int(height);
        m_out.Colour(top.R, top.G, top.B, top.A);
        m_out.Colour(bottom.R, bottom.G, bottom.B, bottom.A);
        m_out.Bool(horizontal);
    }

    public void Disc(int x, int y, float radius, Color inner, Color outer)
    {
        m_out.Op(FrameOp.Disc);
        m_out.Int(x);
        m_out.Int(y);
        m_out.Float(radius);
        m_out.Colour(inner.R, inner.G, inner.B, inner.A);
        m_out.Colour(outer.R, outer.G, outer.B, outer.A);
    }

    public void Ring(Vector2 centre, float inner, float outer, float start, float end, float squash, int segments, Color colour)
    {
        m_out.Op(FrameOp.Ring);
        m_out.Float(centre.X);
        m_out.Float(centre.Y);
        m_out.Float(inner);
        m_out.Float(outer);
        m_out.Float(start);
        m_out.Float(end);
        m_out.Float(squash);
        m_out.Int(segments);
        m_out.Colour(colour.R, colour.G, colour.B, colour.A);
    }

    public void Dispose()
    {
        m_out.Op(FrameOp.End);
        m_out.Dispose();
    }

    /// <summary>Writes the program's definition unless it was written already; true when written now.</summary>
    private bool DefineProgram(Raylib_cs.Shader shader, string? vertex, string fragment)
    {
        if (!m_programs.Add(shader.Id)) return false;
        m_out.Op(FrameOp.DefineProgram);
        m_out.UInt(shader.Id);
        m_out.Text(vertex ?? "");
        m_out.Text(fragment);
        var found = new List<(string, int)>();
        foreach (var name in s_uniformNames)
        {
            var location = RL.GetShaderLocation(shader, name);
            if (location >= 0) found.Add((name, location));
        }
        m_out.Int(found.Count);
        foreach (var (name, location) in found)
        {
            m_out.Text(name);
            m_out.Int(location);
        }
        return true;
    }

    private unsafe void DefineMesh(in RlMesh part)
    {
        if (!m_meshes.Add(part.VaoId)) return;
        m_out.Op(FrameOp.DefineMesh);
        m_out.UInt(part.VaoId);
        m_out.Int(part.VertexCount);
        m_out.Int(part.TriangleCount);
        m_out.Floats(new ReadOnlySpan<float>(part.Vertices, part.VertexCount * 3));
        m_out.Floats(part.Normals == null ? [] : new ReadOnlySpan<float>(part.Normals, part.VertexCount * 3));
        m_out.Floats(part.TexCoords == null ? [] : new ReadOnlySpan<float>(part.TexCoords, part.VertexCount * 2));
        m_out.UShorts(part.Indices == null ? [] : new ReadOnlySpan<ushort>(part.Indices, part.TriangleCount * 3));
    }

    /// <summary>The file id of a device texture, written the first time; the library's white texture keeps a fixed id.</summary>
    private unsafe uint Texture(uint id)
    {
        if (id == 0 || id == Rlgl.GetTextureIdDefault()) return DefaultTexture;
        if (!m_definedTextures.Add(id)) return id;
        if (m_textures(id) is not { } making) return DefaultTexture;
        var image = RL.LoadImageFromTexture(making.Texture);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        m_out.Op(FrameOp.DefineTexture);
        m_out.UInt(id);
        m_out.Int(image.Width);
        m_out.Int(image.Height);
        m_out.Int((int)making.Filter);
        m_out.Int((int)making.Wrap);
        m_out.Bool(making.Texture.Mipmaps > 1);
        m_out.Bytes(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        RL.UnloadImage(image);
        return id;
    }
}
