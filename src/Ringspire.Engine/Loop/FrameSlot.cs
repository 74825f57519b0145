namespace Ringspire.Engine.Loop;

/// <summary>
/// The named places in a frame where systems run, in the order they run. Systems in one slot run
/// in the order they were added.
/// </summary>
public enum FrameSlot
{
    /// <summary>Work posted from other threads, then the input queued since the last frame.</summary>
    Input,
    /// <summary>First-frame callbacks, then the fixed steps (0.02 s each, capped catch-up).</summary>
    FixedStep,
    /// <summary>Bodies move and contacts are reported (swept over the frame's game time).</summary>
    Physics,
    /// <summary>Every-frame callbacks.</summary>
    Update,
    /// <summary>Routines whose wait is over, then timed calls.</summary>
    Routines,
    /// <summary>After-every-frame callbacks.</summary>
    LateUpdate,
    /// <summary>Tweens.</summary>
    Tweens,
    /// <summary>UI layout, meshes and batches brought up to date.</summary>
    UILayout,
    /// <summary>The 3D scene: particles advance; what draws is known.</summary>
    Scene3D,
    /// <summary>Drawing (window runs only).</summary>
    Render,
    /// <summary>Routines waiting for the end of the frame (they see the finished frame).</summary>
    EndOfFrame,
    /// <summary>Deferred destruction, scene loads, the preference flush.</summary>
    Cleanup,
}

/// <summary>A part of the engine that runs once a frame in its slot.</summary>
public interface IFrameSystem
{
    void RunFrame(Runtime runtime);
}
