using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>
/// Alpha, interactivity and hit-testing for a whole subtree. Values multiply (alpha) or combine
/// (flags) with the groups above unless <see cref="IgnoreParentGroups"/> is set. Alpha is applied
/// when batching, so fading a subtree rebuilds no meshes.
/// </summary>
public sealed class CanvasGroup : Component
{
    [StoredField] private float alpha = 1f;
    [StoredField] private bool interactable = true;
    [StoredField] private bool blocksRaycasts = true;
    [StoredField] private bool ignoreParentGroups;

    private float m_fadeFrom;
    private float m_fadeTo;
    private float m_fadeDuration;
    private float m_fadeElapsed;
    private bool m_fading;

    public float Alpha
    {
        get => alpha;
        set
        {
            m_fading = false;
            alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>Fades <see cref="Alpha"/> to <paramref name="target"/> over <paramref name="seconds"/> of unscaled time.</summary>
    public void FadeTo(float target, float seconds)
    {
        target = Math.Clamp(target, 0f, 1f);
        if (seconds <= 0f)
        {
            Alpha = target;
            return;
        }
        m_fadeFrom = alpha;
        m_fadeTo = target;
        m_fadeDuration = seconds;
        m_fadeElapsed = 0f;
        m_fading = true;
    }

    public bool IsFading => m_fading;

    protected override void OnEnable() => UISystem.Of(this)?.MarkStructureDirty();

    protected override void OnDisable() => UISystem.Of(this)?.MarkStructureDirty();

    protected internal override void OnUpdate()
    {
        if (!m_fading) return;
        m_fadeElapsed += Runtime.Clock.UnscaledDeltaTime;
        var t = Math.Clamp(m_fadeElapsed / m_fadeDuration, 0f, 1f);
        alpha = m_fadeFrom + (m_fadeTo - m_fadeFrom) * t;
        if (t >= 1f) m_fading = false;
    }
}
