/*
 * Checks the OnComplete overload that takes a state object and hands it back along with the
 * finished handle. A single static callback, s_note, adds each handle it receives to the Book
 * passed as state, so a test can count completions and see whose they were. The theory ends one
 * tween in several ways; the last test makes sure a reused tween has forgotten its earlier
 * callback and state.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class StatefulCompletionTests
{
    private sealed class Book
    {
        public readonly List<TweenHandle> Done = new();
    }

    /// <summary>
    /// Being static, the lambda can capture nothing, so the state argument is its only way to reach
    /// the book.
    /// </summary>
    private static readonly Action<object, TweenHandle> s_note = static (state, handle) => ((Book)state).Done.Add(handle);

    public static TheoryData<string, int> Endings => new()
    {
        // how the tween ends → completions heard
        { "runs out", 1 },
        { "completed", 1 },
        { "killed", 0 },
        { "killed completing", 1 },
        { "replaced by a plain callback", 0 },
        { "target destroyed", 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Completion_hands_over_the_state_and_the_finished_handle(string ending, int expected)
    {
        using var t = new TestRuntime();
        var obj = new SceneObject("tower");
        var book = new Book();
        var plain = 0;
        var drop = obj.Transform.TweenLocalMoveY(-1f, 0.5f).OnComplete(s_note, book);
        switch (ending)
        {
            case "runs out": t.Seconds(0.6); break;
            case "completed": drop.Complete(); break;
            case "killed": drop.Kill(); break;
            case "killed completing": drop.Kill(complete: true); break;
            case "replaced by a plain callback": drop.OnComplete(() => plain++); t.Seconds(0.6); Assert.Equal(1, plain); break;
            case "target destroyed": t.Runtime.Destroy(obj); t.Seconds(0.6); break;
        }
        // Extra frames give a late or second completion the chance to show up in the count.
        t.Frames(2);

        Assert.Equal(expected, book.Done.Count);
        if (expected == 1) Assert.Equal(drop, book.Done[0]);
        Assert.False(drop.IsActive);
    }

    [Fact]
    public void A_recycled_tween_does_not_call_the_old_state_callback()
    {
        using var t = new TestRuntime();
        var obj = new SceneObject("tower");
        var first = new Book();
        obj.Transform.TweenLocalMoveY(-1f, 0.1f).OnComplete(s_note, first);
        // The first tween must have finished before the next is made, or its object could not be
        // reused.
        t.Seconds(0.2);
        var again = 0;
        // The finished tween's pooled object serves the next one.
        obj.Transform.TweenLocalMoveY(-2f, 0.1f).OnComplete(() => again++);
        t.Seconds(0.2);

        Assert.Single(first.Done);
        Assert.Equal(1, again);
        Assert.Equal(-2f, obj.Transform.LocalPosition.Y, 4);
    }
}
