/*
 * Converts between PNG files and arrays of Pixel by way of raylib images. Those images live in
 * native memory, so both methods unload them in a finally block; Read answers null for a missing
 * or undecodable file.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Tests.Smoke;

/// <summary>Reads and writes PNG pictures through raylib's image functions, which need no window.</summary>
public static class PngFile
{
    // raylib reports every file it touches; only problems are worth a line here.
    static PngFile() => RL.SetTraceLogLevel(TraceLogLevel.Warning);

    public static unsafe Pixel[]? Read(string path, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(path)) return null;
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image)) return null;
        try
        {
            width = image.Width;
            height = image.Height;
            // The colours are a second native buffer, separate from the image, so they need their
            // own unload once copied.
            var colours = RL.LoadImageColors(image);
            var pixels = new Pixel[width * height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = new Pixel(colours[i].R, colours[i].G, colours[i].B, colours[i].A);
            RL.UnloadImageColors(colours);
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public static unsafe bool Write(string path, Pixel[] pixels, int width, int height)
    {
        var image = RL.GenImageColor(width, height, Color.Black);
        try
        {
            // GenImageColor makes four-byte RGBA pixels, which lets the data be addressed as
            // Color; pixels must hold width * height entries, row by row.
            var data = (Color*)image.Data;
            for (var i = 0; i < pixels.Length; i++) data[i] = new Color(pixels[i].R, pixels[i].G, pixels[i].B, pixels[i].A);
            return RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
