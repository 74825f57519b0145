/*
 * Fills the command table that script lines are compiled against. Each registration works in two
 * stages: the outer lambda runs while the script is loaded and reads and checks the fields, and
 * the lambda it returns runs when the script runner reaches the line. Input steps queue an event
 * and return null, so the runner goes on to the next line at the same frame boundary, whereas
 * "frames", "seconds" and "key" hand back waits that hold it.
 */
using System.Globalization;
using Ringspire.Engine.Input;

namespace Ringspire.Scripting;

/// <summary>The commands every script can use: waiting, pointer and keys, the scene dump, quitting, and the UI and host commands.</summary>
internal static class BuiltInCommands
{
    // Far beyond any run, and small enough that the runner's frame and time counters cannot overflow.
    public const long MaxFrames = 1_000_000_000;
    public const double MaxSeconds = 10_000_000;

    /// <summary>
    /// Called from the static constructor of ScriptCommands, whose dictionary already exists by
    /// then because field initialisers run before the constructor's body.
    /// </summary>
    public static void RegisterAll()
    {
        ScriptCommands.Register("frames", args =>
        {
            var n = args.WholeNumber("n", min: 0);
            if (n > MaxFrames) throw new ScriptError(string.Create(CultureInfo.InvariantCulture, $"\"frames\": \"n\" must be at most {MaxFrames}"));
            // The runner adds n to its current frame count: n 3 at frame 10 holds the next line
            // until frame 13, and n 0 does not hold it at all.
            return _ => [ScriptWait.ForFrames(n)];
        });
        ScriptCommands.Register("seconds", args =>
        {
            var s = args.Number("s", min: 0);
            if (s > MaxSeconds) throw new ScriptError(string.Create(CultureInfo.InvariantCulture, $"\"seconds\": \"s\" must be at most {MaxSeconds}"));
            return _ => [ScriptWait.ForSeconds(s)];
        });
        ScriptCommands.Register("pointer-move", args =>
        {
            var x = args.Number("x", 0, 1);
            var y = args.Number("y", 0, 1);
            // The fractions are turned into pixels when the step runs, not at load, so the point
            // follows the screen size at that moment; x 0.5 on a width of 720 gives 360.
            return ctx => Act(() => ctx.Enqueue(InputEvent.Move(ctx.WindowPoint(x, y))));
        });
        ScriptCommands.Register("pointer-down", args =>
        {
            var button = args.OptionalName<PointerButton>("button") ?? PointerButton.Left;
            return ctx => Act(() => ctx.Enqueue(InputEvent.Down(button)));
        });
        ScriptCommands.Register("pointer-up", args =>
        {
            var button = args.OptionalName<PointerButton>("button") ?? PointerButton.Left;
            return ctx => Act(() => ctx.Enqueue(InputEvent.Up(button)));
        });
        ScriptCommands.Register("key-down", args =>
        {
            var key = RealKey(args);
            return ctx => Act(() => ctx.Enqueue(InputEvent.KeyPress(key)));
        });
        ScriptCommands.Register("key-up", args =>
        {
            var key = RealKey(args);
            return ctx => Act(() => ctx.Enqueue(InputEvent.KeyRelease(key)));
        });
        ScriptCommands.Register("key", args =>
        {
            var key = RealKey(args);
            var shift = args.OptionalFlag("shift") ?? false;
            return ctx => PressKey(ctx, key, shift);
        });
        ScriptCommands.Register("gamepad-down", args =>
        {
            var button = RealPadButton(args);
            return ctx => Act(() => ctx.Enqueue(InputEvent.PadPress(button)));
        });
        ScriptCommands.Register("gamepad-up", args =>
        {
            var button = RealPadButton(args);
            return ctx => Act(() => ctx.Enqueue(InputEvent.PadRelease(button)));
        });
        ScriptCommands.Register("dump-scene", _ => ctx => Act(() => SceneTreeDump.Emit(ctx.Runtime)));
        ScriptCommands.Register("quit", _ => ctx => Act(ctx.Runtime.Quit));
        // Registering a name again replaces its compiler without an error, so a command added in
        // these groups must not reuse a name from above unless it is meant to take over.
        UiCommands.RegisterAll();
        ViewCommands.RegisterAll();
        WaitCommand.Register();
        SceneCommands.Register();
        PauseCommands.Register();
        CrashCommands.Register();
        TimeScaleCommand.Register();
        WindowCommands.Register();
    }

    /// <summary>
    /// Key.None is a member of the enum, so the name lookup accepts "none"; the extra test turns it
    /// into a load error instead of an event for no key.
    /// </summary>
    private static Key RealKey(ScriptArgs args)
    {
        var key = args.Name<Key>("key");
        if (key == Key.None) throw new ScriptError($"\"{args.Command}\": \"key\" must name a real key");
        return key;
    }

    private static GamepadButton RealPadButton(ScriptArgs args)
    {
        var button = args.Name<GamepadButton>("button");
        if (button == GamepadButton.None) throw new ScriptError($"\"{args.Command}\": \"button\" must name a gamepad button (A, B, X, Y, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, RightTrigger)");
        return button;
    }

    /// <summary>Presses the key (inside Shift when asked) for one frame, then releases it over the next.</summary>
    private static IEnumerable<ScriptWait> PressKey(ScriptContext ctx, Key key, bool shift)
    {
        // Shift goes down before the key and comes up after it, so the key's press and release
        // both fall inside Shift.
        if (shift) ctx.Enqueue(InputEvent.KeyPress(Key.LeftShift));
        ctx.Enqueue(InputEvent.KeyPress(key));
        // The frame between press and release lets the game see the key held. Pressed at frame 10,
        // it is released at 11, and the next script line runs at 12.
        yield return ScriptWait.ForFrames(1);
        ctx.Enqueue(InputEvent.KeyRelease(key));
        if (shift) ctx.Enqueue(InputEvent.KeyRelease(Key.LeftShift));
        yield return ScriptWait.ForFrames(1);
    }

    /// <summary>
    /// Runs the action at once; the null tells the runner there is nothing to wait for.
    /// </summary>
    private static IEnumerable<ScriptWait>? Act(Action action)
    {
        action();
        return null;
    }
}
