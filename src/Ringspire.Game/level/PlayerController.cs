using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Physics;
using Ringspire.Engine.UI;
using Ringspire.Game.Flow.Dialogs;
using Ringspire.Game.Data;

/// <summary>
/// The shooter: while the player holds the pointer (or Space) it fires a ball every 0.07 s at the
/// current tower, optionally draining a heat budget; it shows the step's counter and, on the last
/// step, the boss badge. It stays hidden until the game starts.
/// </summary>
public sealed class PlayerController : Component
{
    public const float StartForce = 70f;
    public const float StartFireRate = 0.07f;

    /// <summary>Balls made when the level starts (misses fly for three seconds, so a volley keeps many in the air).</summary>
    public const int PrewarmedBalls = 16;

    /// <summary>Treasure flashes made when the level starts (one lives half a second; the bot fires every 0.07 s).</summary>
    public const int PrewarmedFlashes = 8;

    /// <summary>Reward bursts of each kind made when the level starts.</summary>
    public const int PrewarmedBursts = 2;

    /// <summary>Finished tweens of each kind kept ready when the level starts (every hit swells and fades something).</summary>
    public const int PrewarmedTweens = 32;
    public const string BossMessage = "BOSS_LEVEL_TEXT";

    /// <summary>Firing drains a heat budget of <see cref="maxTime"/> seconds.</summary>
    public bool hasCold;

    /// <summary>The shooter's body, the child "Cube".</summary>
    public SceneObject? playerGo;

    /// <summary>Muzzle: balls leave at its position and rotation and fly along its forward axis.</summary>
    public Transform? ShootPosition;

    /// <summary>Not read.</summary>
    public float ShootDelay;

    public SceneObject? BulletPrefab;

    /// <summary>Not read.</summary>
    public SceneObject? ObstacleToDestroy;

    /// <summary>Shows the hits still counted on the step; its parent is the counter panel.</summary>
    public Text? CurrentObstacleToDestroytext;

    /// <summary>Heat gauge.</summary>
    public Image? TimeImage;

    /// <summary>Seconds between two balls.</summary>
    public float fireRate;

    /// <summary>Game time from which the next ball may leave.</summary>
    public float nextFire;

    /// <summary>Ball speed.</summary>
    public float force;

    public float maxTime;

    /// <summary>Heat budget left, in seconds.</summary>
    public float timefirfire;

    /// <summary>Not read.</summary>
    public Transform? Player;

    /// <summary>Not read (the walk is found on the shooter by type).</summary>
    public MovePlayer? movePlayer;

    /// <summary>Walking between steps.</summary>
    public bool IsMoving;

    /// <summary>Badge shown during the last step.</summary>
    public SceneObject? BossLevel;

    private LevelScript? m_level;
    private int m_shownCount = int.MinValue;

    /// <summary>The level controller (found in the scene unless it introduced itself; looked for at most every 60 frames while there is none).</summary>
    internal LevelScript? Level
    {
        get
        {
            if (m_level.Alive()) return m_level;
            var frame = Runtime.Clock.FrameCount;
            if (frame < m_nextLevelSearch) return null;
            m_nextLevelSearch = frame + 60;
            m_level = Runtime.Scenes.FindComponent<LevelScript>();
            return m_level;
        }
        set => m_level = value;
    }

    private long m_nextLevelSearch;

    private SceneObject? CounterPanel => CurrentObstacleToDestroytext.Alive() ? CurrentObstacleToDestroytext!.Transform.Parent?.SceneObject : null;

    protected override void OnStart()
    {
        force = StartForce;
        fireRate = StartFireRate;
        // A level's play keeps at most a few balls in flight: they are made now, not at the first shots.
        if (BulletPrefab is not null) BulletScript.Prewarm(BulletPrefab, PrewarmedBalls);
        // Room for twice as many balls: a volley can outlast the prewarmed ones.
        Runtime.Physics.Reserve(2 * PrewarmedBalls);
        // So are the hit effects: a volley at the treasure flashes several times at once.
        if (GameManager._gameManager?.RedYelloBox is { } flash) Ringspire.Game.Level.EffectParking.Instance.Prewarm(flash, PrewarmedFlashes);
        ParticleManager.Instance.Prewarm(PrewarmedBursts);
        Runtime.Tweens.Reserve(PrewarmedTweens, running: 8 * PrewarmedTweens);
        NoticeCenter.instance.Register(ENotice.GameStart, HandleNotice);
        Init();
        LabelBossBadge();
        m_onLanguage ??= _ => LabelBossBadge();
        GameLanguage.Instance.Changed += m_onLanguage;
    }

    protected override void OnDestroy()
    {
        NoticeCenter.instance.Remove(ENotice.GameStart, HandleNotice);
        if (m_onLanguage is not null) GameLanguage.Instance.Changed -= m_onLanguage;
    }

    private Action<string>? m_onLanguage;

    /// <summary>The boss badge reads the game's language: at the start and after every change of it.</summary>
    private void LabelBossBadge()
    {
        if (BossLevel?.GetComponentInChildren<Text>(includeInactive: true) is { } badge) badge.Value = DialogText.Get(BossMessage);
    }

    public void HandleNotice(ENotice type, Notice notice)
    {
        if (type == ENotice.GameStart) OnGameStart();
    }

    /// <summary>Hides the body and the counter until the game starts.</summary>
    public void Init()
    {
        playerGo = Transform.Find("Cube")?.SceneObject;
        playerGo?.SetActive(false);
        CounterPanel?.SetActive(false);
    }

    public void OnGameStart()
    {
        playerGo?.SetActive(true);
        CounterPanel?.SetActive(true);
    }

    /// <summary>The pointer is over a user-interface element.</summary>
    public bool IsOverUI() => Runtime.Input.IsPointerOverUI;

    protected override void OnUpdate()
    {
        var gm = GameManager._gameManager;
        if (gm is null || gm.LevelComplere) return;
        var runtime = Runtime;
        var input = runtime.Input;
        var dt = runtime.Clock.DeltaTime;

        if (TriggerHeld(input) && !IsMoving && gm.GameStarted)
        {
            if (hasCold)
            {
                // Overheated: nothing else this frame, not even the counter and the gauge.
                if (timefirfire <= 0f) return;
                timefirfire -= dt;
            }
            var now = runtime.Clock.Time;
            if (input.IsHeld(InputState.Fire1) && now >= nextFire)
            {
                nextFire = now + fireRate;
                Fire();
            }
        }
        else if (hasCold && timefirfire < maxTime)
        {
            timefirfire += dt;
        }

        if (IsMoving)
        {
            CounterPanel?.SetActive(false);
        }
        else
        {
            var level = Level;
            if (BossLevel is not null && level is not null) BossLevel.SetActive(level.i == level.StepsInLevel - 1);
            if (gm.GameStarted) CounterPanel?.SetActive(true);
        }

        ShowCount(gm.CurrentObstaclestoDestroy);
        if (hasCold && TimeImage is not null) TimeImage.FillAmount = maxTime > 0f ? 1f - timefirfire / maxTime : 1f;
    }

    /// <summary>
    /// The primary button held for play: the left button on a press that began off the UI and is
    /// still off it, or a fire button (Space, a gamepad's A or right trigger), so the game can be
    /// played from the keyboard or a gamepad alone.
    /// </summary>
    private bool TriggerHeld(InputState input)
    {
        if (input.Fire1HeldByButton) return true;
        return input.IsButtonHeld(PointerButton.Left) && !input.LeftPressBeganOverUI && !IsOverUI();
    }

    private void Fire()
    {
        if (BulletPrefab is null || ShootPosition is not { SceneObject.IsAlive: true } muzzle) return;
        var ball = BulletScript.Launch(BulletPrefab, muzzle.Position, muzzle.WorldRotation);
        if (ball?.SceneObject.GetComponent<RigidBody>() is { } body) body.Velocity = muzzle.Forward * force;
    }

    private void ShowCount(int count)
    {
        if (count == m_shownCount || CurrentObstacleToDestroytext is null) return;
        m_shownCount = count;
        CurrentObstacleToDestroytext.Value = CounterText(count);
    }

    private static readonly string[] s_counterTexts = MakeCounterTexts(200);

    /// <summary>The counter's number; the usual range is made once, so a hit does not make a new text.</summary>
    private static string CounterText(int count) =>
        (uint)count < (uint)s_counterTexts.Length ? s_counterTexts[count] : count.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeCounterTexts(int n)
    {
        var texts = new string[n];
        for (var i = 0; i < n; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
