namespace Ringspire.Engine.UI;

/// <summary>The system clipboard as text. The window backend installs its own; headless runs keep text in memory.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives only inside this process.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_text = string.Empty;

    public string GetText() => m_text;

    public void SetText(string text) => m_text = text ?? string.Empty;
}
