/*
 * Emits level progress as JSON events, but only while the running game's log is listening: each
 * emitter asks Listening first, so without a runtime or a listener no payload is built and the
 * stored level number is not read.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using Ringspire.Engine.Diagnostics;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Level;

/// <summary>The level's entries in the run's event stream; each carries the stored level number.</summary>
internal static class LevelEvents
{
    public static void LevelStarted(string scene)
    {
        if (Listening(out var events)) events.Emit("level-started", new JsonObject { ["level"] = Level, ["scene"] = scene });
    }

    public static void StepCleared(int step)
    {
        if (Listening(out var events)) events.Emit("step-cleared", new JsonObject { ["level"] = Level, ["step"] = step });
    }

    public static void RingHit(int step)
    {
        if (Listening(out var events)) events.Emit("ring-hit", new JsonObject { ["level"] = Level, ["step"] = step });
    }

    public static void TreasureBroken()
    {
        if (Listening(out var events)) events.Emit("treasure-broken", new JsonObject { ["level"] = Level });
    }

    private static int Level => PlayerPrefsMgr.Instance.LevelNumber;

    private static bool Listening([NotNullWhen(true)] out EventLog? events)
    {
        events = Runtime.CurrentOrNull?.Events;
        // The pattern also fails on null, so true guarantees a usable log, as NotNullWhen promises
        // the callers that use it without a check.
        return events is { IsListening: true };
    }
}
