using System.Collections;
using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Tweens;
using Ringspire.Game.Level;

/// <summary>
/// The treasure on the last tower. Balls wear its health down; at 0 it opens: it jumps up and
/// drops back, leaves the tower (which lets the level finish), flips its lid towards the shooter,
/// shows its contents and the confetti, and hands over to the settlement 4.2 s after the last hit.
/// When a level starts it dresses its contents for the level's reward mode.
/// </summary>
public sealed class Treasure : Component
{
    public const float JumpHeight = 10f;

    public int TreasureHealth;
    public bool Complete;

    /// <summary>Not read.</summary>
    public int DiamondToEarn;

    /// <summary>Shown once the treasure opens.</summary>
    public SceneObject? DiamondObj;

    /// <summary>Shown while the treasure is closed.</summary>
    public SceneObject? DiamondObj2;

    /// <summary>The lid, turning about its hinge.</summary>
    public SceneObject? TrunkDoor;

    /// <summary>The level controller that owns this treasure (set when it starts listening).</summary>
    internal LevelScript? Level { get; set; }

    public void Init() => NoticeCenter.instance.Register(ENotice.GameLoad, HandleNotice);

    public void DeInit() => NoticeCenter.instance.Remove(ENotice.GameLoad, HandleNotice);

    public void HandleNotice(ENotice type, Notice notice)
    {
        if (type == ENotice.GameLoad) OnGameLoad();
    }

    /// <summary>Puts in the closed and the opened contents of the level's reward mode.</summary>
    public void OnGameLoad()
    {
        Log.Error("OnGameLoad");
        var (showPath, openedPath) = GameModel.Instance.Mode switch
        {
            CashMode.Point => ("Prefabs/TokenToSHow", "Prefabs/TokenToExplode"),
            CashMode.Cash => ("Prefabs/CashToSHow", "Prefabs/CashToExplode"),
            _ => ((string?)null, (string?)null),
        };
        if (showPath is not null && ResMgr.Instance.LoadPrefab(showPath) is { } show)
        {
            var shown = Instantiator.Instantiate(show, Transform);
            DiamondObj2?.SetActive(false);
            DiamondObj2 = shown;
        }
        if (openedPath is not null && ResMgr.Instance.LoadPrefab(openedPath) is { } opened)
        {
            var inside = Instantiator.Instantiate(opened, Transform);
            inside.SetActive(false);
            DiamondObj = inside;
        }
    }

    // The opening's routine, steps and waits, made when the level starts so the last blow allocates nothing.
    private Routine? m_opening;
    private IEnumerator? m_openingSteps;
    private readonly WaitSeconds m_jump = new(1f);
    private readonly WaitSeconds m_drop = new(0.2f);
    private readonly WaitSeconds m_lid = new(1f);
    private readonly WaitSeconds m_shown = new(2f);

    protected override void OnStart()
    {
        DiamondObj?.SetActive(false);
        DiamondObj2?.SetActive(true);
        m_opening ??= ReserveRoutine();
        // Made, not begun: its body runs from the routine's first step.
        m_openingSteps ??= FinalAct();
    }

    protected override void OnUpdate()
    {
        if (Complete || TreasureHealth > 0) return;
        Complete = true;
        if (m_opening is not null && m_openingSteps is not null) StartRoutine(m_opening, m_openingSteps);
        else StartRoutine(FinalAct());
        m_openingSteps = null;
        GameControl.Instance.OnPreFinish();
        LevelEvents.TreasureBroken();
    }

    /// <summary>The opening: 1 s up, 0.2 s down, 1 s for the lid, 2 s with the contents shown, then the settlement.</summary>
    public IEnumerator FinalAct()
    {
        var level = Level.Alive() ? Level : Runtime.Scenes.FindComponent<LevelScript>();
        var rings = level?.ringMaterials;
        if (rings is { Length: > 0 } && rings[^1].Alive() && rings[^1].Materials is { Length: > 0 } slots) slots[0].Color = Colour.White;

        var t = Transform;
        var top = t.LocalPosition.Y + JumpHeight;
        t.TweenLocalMoveY(top, m_jump.Seconds).SetEase(EaseType.Linear);
        yield return m_jump;

        t.TweenLocalMoveY(top - JumpHeight, m_drop.Seconds).SetEase(EaseType.InQuad);
        yield return m_drop;

        // Leaving the tower empties it, which lets the level controller finish the level.
        t.SetParent(null);
        if (TrunkDoor.Alive())
        {
            var lid = TrunkDoor!.Transform;
            var angles = lid.LocalEulerAngles;
            lid.TweenLocalRotate(new Vector3(t.LocalEulerAngles.X - 90f, angles.Y, angles.Z), m_lid.Seconds);
        }
        if (level?.playerControl is { } shooter && shooter.IsAlive)
            t.WorldRotation = Rotation.LookRotation(shooter.Transform.Position - t.Position);
        yield return m_lid;

        DiamondObj?.SetActive(true);
        DiamondObj2?.SetActive(false);
        level?.ConfetiEffect?.SetActive(true);
        yield return m_shown;

        GameControl.Instance.OnGameFinish();
        SoundManager._soundManager?.play("Win");
    }
}
