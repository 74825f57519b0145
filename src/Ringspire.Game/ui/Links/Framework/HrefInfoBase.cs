using Ringspire.Engine.UI;

namespace Common.GameCore;

/// <summary>Where one link of a link text lies: its vertex range, its name and the boxes a tap can hit.</summary>
public class HrefInfoBase
{
    /// <summary>First vertex of the link (four per character of the laid-out text, tags included).</summary>
    public int startIndex;

    /// <summary>Last vertex of the link.</summary>
    public int endIndex;

    /// <summary>The href value reported when the link is tapped.</summary>
    public string name = string.Empty;

    /// <summary>The link asked for its underline to sit lower.</summary>
    public bool isAddUnderLineDistance;

    /// <summary>One rectangle per line the link covers, in the element's own space.</summary>
    public readonly List<UIRect> boxes = new();

    /// <summary>
    /// Follows a run of characters at <paramref name="at"/> of the output text growing by
    /// <paramref name="delta"/>: a link that starts with the run keeps its start and stretches.
    /// </summary>
    internal virtual void Shift(int at, int delta)
    {
        if (startIndex > at * 4) startIndex += delta * 4;
        if (endIndex >= at * 4) endIndex += delta * 4;
    }

    internal virtual void Reset()
    {
        startIndex = 0;
        endIndex = 0;
        name = string.Empty;
        isAddUnderLineDistance = false;
        boxes.Clear();
    }
}

/// <summary>Raised with the name of the link tapped.</summary>
public sealed class HrefClickEvent : ValueEvent<string>
{
}
