/*
 * Keeps a set of toggles down to a single one that is on. Toggles add themselves when they are
 * enabled and remove themselves when disabled, so the list holds them in registration order. When
 * a toggle turns on, its Set calls NotifyToggleOn, which calls Set(false) on the others; when one
 * is about to turn off, Set asks IsOnlyOneOn whether it must refuse.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> off, exactly one once any is.</summary>
public sealed class ToggleGroup : Component
{
    [StoredField] private bool allowSwitchOff;

    private readonly List<Toggle> m_toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    public IReadOnlyList<Toggle> Toggles => m_toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in m_toggles)
        {
            if (t.IsOn) return true;
        }
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? FirstActive()
    {
        foreach (var t in m_toggles)
        {
            if (t.IsOn) return t;
        }
        return null;
    }

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        // Toggle.Set refuses to turn off the last one on, so the rule is lifted for the loop and
        // then put back. The loop runs over a copy because value handlers may change the
        // membership.
        var allow = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in m_toggles.ToArray()) t.Set(false, notify);
        allowSwitchOff = allow;
    }

    internal void Register(Toggle toggle)
    {
        if (!m_toggles.Contains(toggle)) m_toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => m_toggles.Remove(toggle);

    internal bool IsOnlyOneOn(Toggle toggle)
    {
        foreach (var t in m_toggles)
        {
            if (t != toggle && t.IsOn) return false;
        }
        return toggle.IsOn;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in m_toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            // IsOnlyOneOn looks just at registered toggles; were the one turning on not
            // registered, t would count as the last and refuse to go off.
            var allow = allowSwitchOff;
            allowSwitchOff = true;
            t.Set(false, notify);
            allowSwitchOff = allow;
        }
    }

    protected override void OnStart()
    {
        // Turning on the first registered toggle goes through IsOn, so its listeners are told.
        if (allowSwitchOff || AnyTogglesOn() || m_toggles.Count == 0) return;
        m_toggles[0].IsOn = true;
    }
}
