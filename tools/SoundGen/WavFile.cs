/*
 * Turns a Signal into the bytes of a WAVE file and compares two such byte arrays. Program encodes
 * each rendered clip, then writes the bytes or, in check mode, passes them to Matches with the
 * stored file. Matches relies on the layout Encode produces: a 44-byte header, then two-byte
 * little-endian samples.
 */
using System.Buffers.Binary;
using Ringspire.SoundGen.Dsp;

namespace Ringspire.SoundGen;

/// <summary>16-bit mono PCM WAVE files: the plainest format every player reads.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(Signal signal)
    {
        var samples = signal.Samples;
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the tag and this field itself, hence 8 less than the file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Signal.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Signal.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            // 1.0 becomes 32767 and -1.0 becomes -32767. Clamping before the cast holds louder
            // samples at the limit instead of letting them wrap.
            var v = (short)Math.Clamp(Math.Round(samples[i] * 32767.0), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], v);
        }
        return bytes;
    }

    /// <summary>
    /// Whether two encodings match to within <paramref name="tolerance"/> steps per sample: the
    /// maths library may round a last digit differently on another machine.
    /// </summary>
    public static bool Matches(byte[] expected, byte[] actual, int tolerance)
    {
        // Lengths go first, so a stored file cut short inside its header returns false before the
        // slice could throw.
        if (expected.Length != actual.Length || !expected.AsSpan(0, HeaderBytes).SequenceEqual(actual.AsSpan(0, HeaderBytes))) return false;
        for (var i = HeaderBytes; i + 1 < expected.Length; i += 2)
        {
            var a = BinaryPrimitives.ReadInt16LittleEndian(expected.AsSpan(i));
            var b = BinaryPrimitives.ReadInt16LittleEndian(actual.AsSpan(i));
            // The shorts are subtracted as int, so even 32767 against -32768 gives 65535 without
            // overflow.
            if (Math.Abs(a - b) > tolerance) return false;
        }
        return true;
    }
}
