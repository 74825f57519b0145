using System.Numerics;
using Ringspire.Engine.Raylib.DrawRecording;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// Issues uploaded meshes with the scene programs as raylib's DrawMesh does (model, normal and
/// model-view-projection matrices, the colour, gloss and emission uniforms, the main texture in
/// slot 0), but leaves the program and texture bound from one draw to the next: a run of draws
/// with one program binds it once, and a uniform or texture is only sent again when it changed.
/// raylib's DrawMesh binds the program for each uniform it is given and again for the draw. A run
/// of one mesh under an instanced program goes in one instanced draw, each run of a frame from an
/// instance buffer of its own: rewriting a buffer that an earlier draw of the frame still reads makes
/// the software rasteriser finish that draw first.
/// What it issues is counted in the frame's ledger (and recorded when a record is being taken).
/// </summary>
internal sealed class MeshRun(DrawLedger ledger) : IDisposable
{
    private const int GlFloat = 0x1406;

    private SceneProgram? m_program;
    private uint m_texture;
    private SceneDrawCounts m_counts;
    private readonly List<(uint Id, int Capacity)> m_instanceBuffers = new();
    private int m_runsThisFrame;

    public SceneDrawCounts Counts => m_counts;

    /// <summary>Starts a frame: counts from zero, instance buffers from the first.</summary>
    public void ResetCounts()
    {
        m_counts = default;
        m_runsThisFrame = 0;
    }

    /// <summary>Binds <paramref name="program"/> unless it is bound already; true when it was bound now.</summary>
    public bool Use(SceneProgram program)
    {
        if (ReferenceEquals(m_program, program)) return false;
        End();
        Rlgl.EnableShader(program.Shader.Id);
        m_counts.ProgramBinds++;
        ledger.Counts.ProgramBinds++;
        ledger.Recorder?.UseProgram(program);
        m_program = program;
        return true;
    }

    /// <summary>Sets a uniform of the bound program.</summary>
    public unsafe void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location < 0) return;
        Rlgl.SetUniform(location, &value, (int)type, 1);
        ledger.Recorder?.Uniform(location, value, type);
    }

    /// <summary>Sets a matrix uniform of the bound program (library layout).</summary>
    public void SetMatrix(int location, in Matrix4x4 value)
    {
        if (location < 0) return;
        Rlgl.SetUniformMatrix(location, value);
        ledger.Recorder?.UniformMatrix(location, value);
    }

    /// <summary>Draws <paramref name="part"/> with the bound program; <paramref name="model"/> and <paramref name="viewProjection"/> are row-vector matrices in the window's frame.</summary>
    public unsafe void Draw(in RlMesh part, in MaterialValues values, uint texture, in Matrix4x4 model, in Matrix4x4 viewProjection, PlanPass pass, int planIndex)
    {
        var program = m_program!;
        if (!program.Applied.Equals(values))
        {
            if (program.Applied.Color != values.Color) Set(program.Color, values.Color, ShaderUniformDataType.Vec4);
            if (program.Applied.Glossiness != values.Glossiness) Set(program.Glossiness, values.Glossiness, ShaderUniformDataType.Float);
            if (program.Applied.Emission != values.Emission) Set(program.Emission, values.Emission, ShaderUniformDataType.Vec3);
            program.Applied = values;
        }
        BindTexture(texture);
        SetMatrix(program.Model, SceneMatrices.ForRaylib(model));
        // The normal matrix is the inverse transpose; in raylib's layout that is the inverse itself.
        if (program.Normal >= 0) SetMatrix(program.Normal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        if (program.Mvp >= 0) SetMatrix(program.Mvp, SceneMatrices.ForRaylib(model * viewProjection));
        // A mirrored object (negative scale) turns its fronts around once more.
        var mirrored = model.GetDeterminant() < 0f;
        ledger.Recorder?.MeshDraw(in part, new MeshDrawRecord(part.VaoId, program.Shader.Id, texture, mirrored, pass, planIndex,
            values.Color, values.Glossiness, values.Emission, model));
        if (mirrored) Rlgl.SetCullFace(0);
        Rlgl.EnableVertexArray(part.VaoId);
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
        if (mirrored) Rlgl.SetCullFace(1);
        Counted(in part, 1);
    }

    /// <summary>
    /// Draws <paramref name="part"/> once per instance with the bound instanced program:
    /// <paramref name="instances"/> holds <see cref="InstanceLayout.Floats"/> floats an
    /// instance (see <see cref="InstanceLayout"/>). The instance attributes are switched off again after
    /// the draw, so the mesh's vertex array draws as before in a plain run.
    /// </summary>
    public unsafe void DrawInstanced(in RlMesh part, ReadOnlySpan<float> instances, int count, uint texture, bool mirrored, in Matrix4x4 viewProjection,
        PlanPass pass, ReadOnlySpan<int> planIndices, SceneProgram plain)
    {
        var program = m_program!;
        BindTexture(texture);
        SetMatrix(program.ViewProjection, SceneMatrices.ForRaylib(viewProjection));
        if (ledger.Recorder is { } recorder)
        {
            recorder.Know(plain);
            recorder.Instanced(in part, new InstancedDrawRecord(part.VaoId, program.Shader.Id, texture, plain.Shader.Id, mirrored, pass,
                planIndices[..count].ToArray(), instances[..(count * InstanceLayout.Floats)].ToArray()));
        }
        const int stride = InstanceLayout.Floats * sizeof(float);
        var bytes = count * stride;
        var buffer = InstanceBuffer(count * stride);
        Rlgl.EnableVertexArray(part.VaoId);
        fixed (float* data = instances) Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
        Rlgl.EnableVertexBuffer(buffer);
        for (var a = 0; a < ShaderSources.InstanceAttributes.Count; a++)
        {
            var location = (uint)(ShaderSources.InstanceAttributes.First + a);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, a * 4 * sizeof(float));
            Rlgl.SetVertexAttributeDivisor(location, 1);
            Rlgl.EnableVertexAttribute(location);
        }
        if (mirrored) Rlgl.SetCullFace(0);
        if (part.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, part.VertexCount, count);
        if (mirrored) Rlgl.SetCullFace(1);
        for (var a = 0; a < ShaderSources.InstanceAttributes.Count; a++)
        {
            var location = (uint)(ShaderSources.InstanceAttributes.First + a);
            Rlgl.SetVertexAttributeDivisor(location, 0);
            Rlgl.DisableVertexAttribute(location);
        }
        Rlgl.DisableVertexBuffer();
        Counted(in part, count);
    }

    /// <summary>The frame's next instance buffer, holding at least <paramref name="bytes"/>; made or grown on demand and kept.</summary>
    private unsafe uint InstanceBuffer(int bytes)
    {
        var index = m_runsThisFrame++;
        if (index == m_instanceBuffers.Count) m_instanceBuffers.Add((0, 0));
        var (id, capacity) = m_instanceBuffers[index];
        if (bytes <= capacity) return id;
        if (id != 0) Rlgl.UnloadVertexBuffer(id);
        capacity = Math.Max(bytes, capacity * 2);
        id = Rlgl.LoadVertexBuffer(null, capacity, true);
        m_instanceBuffers[index] = (id, capacity);
        return id;
    }

    private void BindTexture(uint texture)
    {
        if (texture == m_texture) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        ledger.Recorder?.BindTexture(texture);
        m_texture = texture;
    }

    private void Counted(in RlMesh part, int instances)
    {
        m_counts.Draws++;
        m_counts.Triangles += part.TriangleCount * instances;
        ref var counts = ref ledger.Counts;
        counts.MeshDraws++;
        counts.Instances += instances;
        counts.MeshTriangles += part.TriangleCount * instances;
    }

    /// <summary>Unbinds what the run bound, so raylib's own drawing finds the state it expects.</summary>
    public void End()
    {
        if (m_program is null) return;
        if (m_texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        ledger.Recorder?.Op(FrameOp.EndRun);
        m_program = null;
        m_texture = 0;
    }

    public void Dispose()
    {
        foreach (var (id, _) in m_instanceBuffers)
        {
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        }
        m_instanceBuffers.Clear();
    }
}

/// <summary>The per-material uniforms of a scene program.</summary>
internal readonly record struct MaterialValues(Vector4 Color, float Glossiness, Vector3 Emission);
