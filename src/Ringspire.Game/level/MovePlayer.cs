using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Tweens;

/// <summary>
/// The shooter's walk between steps: two legs of 1 s each along the level's waypoints (0 and 1
/// on the first walk, then 2 and 3, …), turning towards the next waypoint while it goes.
/// </summary>
public sealed class MovePlayer : Component
{
    public const float LegSeconds = 1f;

    /// <summary>The waypoint walked to.</summary>
    public int Index;

    public Transform[] Pos = [];

    /// <summary>Turning speed.</summary>
    public float damping = 6f;

    private LevelScript? m_level;
    private PlayerController? m_shooter;

    internal LevelScript? Level
    {
        get
        {
            if (!m_level.Alive()) m_level = Runtime.Scenes.FindComponent<LevelScript>();
            return m_level;
        }
        set => m_level = value;
    }

    protected override void OnStart()
    {
        if (Level?.Positions is { } positions) Pos = positions;
        m_shooter = SceneObject.GetComponent<PlayerController>();
    }

    /// <summary>Waits <paramref name="delay"/> seconds, walks the next two waypoints and reports the arrival.</summary>
    public IEnumerator Move(float delay)
    {
        yield return new WaitSeconds(delay);
        if (Index >= Pos.Length) yield break;
        var gm = GameManager._gameManager;
        if (gm is not null)
        {
            gm.CanFire = false;
            if (gm.CurrentStep >= 1) Index += 1;
        }
        if (!WalkTo(Index)) yield break;
        yield return new WaitSeconds(LegSeconds);
        Index += 1;
        if (!WalkTo(Index)) yield break;
        yield return new WaitSeconds(LegSeconds);

        if (Level is { } level) level.ReachedNext = true;
        if (m_shooter is not null) m_shooter.IsMoving = false;
        if (gm is not null) gm.CurrentStep += 1;
        ConfirmRotation();
    }

    /// <summary>Faces along the last leg: from waypoint <see cref="Index"/> − 1 to <see cref="Index"/>.</summary>
    public void ConfirmRotation()
    {
        if (Index < 1 || Index >= Pos.Length) return;
        Transform.WorldRotation = Rotation.LookRotation(Pos[Index].Position - Pos[Index - 1].Position);
    }

    protected override void OnLateUpdate()
    {
        var gm = GameManager._gameManager;
        if (gm is null || gm.CanFire || (uint)Index >= (uint)Pos.Length) return;
        if (m_shooter is not { IsMoving: true }) return;
        var toward = Pos[Index].Position - Transform.Position;
        // Standing on the waypoint there is no direction left to turn to.
        if (toward.LengthSquared() < 1e-8f) return;
        var dt = Runtime.Clock.DeltaTime;
        Transform.WorldRotation = Rotation.Slerp(Transform.WorldRotation, Rotation.LookRotation(toward), dt * damping);
    }

    private bool WalkTo(int index)
    {
        if (index >= Pos.Length || Pos[index] is null)
        {
            Log.ContentError($"the shooter's walk needs waypoint {index}, but the level gives {Pos.Length}");
            return false;
        }
        Transform.TweenMove(Pos[index].Position, LegSeconds).SetEase(EaseType.Linear);
        return true;
    }
}
