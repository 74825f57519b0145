using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Raylib;
using Ringspire.Engine.Raylib.Graphics3D;

namespace Ringspire.Bench;

/// <summary>Keeps what the window's renderer reported for the frame before each frame, so a run can print the last one.</summary>
public sealed class DrawCountHook(IFrameHook inner) : IFrameHook
{
    public SceneDrawCounts Last { get; private set; }

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        if (runtime.Renderer is RaylibRenderer renderer) Last = renderer.SceneCounts;
        inner.BeforeFrame(runtime, progress);
    }
}
