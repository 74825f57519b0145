namespace Ringspire.Desktop;

/// <summary>The player's language as the desktop's menus read it: a message by key, and word when the language changed.</summary>
public interface IMenuTexts
{
    /// <summary>The message in the language shown now; empty when there is none (the menu then shows its English text).</summary>
    string Get(string key);

    /// <summary>Raised after the player's language changed, so the menu reads its texts again.</summary>
    event Action? Changed;
}
