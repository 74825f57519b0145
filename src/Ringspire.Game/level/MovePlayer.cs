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

    /// <summary>The wait between a cleared step and the walk to the next.</summary>
    public const float StepDelay = 1f;

    /// <summary>The waypoint walked to.</summary>
    public int Index;

    public Transform[] Pos = [];

    /// <summary>Turning speed.</summary>
    public float damping = 6f;

    private LevelScript? m_level;
    private PlayerController? m_shooter;
    private Routine? m_walk;
    private readonly WalkSteps m_steps;

    public MovePlayer() => m_steps = new WalkSteps(this);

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
        m_walk ??= ReserveRoutine();
    }

    /// <summary>Waits <paramref name="delay"/> seconds, walks the next two waypoints and reports the arrival.</summary>
    public IEnumerator Move(float delay) => new WalkSteps(this, delay);

    /// <summary>
    /// Starts the walk (<see cref="Move"/>) on this shooter's own routine and steps, so a step
    /// change in play allocates nothing; a walk asked for while one is under way gets its own.
    /// </summary>
    public void StartWalk(float delay)
    {
        m_walk ??= ReserveRoutine();
        if (m_walk.IsRunning || m_steps.Walking)
        {
            StartRoutine(Move(delay));
            return;
        }
        m_steps.Restart(delay);
        StartRoutine(m_walk, m_steps);
    }

    // The walk's waits, shared by every walk (a routine keeps its own deadline).
    private readonly WaitSeconds m_leg = new(LegSeconds);
    private WaitSeconds m_delay = new(StepDelay);

    private WaitSeconds DelayOf(float seconds)
    {
        if (m_delay.Seconds != seconds) m_delay = new WaitSeconds(seconds);
        return m_delay;
    }

    private void BeginLegs(GameManager? gm)
    {
        if (gm is null) return;
        gm.CanFire = false;
        if (gm.CurrentStep >= 1) Index += 1;
    }

    private void Arrive(GameManager? gm)
    {
        if (Level is { } level) level.ReachedNext = true;
        if (m_shooter is not null) m_shooter.IsMoving = false;
        if (gm is not null) gm.CurrentStep += 1;
        ConfirmRotation();
    }

    /// <summary>
    /// The walk's steps: the delay, the first leg, the second leg, the arrival. Written out by hand
    /// so one instance can walk again and again.
    /// </summary>
    private sealed class WalkSteps : IEnumerator
    {
        private readonly MovePlayer m_walker;
        private float m_delaySeconds;
        private int m_state;
        private GameManager? m_gm;

        public WalkSteps(MovePlayer walker, float delay = 0f)
        {
            m_walker = walker;
            m_delaySeconds = delay;
        }

        /// <summary>Started and not over.</summary>
        public bool Walking => m_state is > 0 and < Done;

        private const int Done = 4;

        public object? Current { get; private set; }

        public void Restart(float delay)
        {
            m_delaySeconds = delay;
            Reset();
        }

        public void Reset()
        {
            m_state = 0;
            m_gm = null;
            Current = null;
        }

        public bool MoveNext()
        {
            var w = m_walker;
            switch (m_state)
            {
                case 0:
                    m_state = 1;
                    Current = w.DelayOf(m_delaySeconds);
                    return true;
                case 1:
                    if (w.Index >= w.Pos.Length) return Stop();
                    m_gm = GameManager._gameManager;
                    w.BeginLegs(m_gm);
                    if (!w.WalkTo(w.Index)) return Stop();
                    m_state = 2;
                    Current = w.m_leg;
                    return true;
                case 2:
                    w.Index += 1;
                    if (!w.WalkTo(w.Index)) return Stop();
                    m_state = 3;
                    Current = w.m_leg;
                    return true;
                case 3:
                    var gm = m_gm;
                    Stop();
                    w.Arrive(gm);
                    return false;
                default:
                    return false;
            }
        }

        private bool Stop()
        {
            m_state = Done;
            Current = null;
            m_gm = null;
            return false;
        }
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
