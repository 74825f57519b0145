using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ringspire.DesktopHost.Adverts;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Scenes;
using Ringspire.Scripting;
using EngineLog = Ringspire.Engine.Logging.Log;

namespace Ringspire.Autoplay;

/// <summary>
/// Plays the game through its real input, one decision before every frame. On the home screen it
/// taps "MainView/Overlay"; in play it holds Space (the fire input) only while a ball released now
/// would pass the current ring (<see cref="GapPredictor"/>), and lets go while the shooter walks or
/// play is stopped; on the revival screen it takes the video and waits for the advert; on the
/// settlement it taps the reward panel, declines the double (one video fewer a level) and
/// continues; interstitials it closes at once. Every tap goes through the same check and pointer
/// path as the script's <c>click</c>. Each level it plays ends in a "level-result" event; with a
/// <see cref="LevelRange"/> it starts at its first level and ends the run once the home screen of the
/// level after its last one shows. A level not cleared within <see cref="LevelBudgetSeconds"/> of game
/// time is reported not cleared and skipped, so a bad level never hangs a run.
/// </summary>
public sealed class AutoplayBot : IFrameHook
{
    /// <summary>Game seconds from the tap on the home screen to the last tower cleared.</summary>
    public const float DefaultLevelBudgetSeconds = 300f;

    /// <summary>Game seconds any other stage (start-up, settlement, loading) may take before the bot gives up on it.</summary>
    public const float StageBudgetSeconds = 120f;

    /// <summary>Game seconds start-up gets to show a level's home screen before the bot loads one itself.</summary>
    public const float BootGraceSeconds = 20f;

    /// <summary>How long the next frame may be, in frames like the last one (window frames vary).</summary>
    private const float NextFrameAllowance = 1.5f;

    /// <summary>Frames left alone after a tap, so the screen can answer before the next one.</summary>
    private const int FramesAfterTap = 6;

    private const string HomeTap = "MainView/Overlay";
    private const string ReviveTap = "RevivalView/ContinueBtn";
    private const string AdvertClose = "AdvertOverlay/Close";
    private const string DeclineDouble = "SettlementView/Bonus/NoThank";
    private const string RewardPanel = "SettlementView/Middle/Mask";
    private const string ContinueTap = "SettlementView/Mask";
    private const string IntroConfirm = "CashIntroView/ConfirmBtn";
    private const string DailyTasksClose = "DailyTaskView/Top/CloseBtn";
    private const string GameUiRoot = "UIRoot";

    private readonly LevelRange? m_levels;
    private readonly GapPredictor m_predictor = new();
    private readonly RingReader m_ringReader = new();
    private readonly RingSnapshot m_ring = new();
    private readonly Action<Scene> m_onSceneLoaded;

    private Runtime? m_runtime;
    private ScriptContext? m_context;
    private Stage m_stage = Stage.Boot;
    private float m_stageStart;
    private int m_sceneLoads;
    private bool m_awaitingLoad;
    private int m_loadsAtRequest;
    private bool m_holding;
    private bool m_releaseClick;
    private int m_waitFrames;
    private AdvertOverlay? m_overlay;
    private SceneObject? m_uiRoot;
    private LevelScript? m_levelScript;

    // The level being played.
    private int m_level;
    private float m_levelStart;
    private int m_balls;
    private int m_ringHits;
    private int m_overdueSincePlay;
    private bool m_wasOnRevival;
    private float m_lastNextFire;

    public AutoplayBot(LevelRange? levels = null)
    {
        m_levels = levels;
        m_onSceneLoaded = _ => m_sceneLoads++;
    }

    public float LevelBudgetSeconds { get; init; } = DefaultLevelBudgetSeconds;

    /// <summary>Fire whenever play allows, ring or no ring: rings get hit, which exercises the revival screens.</summary>
    public bool FireBlind { get; init; }

    /// <summary>Why the bot ended the run early; null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Levels reported so far, in order (the same facts as the "level-result" events).</summary>
    public List<LevelResult> Results { get; } = new();

    private enum Stage
    {
        Boot,
        Home,
        Play,
        Settle,
        Done,
    }

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        if (m_stage == Stage.Done) return;
        if (!ReferenceEquals(runtime, m_runtime)) Bind(runtime);
        // Play is watched every frame, taps or not, so no ball and no ring hit goes uncounted.
        if (m_stage == Stage.Play) Play(runtime);
        if (m_releaseClick)
        {
            runtime.Input.Enqueue(InputEvent.Up());
            m_releaseClick = false;
            m_waitFrames = FramesAfterTap;
            return;
        }
        if (m_waitFrames > 0)
        {
            m_waitFrames--;
            return;
        }
        if (Screens(runtime)) return;
        switch (m_stage)
        {
            case Stage.Boot:
            case Stage.Home:
                Home(runtime);
                break;
            case Stage.Settle:
                // The settlement's continue loads the next level and shows its home screen.
                Home(runtime);
                break;
        }
    }

    private void Bind(Runtime runtime)
    {
        m_runtime?.Scenes.SceneLoaded -= m_onSceneLoaded;
        m_runtime = runtime;
        m_context = new ScriptContext(runtime);
        runtime.Scenes.SceneLoaded += m_onSceneLoaded;
        m_stageStart = runtime.Clock.Time;
    }

    /// <summary>Adverts, the revival screen, screens over the home screen and the settlement come first, whatever the stage; true when one took the frame.</summary>
    private bool Screens(Runtime runtime)
    {
        if (Overlay(runtime) is { IsShowing: true } advert)
        {
            Hold(runtime, false);
            // A rewarded video pays only when watched to the end; an interstitial can go at once.
            if (advert.Kind != AdvertKind.Rewarded) Tap(AdvertClose);
            return true;
        }
        if (!GameUiReady(runtime)) return false;
        var ui = UIMgr.Instance;
        if (ui.GetState(typeof(RevivalView)) == EViewState.Open)
        {
            Hold(runtime, false);
            Tap(ReviveTap);
            return true;
        }
        // Screens that come up over the home screen (the first start's cash introduction, the daily
        // tasks after a level) are closed the way a player in a hurry would.
        if (ui.GetState(typeof(CashIntroView)) == EViewState.Open)
        {
            Hold(runtime, false);
            if (!Tap(IntroConfirm)) Overdue(runtime, "the cash introduction");
            return true;
        }
        if (ui.GetState(typeof(DailyTaskView)) == EViewState.Open)
        {
            Hold(runtime, false);
            if (!Tap(DailyTasksClose)) Overdue(runtime, "the daily tasks");
            return true;
        }
        if (ui.GetState(typeof(SettlementView)) == EViewState.Open)
        {
            Hold(runtime, false);
            if (m_stage == Stage.Play) Finish(runtime, cleared: true);
            // A settlement that cannot be tapped through must not hold the run.
            if (!(Tap(DeclineDouble) || Tap(RewardPanel) || Tap(ContinueTap))) Overdue(runtime, "the settlement");
            return true;
        }
        return false;
    }

    private void Home(Runtime runtime)
    {
        // After a level load is asked for, the home screen shows at once over the old scene: wait for the new one.
        if (m_awaitingLoad && m_sceneLoads != m_loadsAtRequest) m_awaitingLoad = false;
        if (m_awaitingLoad || !GameUiReady(runtime) || UIMgr.Instance.GetState(typeof(MainView)) != EViewState.Open)
        {
            if (m_stage == Stage.Boot && runtime.Clock.Time - m_stageStart > BootGraceSeconds)
            {
                // Start-up did not bring a level's home screen: load one the way the settlement does.
                var first = m_levels?.First ?? PlayerPrefsMgr.Instance.LevelNumber;
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay: start-up showed no level after {BootGraceSeconds} s; loading level {first}"));
                StartLevel(runtime, first);
                return;
            }
            Overdue(runtime, m_stage switch { Stage.Boot => "start-up", Stage.Settle => "the settlement", _ => "loading the next level" });
            return;
        }
        var stored = PlayerPrefsMgr.Instance.LevelNumber;
        if (m_stage == Stage.Boot)
        {
            m_stage = Stage.Home;
            if (m_levels is { } range && (stored != range.First || runtime.Scenes.ActiveScene.Name != GameControl.LevelSceneName(range.First)))
            {
                StartLevel(runtime, range.First);
                return;
            }
        }
        if (m_levels is { } levels && stored > levels.Last)
        {
            m_stage = Stage.Done;
            runtime.Quit();
            return;
        }
        if (!Tap(HomeTap))
        {
            Overdue(runtime, "the home screen");
            return;
        }
        m_level = stored;
        m_overdueSincePlay = 0;
        m_levelStart = runtime.Clock.Time;
        m_balls = 0;
        m_ringHits = 0;
        m_lastNextFire = float.NaN;
        m_wasOnRevival = BulletScript.bOnRevival;
        m_levelScript = null;
        Enter(runtime, Stage.Play);
    }

    /// <summary>In play: count the balls, watch the budget, and hold fire exactly while a ball would get through.</summary>
    private void Play(Runtime runtime)
    {
        var gm = GameManager._gameManager;
        var level = Level(runtime);
        var player = level?.playerControl;
        // A ring hit stops play for the revival screen until play resumes.
        var onRevival = BulletScript.bOnRevival;
        if (onRevival && !m_wasOnRevival) m_ringHits++;
        m_wasOnRevival = onRevival;
        if (player.Alive())
        {
            if (!float.IsNaN(m_lastNextFire) && player!.nextFire != m_lastNextFire) m_balls++;
            m_lastNextFire = player!.nextFire;
        }
        if (gm is not null && gm.LevelComplere)
        {
            Hold(runtime, false);
            Finish(runtime, cleared: true);
            return;
        }
        if (runtime.Clock.Time - m_levelStart > LevelBudgetSeconds)
        {
            Hold(runtime, false);
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay: level {m_level} not cleared in {LevelBudgetSeconds} s of game time; going on to the next"));
            Finish(runtime, cleared: false);
            Skip(runtime, m_level + 1);
            return;
        }
        var ring = level is not null && level.i >= 0 && level.i < level.RotatingRings.Length ? level.RotatingRings[level.i] : null;
        m_ringReader.Read(ring, runtime.Clock, m_ring);
        var firing = gm is { GameStarted: true } && player.Alive() && !player!.IsMoving && !BulletScript.bOnRevival
            && player.ShootPosition is { SceneObject.IsAlive: true };
        if (!firing)
        {
            Hold(runtime, false);
            return;
        }
        var muzzle = player!.ShootPosition!;
        var dt = runtime.Clock.DeltaTime > 0 ? runtime.Clock.DeltaTime : (float)HeadlessBackend.FrameSeconds;
        // No ball can leave in the next frame: let go (a heat budget refills meanwhile) and spare the prediction.
        if (player.nextFire > runtime.Clock.Time + NextFrameAllowance * dt)
        {
            Hold(runtime, false);
            return;
        }
        Hold(runtime, FireBlind || m_predictor.IsClear(m_ring, muzzle.Position, muzzle.Forward, player.force, dt));
    }

    private void Finish(Runtime runtime, bool cleared)
    {
        var result = new LevelResult(m_level, cleared, m_balls, m_ringHits, runtime.Clock.Time - m_levelStart);
        Results.Add(result);
        if (runtime.Events.IsListening) runtime.Events.Emit("level-result", result.ToJson());
        AwaitLoad();
        Enter(runtime, Stage.Settle);
    }

    /// <summary>Leaves whatever is on the screen and loads <paramref name="level"/> as the current level.</summary>
    private void Skip(Runtime runtime, int level)
    {
        var ui = UIMgr.Instance;
        if (ui.GetState(typeof(RevivalView)) == EViewState.Open) ui.GetView<RevivalView>().Close();
        if (ui.GetState(typeof(SettlementView)) == EViewState.Open) ui.GetView<SettlementView>().Close();
        StartLevel(runtime, level);
    }

    private void StartLevel(Runtime runtime, int level)
    {
        PlayerPrefsMgr.Instance.LevelNumber = level;
        AwaitLoad();
        GameControl.Instance.LoadLevel(level);
        Enter(runtime, Stage.Home);
    }

    /// <summary>The next home screen counts only once a scene has loaded after this.</summary>
    private void AwaitLoad()
    {
        m_awaitingLoad = true;
        m_loadsAtRequest = m_sceneLoads;
    }

    private void Enter(Runtime runtime, Stage stage)
    {
        m_stage = stage;
        m_stageStart = runtime.Clock.Time;
    }

    /// <summary>Gives up on a stage that takes too long: the level is skipped, or the run ends when nothing can be played.</summary>
    private void Overdue(Runtime runtime, string what)
    {
        if (runtime.Clock.Time - m_stageStart <= StageBudgetSeconds) return;
        // A second stage in a row that could not be passed, with no level played between them: the
        // screens are held by something the bot cannot close (the no-network dialog of a run with
        // no servers), and loading levels again would go round for ever.
        if (m_stage == Stage.Boot || !GameUiReady(runtime) || ++m_overdueSincePlay > 1)
        {
            Failure = string.Create(CultureInfo.InvariantCulture, $"autoplay: {what} took more than {StageBudgetSeconds} s of game time; nothing to play");
            m_stage = Stage.Done;
            runtime.Quit();
            return;
        }
        var next = Math.Max(PlayerPrefsMgr.Instance.LevelNumber, m_level + 1);
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay: {what} took more than {StageBudgetSeconds} s of game time; loading level {next}"));
        Skip(runtime, next);
    }

    private LevelScript? Level(Runtime runtime)
    {
        if (!m_levelScript.Alive()) m_levelScript = runtime.Scenes.FindComponent<LevelScript>();
        return m_levelScript;
    }

    private void Hold(Runtime runtime, bool fire)
    {
        if (fire == m_holding) return;
        m_holding = fire;
        runtime.Input.Enqueue(fire ? InputEvent.KeyPress(Key.Space) : InputEvent.KeyRelease(Key.Space));
    }

    /// <summary>Presses on the node at <paramref name="path"/> if a player could; the release follows next frame.</summary>
    private bool Tap(string path)
    {
        Vector2 point;
        try
        {
            point = UiClick.Aim(m_context!, path);
        }
        catch (ScriptError)
        {
            return false;
        }
        m_context!.Enqueue(InputEvent.Move(point));
        m_context.Enqueue(InputEvent.Down());
        m_releaseClick = true;
        return true;
    }

    private AdvertOverlay? Overlay(Runtime runtime)
    {
        if (m_overlay.Alive()) return m_overlay;
        m_overlay = null;
        // By index: the roots are a read-only list, and its enumerator would be boxed every frame until the host makes the overlay.
        var roots = runtime.Scenes.Persistent.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsAlive && root.Name == AdvertOverlay.RootName && root.GetComponent<AdvertOverlay>() is { } overlay)
            {
                m_overlay = overlay;
                break;
            }
        }
        return m_overlay;
    }

    /// <summary>The game's UI root exists (asking the manager before would make one).</summary>
    private bool GameUiReady(Runtime runtime)
    {
        if (m_uiRoot.Alive()) return true;
        m_uiRoot = null;
        var roots = runtime.Scenes.Persistent.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // The framework's root has the same name; the game's carries its UI manager.
            if (root.IsAlive && UiPaths.Matches(root.Name, GameUiRoot) && root.Transform.Find(UIMgr.CanvasName)?.SceneObject.GetComponent<UIMgr>() is not null)
            {
                m_uiRoot = root;
                return true;
            }
        }
        return false;
    }
}

/// <summary>How the bot did on one level.</summary>
public readonly record struct LevelResult(int Level, bool Cleared, int Balls, int RingHits, float GameSeconds)
{
    public JsonObject ToJson() => new()
    {
        ["level"] = Level,
        ["cleared"] = Cleared,
        ["balls"] = Balls,
        ["ringHits"] = RingHits,
        ["gameSeconds"] = Math.Round(GameSeconds, 2),
    };
}
