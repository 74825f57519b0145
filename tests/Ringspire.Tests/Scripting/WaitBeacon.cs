using System.Text.Json.Nodes;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.Tests.Scripting;

/// <summary>Writes a "beacon" event {n, tag, even} on each frame listed in <see cref="frames"/>.</summary>
public sealed class WaitBeacon : Component
{
    public int[] frames = [];
    public string tag = "beacon";

    protected override void OnUpdate()
    {
        var runtime = Runtime.Current;
        var frame = runtime.Clock.FrameCount;
        if (Array.IndexOf(frames, (int)frame) < 0) return;
        runtime.Events.Emit("beacon", new JsonObject { ["n"] = frame, ["tag"] = tag, ["even"] = frame % 2 == 0 });
    }
}
