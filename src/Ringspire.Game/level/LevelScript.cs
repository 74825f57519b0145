using System.Collections;
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Physics;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Tweens;
using Ringspire.Game.Level;

/// <summary>
/// Runs a level step by step: step k is tower k with ring k. It raises one tower at a time with its
/// ring, watches the step's count and the tower empty, walks the shooter on and raises the next;
/// the last step ends when the treasure has left its tower.
/// </summary>
public sealed class LevelScript : Component
{
    public const float TowerBaseHeight = 0.5f;
    public const float RiseSeconds = 2f;
    public const float RingRise = 0.006f;
    public const float RingRiseSeconds = 1f;
    public const float RingSegmentScaleY = 136f;
    public const float FireDelayAfterRise = 1f;

    private SequenceHandle m_stepSeq;

    /// <summary>The first tower has finished rising.</summary>
    public bool bStartAnimFinish;

    /// <summary>The current step is cleared and the shooter is walking on.</summary>
    public bool Finished;

    public SceneObject[] Towers = [];
    public PlayerController? playerControl;
    public Transform[] Positions = [];
    public SceneObject[] RotatingRings = [];

    /// <summary>Set by the shooter's walk when it arrives; consumed by the step check.</summary>
    public bool ReachedNext;

    /// <summary>Index of the current step.</summary>
    public int i;

    public int StepsInLevel;

    /// <summary>Segment switches of the rings (x: segment 0, y: segment 1; 1 is shown). Only the first pair is read.</summary>
    public List<Vector2> RingToActivate = new(4);

    public MeshRenderer[] ringMaterials = [];
    public Colour FinalColor = Colour.White;
    public Treasure? TreasureScript;
    public SceneObject? ConfetiEffect;

    // The ring mesh's slots: top and outer wall, inner wall and end caps, rim.
    private static readonly ColourRole[] s_ringRoles = [ColourRole.RingSolid, ColourRole.GapEdge, ColourRole.RingRim];

    private MovePlayer? m_walk;
    private bool m_destroyed;

    protected override void OnCreate()
    {
        m_onStepRisen = OnStepRisen;
        PrepareInvoke(nameof(Change));
        foreach (var tower in Towers)
        {
            if (tower is null) continue;
            tower.Transform.LocalPosition = new Vector3(0f, TowerBaseHeight, 0f);
            tower.SetActive(false);
            PrepareTower(tower);
        }
        var notices = NoticeCenter.instance;
        notices.Register(ENotice.GameStart, HandleNotice);
        notices.Register(ENotice.GameBeforeEnd, HandleNotice);
        notices.Register(ENotice.ObstacleDestroy, HandleNotice);

        var colours = LevelColours.Instance;
        foreach (var renderer in ringMaterials)
        {
            if (renderer is null) continue;
            var slots = renderer.Materials;
            for (var k = 0; k < slots.Length && k < s_ringRoles.Length; k++) colours.Register(slots[k], s_ringRoles[k]);
            if (renderer.SceneObject.GetComponent<Collider>() is null) continue;
            var s = renderer.Transform.LocalScale;
            renderer.Transform.LocalScale = new Vector3(s.X, RingSegmentScaleY, s.Z);
        }

        if (playerControl is not null)
        {
            playerControl.Level = this;
            m_walk = playerControl.SceneObject.GetComponent<MovePlayer>();
            if (m_walk is not null) m_walk.Level = this;
        }
        if (TreasureScript is not null)
        {
            TreasureScript.Level = this;
            TreasureScript.Init();
        }

        var total = 0;
        foreach (var tower in Towers)
        {
            if (tower is not null) total += tower.Transform.ChildCount - 1;
        }
        var model = GameModel.Instance;
        model.totalToDestroy = total + (TreasureScript?.TreasureHealth ?? 0);
        model.BeDestroyed = 0;
    }

    /// <summary>
    /// What a tower's time in play needs is made with the level, while it waits switched off: the
    /// blocks' knock-outs, the pieces' material copies and every renderer's own materials.
    /// </summary>
    private static void PrepareTower(SceneObject tower)
    {
        ObstacleDestroy.Prepare(tower.Transform);
        tower.GetComponent<ApplyMaterial>()?.Prepare();
        foreach (var renderer in tower.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) _ = renderer.Materials;
    }

    /// <summary>Sets up the first step; its tower rises while the home screen is shown.</summary>
    protected override void OnStart()
    {
        RingToActivate.Clear();
        RingToActivate.Add(new Vector2(1f, 0f));
        StepsInLevel = Towers.Length;
        if (!HasStep(i))
        {
            Log.ContentError($"level \"{SceneObject.Scene?.Name}\" has no tower and ring for step {i}; it cannot be played");
            return;
        }
        var gm = GameManager._gameManager;
        var tower = Towers[i];
        var ring = RotatingRings[i];
        ShowSegments(ring);
        if (gm is not null) gm.CurrentObstaclestoDestroy = tower.Transform.ChildCount - 1;
        bStartAnimFinish = false;
        tower.SetActive(true);

        var rise = Rise(tower, EaseType.InSine, ring, EaseType.OutQuad);
        m_stepSeq = rise;
        rise.OnComplete(() =>
        {
            if (m_destroyed)
            {
                Log.Error("LevelScript destroyed");
                return;
            }
            if (RingToActivate[0].X == 1f) SetSlotColour(i, 0, FinalColor);
            if (ring.Transform.ChildCount > 1) ring.Transform.GetChild(1).SceneObject.SetActive(false);
            bStartAnimFinish = true;
        });
    }

    protected override void OnDestroy()
    {
        m_destroyed = true;
        TreasureScript?.DeInit();
        var notices = NoticeCenter.instance;
        notices.Remove(ENotice.GameStart, HandleNotice);
        notices.Remove(ENotice.GameBeforeEnd, HandleNotice);
        notices.Remove(ENotice.ObstacleDestroy, HandleNotice);
        if (m_stepSeq.IsActive) m_stepSeq.Kill();
    }

    public void HandleNotice(ENotice type, Notice notice)
    {
        switch (type)
        {
            case ENotice.GameStart: OnStartGame(); break;
            case ENotice.GameBeforeEnd: OnBeforeGameEnd(); break;
            case ENotice.ObstacleDestroy: OnObstacleDestroy(); break;
        }
    }

    /// <summary>Opens the in-game screen and lets play begin once the first tower is up.</summary>
    public void OnStartGame()
    {
        UIMgr.Instance.GetView<GameView>().Open();
        StartRoutine(WaitForStart());
    }

    public IEnumerator WaitForStart()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (!bStartAnimFinish) continue;
            if (GameManager._gameManager is { } gm)
            {
                gm.GameStarted = true;
                gm.CanFire = true;
            }
            BulletScript.bOnRevival = false;
            LevelEvents.LevelStarted(SceneObject.Scene?.Name ?? Runtime.Scenes.ActiveScene.Name);
            yield break;
        }
    }

    public void OnBeforeGameEnd() => SetRingShown(i, false);

    /// <summary>With one piece left the ring goes, so the last piece is shot with the way clear.</summary>
    public void OnObstacleDestroy()
    {
        if (HasStep(i) && Towers[i].Transform.ChildCount == 1) SetRingShown(i, false);
    }

    /// <summary>Sets up a later step: its tower and ring rise, play resumes when the tower is in place.</summary>
    public void SpawnLevel(int index)
    {
        var gm = GameManager._gameManager;
        if (gm is not null) gm.GameStarted = false;
        if (index >= StepsInLevel) return;
        if (!HasStep(index))
        {
            Log.ContentError($"level \"{SceneObject.Scene?.Name}\" has no tower and ring for step {index}");
            return;
        }
        var tower = Towers[index];
        var ring = RotatingRings[index];
        ShowSegments(ring);
        if (gm is not null) gm.CurrentObstaclestoDestroy = tower.Transform.ChildCount - 1;
        tower.SetActive(true);

        var rise = Rise(tower, EaseType.OutQuad, ring, EaseType.InSine);
        rise.OnComplete(m_onStepRisen ??= OnStepRisen);

        if (i == StepsInLevel - 1 && gm is not null && TreasureScript is not null)
            gm.CurrentObstaclestoDestroy += TreasureScript.TreasureHealth;
    }

    // One delegate for every later step's rise, made with the level: a step change in play makes no new one.
    private Action? m_onStepRisen;

    private void OnStepRisen()
    {
        Invoke(nameof(Change), FireDelayAfterRise);
        SetSlotColour(i, 0, FinalColor);
        if (GameManager._gameManager is { } manager) manager.GameStarted = true;
    }

    /// <summary>Firing is allowed again.</summary>
    public void Change()
    {
        if (GameManager._gameManager is { } gm) gm.CanFire = true;
    }

    /// <summary>The step check, after every per-frame update.</summary>
    protected override void OnLateUpdate()
    {
        var gm = GameManager._gameManager;
        if (gm is null || gm.LevelComplere) return;
        if (HasStep(i) && Towers[i].Transform.ChildCount == 0 && !Finished && gm.CurrentObstaclestoDestroy <= 0)
            ClearStep(gm);
        if (ReachedNext)
        {
            ReachedNext = false;
            Finished = false;
            i += 1;
            SpawnLevel(i);
        }
    }

    private void ClearStep(GameManager gm)
    {
        SetSlotColour(i, 0, Colour.White);
        SetSlotColour(i, 2, Colour.White);
        var step = i;
        if (i == StepsInLevel - 1)
        {
            SetRingShown(i, false);
            Log.Info("Level Complete");
            gm.LevelComplere = true;
            // The end of a level reaches the disk with this frame, whatever the write cadence.
            Runtime.Prefs.WriteSoon();
            playerControl?.BossLevel?.SetActive(false);
            gm.GameStarted = false;
        }
        else
        {
            if (playerControl is not null) playerControl.IsMoving = true;
            Finished = true;
            SetRingShown(i, false);
            if (m_walk.Alive()) m_walk!.StartWalk(MovePlayer.StepDelay);
            else Log.ContentError("the shooter has no walk (MovePlayer); it stays at this step");
            GameControl.Instance.OnStepFinish();
        }
        LevelEvents.StepCleared(step);
    }

    /// <summary>The tower rises by its pieces but one over 2 s; its ring rises 0.006 with it, over 1 s.</summary>
    private static SequenceHandle Rise(SceneObject tower, EaseType towerEase, SceneObject ring, EaseType ringEase)
    {
        var t = tower.Transform;
        var r = ring.Transform;
        return Tween.Sequence()
            .Append(t.TweenLocalMoveY(t.LocalPosition.Y + t.ChildCount - 1, RiseSeconds).SetEase(towerEase))
            .Join(r.TweenLocalMoveY(r.LocalPosition.Y + RingRise, RingRiseSeconds).SetEase(ringEase));
    }

    private bool HasStep(int step) =>
        (uint)step < (uint)Towers.Length && (uint)step < (uint)RotatingRings.Length && Towers[step] is not null && RotatingRings[step] is not null;

    /// <summary>Shows or hides the ring's two segments by the first pair of <see cref="RingToActivate"/>.</summary>
    private void ShowSegments(SceneObject ring)
    {
        var pair = RingToActivate.Count > 0 ? RingToActivate[0] : new Vector2(1f, 0f);
        var rt = ring.Transform;
        if (rt.ChildCount > 0) rt.GetChild(0).SceneObject.SetActive(pair.X == 1f);
        if (rt.ChildCount > 1) rt.GetChild(1).SceneObject.SetActive(pair.Y == 1f);
    }

    private void SetRingShown(int step, bool shown)
    {
        if ((uint)step < (uint)RotatingRings.Length) RotatingRings[step]?.SetActive(shown);
    }

    private void SetSlotColour(int step, int slot, Colour colour)
    {
        if ((uint)step >= (uint)ringMaterials.Length || !ringMaterials[step].Alive()) return;
        var materials = ringMaterials[step].Materials;
        if (slot < materials.Length && materials[slot] is not null) LevelColours.Instance.SetStandard(materials[slot], colour);
    }
}
