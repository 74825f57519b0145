using System.Text.Json.Nodes;
using Ringspire.Engine.Raylib.Window;

namespace Ringspire.Scripting;

/// <summary>
/// The window as the player handles it: <c>{"cmd":"window-move","x":40,"y":30}</c>,
/// <c>{"cmd":"window-size","width":900,"height":600}</c>, <c>{"cmd":"window-close"}</c> (the
/// close button), and <c>{"cmd":"dump-window"}</c>, which writes a <c>window</c> event with the
/// placement, the mode and the game's area. Full screen is switched with the keys (<c>key-down</c>
/// F11). In a headless run they stop the script: there is no window.
/// </summary>
internal static class WindowCommands
{
    public static void Register()
    {
        ScriptCommands.Register("window-move", args =>
        {
            var x = (int)args.WholeNumber("x", -WindowStateFile.MaxCoordinate, WindowStateFile.MaxCoordinate);
            var y = (int)args.WholeNumber("y", -WindowStateFile.MaxCoordinate, WindowStateFile.MaxCoordinate);
            return ctx =>
            {
                Window(ctx, "window-move").Move(x, y);
                return [ScriptWait.ForFrames(1)];
            };
        });
        ScriptCommands.Register("window-size", args =>
        {
            var width = (int)args.WholeNumber("width", 1, WindowStateFile.MaxSize);
            var height = (int)args.WholeNumber("height", 1, WindowStateFile.MaxSize);
            return ctx =>
            {
                Window(ctx, "window-size").Resize(width, height);
                return [ScriptWait.ForFrames(1)];
            };
        });
        ScriptCommands.Register("window-close", _ => ctx =>
        {
            Window(ctx, "window-close").Close();
            return [ScriptWait.ForFrames(1)];
        });
        ScriptCommands.Register("dump-window", _ => ctx =>
        {
            var window = Window(ctx, "dump-window");
            var state = window.State;
            var frame = window.Frame;
            ctx.Runtime.Events.Emit("window", new JsonObject
            {
                ["x"] = state.Windowed.X,
                ["y"] = state.Windowed.Y,
                ["width"] = state.Windowed.Width,
                ["height"] = state.Windowed.Height,
                ["fullscreen"] = state.Fullscreen,
                ["surface"] = new JsonArray(frame.SurfaceWidth, frame.SurfaceHeight),
                ["area"] = new JsonArray(frame.X, frame.Y, frame.Width, frame.Height),
            });
            return null;
        });
    }

    private static IWindowControl Window(ScriptContext context, string command) =>
        context.Window ?? throw new ScriptError($"\"{command}\" needs the window; this run is headless");
}
