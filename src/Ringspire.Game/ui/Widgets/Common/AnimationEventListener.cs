using Ringspire.Engine.Core;

namespace Common;

/// <summary>Hands animation events on to whoever set <see cref="onEvent"/>.</summary>
public class AnimationEventListener : Component
{
    private Action<string>? onEvent;

    public AnimationEventListener SetEvent(Action<string>? handle)
    {
        onEvent = handle;
        return this;
    }

    /// <summary>Called by an animation event with its text.</summary>
    public void OnEvent(string msg) => global::Common.GameCore.Callbacks.Run(onEvent, msg, $"animation event of \"{SceneObject.Name}\"");
}
