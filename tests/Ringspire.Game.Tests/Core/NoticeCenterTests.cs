/*
 * Describes how notices are delivered by the framework's centre, keyed by int, and by the game's
 * own centre, keyed by ENotice. Dispatch is synchronous: handlers run in registration order inside
 * SentNotification, and an exception in one goes straight back to the poster. Most tests record
 * calls in a list and compare it after posting. Each creates its own GameTestRuntime before
 * touching the centres.
 */
using FrameworkCenter = Common.GameCore.NoticeCenter;

namespace Ringspire.Game.Tests.Core;

public sealed class NoticeCenterTests
{
    private sealed class Listener
    {
        public readonly List<string> Log = new();
        public FrameworkCenter? Center;
        public bool RemoveSelf;

        /// <summary>
        /// A null payload formats as empty text, so notice 1 without a payload is logged as "1:".
        /// </summary>
        public void HandleNotice(int id, object? payload)
        {
            Log.Add($"{id}:{payload}");
            if (RemoveSelf) Center!.Remove(id, HandleNotice);
        }
    }

    [Fact]
    public void A_handler_registered_twice_and_removed_once_is_called_once()
    {
        using var t = new GameTestRuntime();
        var center = FrameworkCenter.instance;
        var l = new Listener();
        center.Register(9, l.HandleNotice);
        center.Register(9, l.HandleNotice);
        // Each use of the method group makes a separate delegate, so removal has to match by
        // target and method, not by reference. It takes out one registration only.
        center.Remove(9, l.HandleNotice);
        center.SentNotification(9, "x");
        Assert.Equal(["9:x"], l.Log);
    }

    [Fact]
    public void Dispatch_uses_the_list_of_its_start_and_nested_notices_complete_first()
    {
        using var t = new GameTestRuntime();
        var center = FrameworkCenter.instance;
        var order = new List<string>();
        var self = new Listener { Center = center, RemoveSelf = true };
        center.Register(1, self.HandleNotice);
        // During the first dispatch the first listener removes itself, yet this handler still
        // runs. The "late" handler added here must wait for the next dispatch, while notice 2
        // finishes before this call returns.
        center.Register(1, (id, _) =>
        {
            order.Add("second");
            center.Register(1, (_, _) => order.Add("late"));
            center.SentNotification(2, null);
        });
        center.Register(2, (_, _) => order.Add("nested"));

        center.SentNotification(1, null);
        Assert.Equal(["1:"], self.Log);
        Assert.Equal(["second", "nested"], order);

        order.Clear();
        // The list now holds this second handler and one "late" handler. Another "late" is
        // registered during this round but not called, so it appears once.
        center.SentNotification(1, null);
        Assert.Single(self.Log);
        Assert.Equal(["second", "nested", "late"], order);
    }

    [Fact]
    public void A_failing_listener_stops_the_dispatch_and_reaches_the_poster()
    {
        using var t = new GameTestRuntime();
        var center = FrameworkCenter.instance;
        var reached = false;
        center.Register(5, (_, _) => throw new InvalidOperationException("boom"));
        center.Register(5, (_, _) => reached = true);
        Assert.Throws<InvalidOperationException>(() => center.SentNotification(5, null));
        Assert.False(reached);
    }

    [Fact]
    public void Last_removal_forgets_the_id_and_unknown_ids_are_dropped()
    {
        using var t = new GameTestRuntime();
        var center = FrameworkCenter.instance;
        var l = new Listener();
        center.Register(7, l.HandleNotice);
        center.Remove(7, l.HandleNotice);
        Assert.False(center.HasListeners(7));
        // Removing again and posting an id with no listeners must both pass without an exception.
        center.Remove(7, l.HandleNotice);
        center.SentNotification(1002, null);
        Assert.Empty(l.Log);
    }

    [Fact]
    public void Game_center_is_separate_and_posts_the_all_zero_record()
    {
        using var t = new GameTestRuntime();
        var seen = new List<(ENotice, Notice)>();
        NoticeCenter.instance.Register(ENotice.GameLoad, (id, n) => seen.Add((id, n)));
        NoticeCenter.instance.Register(ENotice.GameStart, (id, n) => seen.Add((id, n)));
        // Uses the same number as the game's id, which shows that the centres do not share
        // listeners.
        FrameworkCenter.instance.SentNotification((int)ENotice.GameLoad, null);
        Assert.Empty(seen);

        NoticeCenter.instance.SentNotification(ENotice.GameLoad);
        NoticeCenter.instance.SentNotification(ENotice.GameStart);
        Assert.Equal([ENotice.GameLoad, ENotice.GameStart], seen.Select(s => s.Item1));
        // Posting without a record delivers one with W = 0, whereas a constructed Notice carries
        // the identity rotation with W = 1.
        Assert.Equal(0f, seen[0].Item2.GetQuaternion().W);
        Assert.Equal(1f, new Notice(3).GetQuaternion().W);
        Assert.True(Notice.TRUE.GetBool());
    }
}
