using Common.GameCore;
using Ringspire.Game.Data;

namespace Ringspire.Desktop;

/// <summary>The game's message table in the player's language, the way the game's own texts read it.</summary>
internal sealed class GameMenuTexts : IMenuTexts
{
    private Action? m_changed;
    private bool m_following;

    public string Get(string key) => ConfigMgr.Instance.GetMessage(key);

    public event Action? Changed
    {
        add
        {
            m_changed += value;
            // Follows the language once someone listens, inside the run (the language belongs to it).
            if (m_following) return;
            m_following = true;
            GameLanguage.Instance.Changed += _ => m_changed?.Invoke();
        }
        remove => m_changed -= value;
    }
}
