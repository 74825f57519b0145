namespace Ringspire.Engine.Diagnostics;

/// <summary>
/// Things the player must be told even with the log switched off (their progress was set aside,
/// say). Each notice is raised at once, for the executable to print, and also kept until the game
/// can show it on screen, which it may only do once its interface is up. One per runtime
/// (<c>Runtime.Services</c>).
/// </summary>
public sealed class PlayerNotices
{
    private readonly Queue<PlayerNotice> m_unshown = new();

    /// <summary>Raised on the thread that posts, once per notice.</summary>
    public event Action<PlayerNotice>? Posted;

    public void Post(PlayerNotice notice)
    {
        m_unshown.Enqueue(notice);
        Posted?.Invoke(notice);
    }

    /// <summary>The oldest notice not yet shown on screen; false when there is none.</summary>
    public bool TryTakeUnshown(out PlayerNotice notice) => m_unshown.TryDequeue(out notice!);
}

/// <param name="Line">The full text, for standard error (paths in full).</param>
/// <param name="Short">The text shown on screen, short enough for a toast.</param>
public sealed record PlayerNotice(string Line, string Short);
