/*
 * Writes frame records to memory and reads them back, to show that writer and reader agree on the
 * binary layout. Reading is sequential, so the reader's calls must mirror the writer's in kind and
 * order; one mismatch would shift everything after it. Headers of another kind or version are
 * built by hand, and the scene values are checked through their float array alone.
 */
using System.Numerics;
using Ringspire.Engine.Raylib.DrawRecording;

namespace Ringspire.Engine.Tests.DrawRecording;

public sealed class FrameRecordFormatTests
{
    [Fact]
    public void What_is_written_reads_back_in_order_and_unchanged()
    {
        var model = Matrix4x4.CreateScale(1f, -2f, 3f) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);
        var draw = new MeshDrawRecord(11, 3, FrameRecorder.DefaultTexture, true, PlanPass.Transparent, 42,
            new Vector4(0.1f, 0.2f, 0.3f, 0.9f), 0.35f, new Vector3(0.5f, 0f, 0.25f), model);
        // Three plan indices go with three instances of 36 floats each, 108 values in all; Count
        // below must come back as 3.
        var instanced = new InstancedDrawRecord(12, 4, 7, 3, false, PlanPass.Opaque, [2, 5, 9], Enumerable.Range(0, 3 * 36).Select(i => i * 0.5f).ToArray());
        var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken, so nothing stays in a buffer. ToArray
        // still works on a closed MemoryStream.
        using (var writer = new FrameRecordWriter(stream))
        {
            writer.Header(720, 1280);
            // MeshDraw and Instanced write their own op first, which is why the reader meets
            // DrawMesh and DrawInstanced below; a uniform's op is written separately.
            writer.MeshDraw(in draw);
            writer.Instanced(instanced);
            writer.Op(FrameOp.Uniform);
            writer.Matrix(model);
            writer.Text("u_color");
            writer.UShorts([0, 2, 1, 65535]);
            writer.Bytes([1, 2, 3]);
            writer.Colour(10, 20, 30, 40);
            writer.Op(FrameOp.End);
        }

        using var reader = new FrameRecordReader(new MemoryStream(stream.ToArray()));
        Assert.Equal((720, 1280), reader.Header());
        Assert.Equal(FrameOp.DrawMesh, reader.Op());
        Assert.Equal(draw, reader.MeshDraw());
        Assert.Equal(FrameOp.DrawInstanced, reader.Op());
        var back = reader.Instanced();
        Assert.Equal((instanced.Mesh, instanced.Program, instanced.Texture, instanced.PlainProgram, instanced.Mirrored, instanced.Pass),
            (back.Mesh, back.Program, back.Texture, back.PlainProgram, back.Mirrored, back.Pass));
        // Arrays compare by reference inside a tuple, so these two are checked by content on their
        // own.
        Assert.Equal(instanced.PlanIndices, back.PlanIndices);
        Assert.Equal(instanced.Instances, back.Instances);
        Assert.Equal(3, back.Count);
        Assert.Equal(FrameOp.Uniform, reader.Op());
        Assert.Equal(model, reader.Matrix());
        Assert.Equal("u_color", reader.Text());
        Assert.Equal(new ushort[] { 0, 2, 1, 65535 }, reader.UShorts());
        Assert.Equal(new byte[] { 1, 2, 3 }, reader.Bytes());
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)40), reader.Colour());
        Assert.Equal(FrameOp.End, reader.Op());
    }

    [Theory]
    [InlineData(0x12345678u, FrameRecordWriter.Version)]
    [InlineData(FrameRecordWriter.Magic, FrameRecordWriter.Version + 1)]
    public void A_file_of_another_kind_or_version_is_refused(uint magic, int version)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // Lays out the header by hand: magic, version, then the two sizes. Each case spoils
            // just one of the first two, and the reader must answer null instead of throwing.
            w.Write(magic);
            w.Write(version);
            w.Write(720);
            w.Write(1280);
        }
        using var reader = new FrameRecordReader(new MemoryStream(stream.ToArray()));
        Assert.Null(reader.Header());
    }

    [Fact]
    public void Scene_values_survive_their_float_form()
    {
        // Six vectors of three, one of two and a single number make 21 floats. All differ, so two
        // swapped places cannot go unnoticed.
        var values = new SceneFrameValues(new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(7, 8, 9), new Vector3(10, 11, 12),
            new Vector3(13, 14, 15), new Vector3(16, 17, 18), new Vector2(19, 20), 21);
        var floats = values.ToFloats();
        Assert.Equal(SceneFrameValues.FloatCount, floats.Length);
        Assert.Equal(values, SceneFrameValues.FromFloats(floats));
    }
}
