using Raylib_cs;

// Opens a window as the game does (resizable, multisampled, high-DPI aware), draws one frame,
// says so on standard error in the game's words, and closes. With --headless it only says so.
if (!args.Contains("--headless"))
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
    Raylib.InitWindow(720, 1280, "Minimal");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(30, 18, 80, 255));
    Raylib.DrawText("one frame", 40, 40, 40, Color.RayWhite);
    Raylib.EndDrawing();
}
Console.Error.WriteLine("ringspire: first frame presented");
Console.Error.Flush();
if (!args.Contains("--headless")) Raylib.CloseWindow();
