using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Backends;

/// <summary>Runs before every frame of a backend's loop (input scripts use it to act at frame boundaries).</summary>
public interface IFrameHook
{
    void BeforeFrame(Runtime runtime, RunProgress progress);
}
