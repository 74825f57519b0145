/*
 * Checks that reduced motion cuts tweens marked as decoration to a quarter of their time and
 * leaves play timings alone. Tweens are built on scene transforms, a TestRuntime is stepped at 60
 * frames a second, and frame counts or transform values are compared. FramesToComplete does the
 * counting for finite tweens. The endless pulse and the sequence are stepped by hand instead,
 * because their values along the way matter as well as their end.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class ReducedMotionTests
{
    /// <summary>Frames until the tween completes (its completion callback runs), at 60 a second.</summary>
    private static int FramesToComplete(bool reduced, bool decoration, float seconds, float delay = 0f)
    {
        using var t = new TestRuntime();
        t.Runtime.Motion.Reduced = reduced;
        var tr = new SceneObject("a").Transform;
        var done = false;
        var tween = tr.TweenLocalMoveX(1f, seconds).SetEase(EaseType.Linear).SetDelay(delay).OnComplete(() => done = true);
        if (decoration) tween.AsDecoration();
        var frames = 0;
        // The cap turns a tween that never completes into a wrong frame count, so the test fails
        // instead of hanging.
        while (!done && frames < 10_000)
        {
            t.Frames(1);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Counts round up to the first frame at or past the end: 0.175 s is 10.5 frames, so 11, and
    /// 0.04 s is 2.4 frames, so 3.
    /// </summary>
    [Theory]
    // reduced, decoration, seconds, delay, frames to the end
    [InlineData(false, false, 1f, 0f, 60)]
    [InlineData(true, false, 1f, 0f, 60)]     // a play timing: untouched
    [InlineData(false, true, 1f, 0f, 60)]     // decoration with full motion: untouched
    [InlineData(true, true, 1f, 0f, 15)]      // decoration, reduced: a quarter
    [InlineData(true, true, 0.2f, 0.5f, 11)]  // its delay shortens too: (0.5 + 0.2) / 4 s
    [InlineData(true, false, 0.04f, 0f, 3)]   // a short play step stays exactly as long
    public void Only_decoration_is_shortened(bool reduced, bool decoration, float seconds, float delay, int frames)
    {
        Assert.Equal(frames, FramesToComplete(reduced, decoration, seconds, delay));
    }

    [Fact]
    public void Endless_decoration_rests_at_its_start_and_resumes_when_motion_is_back()
    {
        using var t = new TestRuntime();
        var chest = new SceneObject("chest").Transform;
        var pulse = chest.TweenScale(1.3f, 0.5f).SetLoops(-1, LoopType.Yoyo).AsDecoration();
        var play = new SceneObject("ring").Transform;
        play.TweenScale(2f, 1f).SetEase(EaseType.Linear).SetLoops(-1, LoopType.Yoyo);

        t.Frames(10);
        Assert.True(chest.LocalScale.X > 1.05f);

        t.Runtime.Motion.Reduced = true;
        for (var i = 0; i < 120; i++)
        {
            t.Frames(1);
            Assert.Equal(Vector3.One, chest.LocalScale);
        }
        Assert.True(pulse.IsActive);
        // After 130 frames in all, the one-second yoyo is 10 frames into its third leg, near 1.17.
        // A total of 120 would have put it back at 1 and proved nothing.
        Assert.NotEqual(1f, play.LocalScale.X);

        t.Runtime.Motion.Reduced = false;
        t.Frames(10);
        Assert.True(chest.LocalScale.X > 1.05f);
    }

    [Fact]
    public void A_decorative_sequence_plays_faster_while_its_steps_keep_their_shares()
    {
        using var t = new TestRuntime();
        t.Runtime.Motion.Reduced = true;
        var frame = new SceneObject("frame").Transform;
        frame.LocalScale = new Vector3(0.001f);
        var done = false;
        Tween.Sequence()
            .Append(frame.TweenScale(1.1f, 0.2f).SetEase(EaseType.Linear))
            .Append(frame.TweenScale(1f, 0.05f).SetEase(EaseType.Linear))
            .AsDecoration()
            .OnComplete(() => done = true);

        t.Frames(3); // 0.05 s of play time = 0.2 s of the sequence: the overshoot is reached
        Assert.Equal(1.1f, frame.LocalScale.X, 2);
        // The fourth frame takes the sequence to about 0.267 s, past its full 0.25 s, so it
        // completes here.
        t.Frames(1);
        Assert.True(done);
        Assert.Equal(1f, frame.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 0.125f)]
    public void Effect_code_asks_for_its_decorative_lengths(bool reduced, float seconds, float expected)
    {
        var motion = new MotionSettings { Reduced = reduced };
        Assert.Equal(expected, motion.Decoration(seconds), 5);
    }
}
