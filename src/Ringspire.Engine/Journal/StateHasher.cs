/*
 * Each overload reduces its value to one or more 64-bit words for Add(ulong), which folds them low
 * byte first into the single running hash, so the same values in another order give another
 * result.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ringspire.Engine.Journal;

/// <summary>A 64-bit FNV-1a fold of the values it is given, exact to the bit.</summary>
public sealed class StateHasher
{
    private const ulong Prime = 1099511628211UL;
    private ulong m_hash = 14695981039346656037UL;

    public ulong Value => m_hash;

    public void Add(ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            m_hash ^= (byte)(value >> (8 * i));
            m_hash *= Prime;
        }
    }

    public void Add(long value) => Add(unchecked((ulong)value));

    /// <summary>
    /// Widened without sign: -1 as an int adds 0x00000000FFFFFFFF, as a long all ones.
    /// </summary>
    public void Add(int value) => Add(unchecked((ulong)(uint)value));

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add(Unsafe.BitCast<float, uint>(value));

    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>
    /// The length goes first so that "ab", "c" and "a", "bc" differ; null adds -1, which no length
    /// can be.
    /// </summary>
    public void Add(string? text)
    {
        if (text is null)
        {
            Add(-1);
            return;
        }
        Add(text.Length);
        foreach (var c in text) Add((int)c);
    }

    private void Add(uint value) => Add((ulong)value);
}
