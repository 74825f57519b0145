using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Withdraw;

/// <summary>The random numbers of the withdrawal module; replaceable so queues can be replayed.</summary>
public interface IWithdrawRandom
{
    /// <summary>Uniform whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; the minimum when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>A seedable source; <see cref="Current"/> is the one this run uses.</summary>
public sealed class WithdrawRandom : IWithdrawRandom
{
    private readonly Random m_random;

    /// <summary>Draws from the current run's random source.</summary>
    public WithdrawRandom() => m_random = Runtime.Current.Random;

    public WithdrawRandom(int seed) => m_random = new Random(seed);

    /// <summary>The source of this run; tests replace it.</summary>
    public static IWithdrawRandom Current
    {
        get => Singleton<Slot>.Instance.Source;
        set => Singleton<Slot>.Instance.Source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : m_random.Next(minInclusive, maxExclusive);

    internal sealed class Slot
    {
        public IWithdrawRandom Source = new WithdrawRandom();
    }
}
