namespace Ringspire.Engine.UI;

/// <summary>
/// How the per-character and per-vertex buffers of texts and meshes grow and shrink. Small ones
/// double as usual and are kept, so steady use allocates nothing; past <see cref="Threshold"/>
/// elements a buffer grows to what is asked plus an eighth, and is given back once it is mostly
/// empty, so a long text costs about its own size — not a power-of-two multiple of it, and nothing
/// once it is gone.
/// </summary>
internal static class LargeBuffers
{
    public const int Threshold = 8192;

    /// <summary>The capacity to grow to from <paramref name="current"/> to hold <paramref name="needed"/>.</summary>
    public static int Grown(int current, int needed)
    {
        if (needed <= current) return current;
        return needed > Threshold ? needed + needed / 8 : Math.Max(needed, Math.Min(Threshold, current * 2));
    }

    /// <summary>Whether a buffer of <paramref name="capacity"/> that now holds <paramref name="used"/> should be given back.</summary>
    public static bool TooBig(int capacity, int used) => capacity > Threshold && used < capacity / 4;

    /// <summary>An array that holds <paramref name="needed"/> elements (its contents are not kept when it is replaced).</summary>
    public static void Fit<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) array = new T[Grown(array.Length, needed)];
        else if (TooBig(array.Length, needed)) array = new T[Grown(0, needed)];
    }

    /// <summary>Grows <paramref name="array"/> to hold <paramref name="needed"/>, keeping its contents.</summary>
    public static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Grown(array.Length, needed));
    }

    /// <summary>Gives back most of a large array that now holds only <paramref name="used"/> elements, keeping them.</summary>
    public static void Trim<T>(ref T[] array, int used)
    {
        if (TooBig(array.Length, used)) Array.Resize(ref array, Grown(0, Math.Max(used, 64)));
    }

    /// <summary>A list large enough for <paramref name="needed"/>, grown in one step.</summary>
    public static void Reserve<T>(List<T> list, int needed)
    {
        if (list.Capacity < needed) list.Capacity = Grown(list.Capacity, needed);
    }

    /// <summary>Gives back most of a large list that now holds few elements.</summary>
    public static void Trim<T>(List<T> list)
    {
        if (TooBig(list.Capacity, list.Count)) list.Capacity = list.Count;
    }
}
