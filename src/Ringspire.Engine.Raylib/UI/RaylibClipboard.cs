/*
 * Passes clipboard text between the UI and raylib, turning null into an empty string in both
 * directions.
 */
using Ringspire.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.UI;

/// <summary>The desktop clipboard, for input fields.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);
}
