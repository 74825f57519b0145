using Ringspire.Engine.Input;

namespace Ringspire.Scripting;

/// <summary>The commands every script can use: waiting, pointer and keys, the scene dump, quitting, and the UI and host commands.</summary>
internal static class BuiltInCommands
{
    public static void RegisterAll()
    {
        ScriptCommands.Register("frames", args =>
        {
            var n = args.WholeNumber("n", min: 0);
            return _ => [ScriptWait.ForFrames(n)];
        });
        ScriptCommands.Register("seconds", args =>
        {
            var s = args.Number("s", min: 0);
            return _ => [ScriptWait.ForSeconds(s)];
        });
        ScriptCommands.Register("pointer-move", args =>
        {
            var x = args.Number("x", 0, 1);
            var y = args.Number("y", 0, 1);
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
        ScriptCommands.Register("dump-scene", _ => ctx => Act(() => SceneTreeDump.Emit(ctx.Runtime)));
        ScriptCommands.Register("quit", _ => ctx => Act(ctx.Runtime.Quit));
        UiCommands.RegisterAll();
        ViewCommands.RegisterAll();
        WaitCommand.Register();
        SceneCommands.Register();
        PauseCommands.Register();
    }

    private static Key RealKey(ScriptArgs args)
    {
        var key = args.Name<Key>("key");
        if (key == Key.None) throw new ScriptError($"\"{args.Command}\": \"key\" must name a real key");
        return key;
    }

    private static IEnumerable<ScriptWait>? Act(Action action)
    {
        action();
        return null;
    }
}
