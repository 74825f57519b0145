using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// Turns its object in fixed steps on unscaled time, the classic busy indicator; keeps turning
/// while the game's time is paused.
/// </summary>
public sealed class UISpinner : Component
{
    /// <summary>Degrees per step; negative turns clockwise.</summary>
    public float stepDegrees = -45f;

    /// <summary>Seconds between steps.</summary>
    public float stepSeconds = 0.1f;

    private float m_elapsed;
    private float m_angle;

    protected override void OnUpdate()
    {
        if (stepSeconds <= 0f) return;
        m_elapsed += Runtime.Clock.UnscaledDeltaTime;
        if (m_elapsed < stepSeconds) return;
        var steps = (int)(m_elapsed / stepSeconds);
        m_elapsed -= steps * stepSeconds;
        m_angle = (m_angle + steps * stepDegrees) % 360f;
        Transform.LocalRotation = Rotation.Euler(0f, 0f, m_angle);
    }
}
