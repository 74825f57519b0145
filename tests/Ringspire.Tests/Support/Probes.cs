using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Tests.Support;

/// <summary>Loads the scene named <see cref="next"/> on its first frame.</summary>
public sealed class SceneHop : Component
{
    public string next = string.Empty;

    protected override void OnStart()
    {
        if (next.Length > 0) Runtime.Current.Scenes.LoadScene(next);
    }
}

/// <summary>What the input looked like in one frame, as a component saw it.</summary>
public readonly record struct InputSample(long Frame, Vector2 Pointer, bool LeftHeld, bool RightHeld, bool BackPressed, bool SpaceHeld);

/// <summary>Records the input state every frame (tests read <see cref="Samples"/>).</summary>
public sealed class InputProbe : Component
{
    // One list per test: tests run side by side, each in its own flow of control.
    private static readonly AsyncLocal<List<InputSample>?> s_samples = new();

    public static List<InputSample> Samples => s_samples.Value ??= new();

    protected override void OnUpdate()
    {
        var runtime = Runtime.Current;
        var input = runtime.Input;
        Samples.Add(new InputSample(runtime.Clock.FrameCount, input.PointerPosition, input.IsButtonHeld(PointerButton.Left),
            input.IsButtonHeld(PointerButton.Right), input.BackPressed, input.IsKeyHeld(Key.Space)));
    }
}

/// <summary>Writes a preference when the application quits, so tests can see the shutdown happened and was saved.</summary>
public sealed class QuitNote : Component
{
    public const string Key = "quit_note";

    protected override void OnApplicationQuit() => Runtime.Current.Prefs.SetInt(Key, 1);
}
