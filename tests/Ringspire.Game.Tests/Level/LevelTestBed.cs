using System.Numerics;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Tests.Level;

/// <summary>
/// A runtime over a throw-away content folder with the game UI root, the sounds, tiny templates
/// (ball, hit flash, reward bursts, treasure contents), bare in-game and revival screens, and level
/// scenes written from a <see cref="LevelPlan"/>. The event stream and the log are captured.
/// </summary>
internal sealed class LevelTestBed : GameTestRuntime
{
    private static readonly string[] s_shipped =
    [
        "UI/UIRoot.json", "UI/Mask.json", "UI/Blank.json", "UI/Toast.json", "UI/WaitingView.json",
        "Font/UI.json", "Font/UI_0.png", "UI/Atlas/Common.json", "UI/Atlas/Common.png",
        "Audio/Game/hit.wav", "Audio/Game/win.wav", "Audio/Game/fail.wav", "Audio/BGM/home.wav",
        "Data/MessageCfg.json",
    ];

    public LevelTestBed()
        : base(now: null)
    {
        CopyShipped(Content, s_shipped);
        Write("Prefabs/Bullet", """
            {"name": "Bullet", "components": [
              {"type": "BulletScript"}, {"type": "RigidBody"}, {"type": "SphereCollider", "radius": 0.18},
              {"type": "MeshFilter", "mesh": {"shape": "box", "size": [0.36, 0.36, 0.36]}},
              {"type": "MeshRenderer", "materials": [{"shader": "Unlit", "color": "#FFF2A0"}]}]}
            """);
        Write("Prefabs/RedYelloBox", """
            {"name": "RedYelloBox", "components": [{"type": "TreasureEffect", "meshesh": [{"ref": "./Flash"}]}],
             "children": [{"name": "Flash", "components": [{"type": "MeshFilter", "mesh": {"shape": "box"}},
               {"type": "MeshRenderer", "materials": [{"shader": "Unlit/Alpha", "color": "#FF4020"}]}]}]}
            """);
        foreach (var burst in new[] { "money", "money_B", "jifen", "jifen_B" })
            Write("Prefabs/" + burst, $$"""{"name": "{{burst}}", "components": [{"type": "ParticleItem", "time": 1}]}""");
        foreach (var contents in new[] { "TokenToSHow", "TokenToExplode", "CashToSHow", "CashToExplode" })
            Write("Prefabs/" + contents, $$"""{"name": "{{contents}}"}""");
        Write("UI/GameView", """{"name": "GameView", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}}""");
        Write("UI/RevivalView", """{"name": "RevivalView", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}}""");

        StartRuntime(contentRoot: Content, captureEvents: true);
        Runtime.Host = Host;
    }

    public RecordingHost Host { get; } = new();
    public string Content => Root;
    public HeadlessAudioPlayer Audio => (HeadlessAudioPlayer)Runtime.Audio;

    /// <summary>Clips played so far, by path.</summary>
    public List<string> Played => Audio.History.Select(p => p.ClipPath).ToList();

    /// <summary>Writes the level as scene <paramref name="name"/>, loads it and runs the frame that brings it in (its first frame is the next).</summary>
    public LevelHandles Load(LevelPlan plan, string name = "Level7")
    {
        Write("Scenes/" + name, plan.ToJson().ToJsonString());
        Runtime.Scenes.LoadScene(name);
        Frames(1);
        return new LevelHandles(Runtime);
    }

    /// <summary>Posts the game flow's start pair: GameLoad, then GameStart.</summary>
    public void StartGame()
    {
        NoticeCenter.instance.SentNotification(ENotice.GameLoad);
        NoticeCenter.instance.SentNotification(ENotice.GameStart);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; the number of frames it took, or fails after <paramref name="limit"/>.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 1200)
    {
        for (var n = 0; n < limit; n++)
        {
            if (condition()) return n;
            Frames(1);
        }
        Assert.Fail($"the condition did not hold within {limit} frames");
        return limit;
    }

    /// <summary>Plays the first tower's rise and the start of play, as a tap on the home screen would.</summary>
    public void StartAndWait(LevelHandles level)
    {
        StartGame();
        FramesUntil(() => level.Manager.GameStarted);
    }

    public void Hold(Key key) => Runtime.Input.Enqueue(InputEvent.KeyPress(key));

    public void Release(Key key) => Runtime.Input.Enqueue(InputEvent.KeyRelease(key));

    public void PointerAt(Vector2 windowPixels) => Runtime.Input.Enqueue(InputEvent.Move(windowPixels));

    public void PointerDown() => Runtime.Input.Enqueue(InputEvent.Down());

    public void PointerUp() => Runtime.Input.Enqueue(InputEvent.Up());

    public void Write(string resourcePath, string json) => WriteFile(Content, resourcePath + ".json", json);
}

/// <summary>The pieces of a loaded level scene the tests look at.</summary>
internal sealed class LevelHandles
{
    public LevelHandles(Runtime runtime)
    {
        var scenes = runtime.Scenes;
        Level = scenes.FindComponent<LevelScript>() ?? throw new InvalidOperationException("the level scene has no LevelScript");
        Manager = GameManager._gameManager ?? throw new InvalidOperationException("the level scene has no GameManager");
        Shooter = Level.playerControl ?? throw new InvalidOperationException("the level has no shooter");
        Walk = Shooter.SceneObject.GetComponent<MovePlayer>()!;
    }

    public LevelScript Level { get; }
    public GameManager Manager { get; }
    public PlayerController Shooter { get; }
    public MovePlayer Walk { get; }

    public Transform Tower(int step) => Level.Towers[step].Transform;
    public SceneObject Ring(int step) => Level.RotatingRings[step];
    public Treasure Treasure => Level.TreasureScript!;

    /// <summary>The tower's current top piece that is a block (the bottom one, which balls meet first).</summary>
    public SceneObject BottomBlock(int step)
    {
        var t = Tower(step);
        for (var k = t.ChildCount - 1; k >= 0; k--)
        {
            var piece = t.GetChild(k).SceneObject;
            if (piece.Name.StartsWith("Obstacle", StringComparison.Ordinal)) return piece;
        }
        throw new InvalidOperationException($"tower {step} has no block left");
    }
}
