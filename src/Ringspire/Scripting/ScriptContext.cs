using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Scripting;

/// <summary>What a running script step may touch: the runtime, input injection and the event stream.</summary>
public sealed class ScriptContext
{
    public ScriptContext(Runtime runtime)
    {
        Runtime = runtime;
        Events = new ScriptEventWatch(runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>The events the <c>wait</c> command looks at (attached while the script runs).</summary>
    public ScriptEventWatch Events { get; }

    /// <summary>The script line being run (for messages).</summary>
    public int Line { get; internal set; }

    /// <summary>The window, for the window commands; null in headless runs.</summary>
    public Engine.Raylib.Window.IWindowControl? Window { get; internal set; }

    public void Enqueue(InputEvent e) => Runtime.Input.Enqueue(e);

    /// <summary>A point given as fractions of the game's area (0..1 from the top-left; the whole window when it is 9:16) in its pixels.</summary>
    public Vector2 WindowPoint(double x, double y) =>
        new((float)(x * Runtime.Screen.Width), (float)(y * Runtime.Screen.Height));
}
