using Ringspire.Game.UI.Shared;

namespace Common.GameCore;

/// <summary>Listener of the framework notice center: the notice id and its payload (possibly null).</summary>
public delegate void NoticeCallback(int id, object? payload);

/// <summary>
/// The framework's event bus: notices are plain integer ids with an object payload, dispatched
/// synchronously to every listener of the id in registration order.
/// </summary>
public sealed class NoticeCenter : NoticeCenterCore<int, NoticeCallback>
{
    public static NoticeCenter instance => Ringspire.Engine.Core.Singleton<NoticeCenter>.Instance;

    /// <summary>
    /// Calls every listener of the id before returning, over the list of the dispatch's start;
    /// a failing listener stops the dispatch and the error reaches the poster.
    /// </summary>
    public void SentNotification(int id, object? payload)
    {
        if (TryGetListeners(id, out var callbacks)) callbacks(id, payload);
    }
}
