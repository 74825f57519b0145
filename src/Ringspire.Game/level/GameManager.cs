using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Loop;

/// <summary>
/// The gameplay state of the level scene: whether play runs and firing is allowed, the hits still
/// counted on the current step, and the shader knocked-out blocks fade with. The most recently
/// created one of the running game is <see cref="_gameManager"/>.
/// </summary>
public sealed class GameManager : Component
{
    public const string FadeShaderName = "Standard/Alpha";

    public int ObstaclesDestroyed;
    public bool GameStarted;
    public int CurrentObstaclestoDestroy;
    public bool CanFire;
    public bool LevelComplere;

    [NotStored]
    public Shader? TochangeShader;

    /// <summary>Template of the flash made at the treasure on each hit.</summary>
    public SceneObject? RedYelloBox;

    /// <summary>Walks of the shooter completed in this scene.</summary>
    public int CurrentStep;

    /// <summary>The level's state holder, or null when no level scene has made one in this run.</summary>
    public static GameManager? _gameManager
    {
        get
        {
            var live = Singleton<Slot>.Instance.latest;
            return live is { IsAlive: true } ? live : null;
        }
    }

    protected override void OnCreate()
    {
        Singleton<Slot>.Instance.latest = this;
        TochangeShader = Runtime.Scene3D.Shaders.Find(FadeShaderName);
    }

    protected override void OnUpdate()
    {
        // The last piece of a tower drives the count to -1; the counter never shows it.
        if (CurrentObstaclestoDestroy <= 0) CurrentObstaclestoDestroy = 0;
    }

    protected override void OnDestroy()
    {
        var slot = Singleton<Slot>.Instance;
        if (ReferenceEquals(slot.latest, this)) slot.latest = null;
    }

    /// <summary>Where the running game keeps its latest state holder.</summary>
    private sealed class Slot
    {
        public GameManager? latest;
    }
}
