using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// Issues uploaded meshes with the scene programs as raylib's DrawMesh does (model, normal and
/// model-view-projection matrices, the colour, gloss and emission uniforms, the main texture in
/// slot 0), but leaves the program and texture bound from one draw to the next: a run of draws
/// with one program binds it once, and a uniform or texture is only sent again when it changed.
/// raylib's DrawMesh binds the program for each uniform it is given and again for the draw.
/// </summary>
internal sealed class MeshRun
{
    private SceneProgram? m_program;
    private uint m_texture;
    private SceneDrawCounts m_counts;

    public SceneDrawCounts Counts => m_counts;

    public void ResetCounts() => m_counts = default;

    /// <summary>Binds <paramref name="program"/> unless it is bound already; true when it was bound now.</summary>
    public bool Use(SceneProgram program)
    {
        if (ReferenceEquals(m_program, program)) return false;
        End();
        Rlgl.EnableShader(program.Shader.Id);
        m_counts.ProgramBinds++;
        m_program = program;
        return true;
    }

    /// <summary>Sets a uniform of the bound program.</summary>
    public unsafe void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location < 0) return;
        Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    /// <summary>Draws <paramref name="part"/> with the bound program; <paramref name="model"/> and <paramref name="viewProjection"/> are row-vector matrices in the window's frame.</summary>
    public unsafe void Draw(in RlMesh part, in MaterialValues values, uint texture, in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        var program = m_program!;
        if (!program.Applied.Equals(values))
        {
            if (program.Applied.Color != values.Color) Set(program.Color, values.Color, ShaderUniformDataType.Vec4);
            if (program.Applied.Glossiness != values.Glossiness) Set(program.Glossiness, values.Glossiness, ShaderUniformDataType.Float);
            if (program.Applied.Emission != values.Emission) Set(program.Emission, values.Emission, ShaderUniformDataType.Vec3);
            program.Applied = values;
        }
        if (texture != m_texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            m_texture = texture;
        }
        if (program.Model >= 0) Rlgl.SetUniformMatrix(program.Model, SceneMatrices.ForRaylib(model));
        // The normal matrix is the inverse transpose; in raylib's layout that is the inverse itself.
        if (program.Normal >= 0) Rlgl.SetUniformMatrix(program.Normal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        if (program.Mvp >= 0) Rlgl.SetUniformMatrix(program.Mvp, SceneMatrices.ForRaylib(model * viewProjection));
        // A mirrored object (negative scale) turns its fronts around once more.
        var mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        Rlgl.EnableVertexArray(part.VaoId);
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
        if (mirrored) Rlgl.SetCullFace(1);
        m_counts.Draws++;
        m_counts.Triangles += part.TriangleCount;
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
        m_program = null;
        m_texture = 0;
    }
}

/// <summary>The per-material uniforms of a scene program.</summary>
internal readonly record struct MaterialValues(Vector4 Color, float Glossiness, Vector3 Emission);
