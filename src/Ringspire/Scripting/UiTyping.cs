using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Scripting;

/// <summary>Types text into the focused input field as typed characters, so the field edits as it does for a player.</summary>
public static class UiTyping
{
    public static IEnumerable<ScriptWait> Run(ScriptContext context, string text)
    {
        if (FocusedField(context.Runtime) is null)
            throw new ScriptError("no input field has the focus; click one first");
        foreach (var rune in text.EnumerateRunes()) context.Enqueue(InputEvent.Char(rune.Value));
        yield return ScriptWait.ForFrames(1);
    }

    public static InputField? FocusedField(Runtime runtime) =>
        UISystem.For(runtime).EventSystem?.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true } field ? field : null;
}
