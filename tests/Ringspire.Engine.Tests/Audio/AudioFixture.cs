/*
 * Builds what the audio tests run on: WAVE files made in memory or on disk, and a runtime whose
 * content folder holds three clips. AudioBed hands TestRuntime a callback that writes the clips,
 * then adds a source on an object named speaker. Disposing the bed disposes the runtime.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Tests.Audio;

/// <summary>WAVE files of a chosen length, written the way common tools lay them out.</summary>
internal static class TestWav
{
    public static byte[] Bytes(double seconds, int sampleRate = 8000, int channels = 1, int bits = 16,
        bool listChunkFirst = false, uint? declaredDataSize = null)
    {
        var blockAlign = channels * bits / 8;
        // Rounding to whole sample frames keeps the data a multiple of blockAlign: 0.5 s at 8000
        // Hz, mono, 16 bits is 4000 frames of 2 bytes, so 8000 bytes of data in a file of 8044.
        var dataBytes = (int)Math.Round(seconds * sampleRate) * blockAlign;
        // The optional LIST chunk has an 8-byte header and 6 bytes left at zero, which moves the
        // data chunk from offset 36 to 50.
        var extra = listChunkFirst ? 8 + 6 : 0;
        var bytes = new byte[44 + extra + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte header.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        var at = 36;
        if (listChunkFirst)
        {
            "LIST"u8.CopyTo(s[at..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], 6);
            at += 8 + 6;
        }
        "data"u8.CopyTo(s[at..]);
        // A declared size changes only this field, so the header can disagree with the bytes
        // really present.
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], declaredDataSize ?? (uint)dataBytes);
        return bytes;
    }

    public static void Write(string root, string relative, double seconds)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Bytes(seconds));
    }
}

/// <summary>A runtime with a few clips of known length and a source ready to play them.</summary>
public sealed class AudioBed : IDisposable
{
    public AudioBed()
    {
        T = new TestRuntime(root =>
        {
            TestWav.Write(root, "Audio/Half.wav", 0.5);
            TestWav.Write(root, "Audio/Second.wav", 1.0);
            // Plain text under an audio name gives a clip whose length no header tells.
            TestRuntime.WriteFile(root, "Audio/Tune.ogg", "not really a compressed stream");
        });
        Source = new SceneObject("speaker").AddComponent<AudioSource>();
    }

    public TestRuntime T { get; }
    public AudioSource Source { get; }
    public HeadlessAudioPlayer Player => (HeadlessAudioPlayer)T.Runtime.Audio;

    public AudioClip Clip(string path) => T.Runtime.Resources.Load<AudioClip>(path)!;

    /// <summary>Creates live objects from a stored tree, as a scene load would.</summary>
    public SceneObject Build(string json) =>
        TreeReader.Instantiate(new JsonArray(JsonNode.Parse(json)), T.Runtime.Resources, null)[0];

    public void Dispose() => T.Dispose();
}
