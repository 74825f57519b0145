/*
 * Reveals a growing prefix of the text in the input field, paced by unscaled time, so a slow frame
 * may add several characters at once.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Gallery;

/// <summary>Focuses the input field on its object and types a text into it, one character at a time.</summary>
public sealed class GalleryTyping : Component
{
    [StoredField] private string text = string.Empty;
    [StoredField] private float secondsPerCharacter = 0.06f;

    private InputField? m_field;
    private float m_elapsed;
    private int m_typed;

    protected override void OnStart()
    {
        m_field = SceneObject.GetComponent<InputField>();
        m_field?.Activate();
    }

    protected override void OnUpdate()
    {
        if (m_field is null || m_typed >= text.Length) return;
        m_elapsed += Runtime.Clock.UnscaledDeltaTime;
        // The + 1 makes the first character due on the first update: at 0.06 s each, 0.15 s gives
        // 2 + 1 = 3. The floor keeps a zero or negative pace from dividing by zero.
        var due = Math.Min(text.Length, (int)(m_elapsed / Math.Max(0.001f, secondsPerCharacter)) + 1);
        if (due == m_typed) return;
        m_typed = due;
        m_field.Text = text[..due];
        m_field.CaretPosition = due;
    }
}
