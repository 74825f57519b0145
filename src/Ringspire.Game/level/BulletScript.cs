using System.Globalization;
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Physics;
using Ringspire.Engine.Tweens;
using Ringspire.Game.Level;

/// <summary>
/// One ball. It decides what its contacts mean: a block is knocked out of its tower and the tower
/// drops by one unit, a bonus piece is collected, a treasure hit wears the treasure down, and a
/// ring stops play and offers a revival. The balls in flight, the revival flag and the running
/// tower drops are kept for the whole class, once per running game.
/// </summary>
public sealed class BulletScript : Component
{
    public const float Life = 3f;
    public const float DropSeconds = 0.04f;
    public const long VibrateMilliseconds = 50;
    public const string ShotsKey = "Shots";
    public const string GemKey = "Gem";

    /// <summary>Every ball alive, in creation order.</summary>
    public static List<BulletScript> bulletList => Book.bulletList;

    /// <summary>Play is stopped after a ring hit: balls that touch anything are discarded.</summary>
    public static bool bOnRevival
    {
        get => Book.bOnRevival;
        set => Book.bOnRevival = value;
    }

    /// <summary>Target height of every tower drop still running.</summary>
    public static Dictionary<TweenHandle, float> tweenDict => Book.tweenDict;

    private static State Book => Singleton<State>.Instance;

    private SceneObject? m_template;
    private float m_spentAt;

    /// <summary>In play: counted in <see cref="bulletList"/>, moving and colliding.</summary>
    public bool InFlight { get; private set; }

    /// <summary>Out of play: it hit something, its life ran out or the balls were cleared.</summary>
    public bool IsSpent => !InFlight;

    /// <summary>Takes every ball in flight out of play and forgets the running drops.</summary>
    public static void Clear()
    {
        var book = Book;
        var balls = book.bulletList;
        for (var i = balls.Count - 1; i >= 0; i--) balls[i].Spend();
        balls.Clear();
        book.tweenDict.Clear();
        book.drops.Clear();
    }

    /// <summary>
    /// A ball of <paramref name="template"/> in flight from a world position and rotation, as a root
    /// of the active scene: a parked one when there is one, else a new copy.
    /// </summary>
    public static BulletScript? Launch(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var book = Book;
        var runtime = Runtime.Current;
        var parked = book.parked;
        for (var i = parked.Count - 1; i >= 0; i--)
        {
            var ball = parked[i];
            if (!ball.IsAlive || ball.m_template != template || !IsUsable(runtime, ball.SceneObject)) continue;
            parked.RemoveAt(i);
            var obj = ball.SceneObject;
            // In flight it belongs to the level, and goes with it.
            runtime.Scenes.MoveToActiveScene(obj);
            var t = obj.Transform;
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            if (obj.GetComponent<RigidBody>() is { } body) body.velocity = Vector3.Zero;
            ball.Begin();
            obj.SetActive(true);
            return ball;
        }
        var copy = LevelSpawn.At(template, position, rotation).GetComponent<BulletScript>();
        if (copy is not null) copy.m_template = template;
        return copy;
    }

    // A parked ball waits in the active scene or among the objects kept across loads.
    private static bool IsUsable(Runtime runtime, SceneObject ball)
    {
        var scenes = runtime.Scenes;
        return ball.Scene == scenes.ActiveScene || ball.Scene == scenes.Persistent;
    }

    /// <summary>
    /// Makes parked balls of <paramref name="template"/> up to <paramref name="count"/> when a level
    /// starts, so the first shots of the level relaunch them instead of copying the template in play.
    /// Parked balls of another template are destroyed.
    /// </summary>
    public static void Prewarm(SceneObject template, int count)
    {
        var book = Book;
        var runtime = Runtime.Current;
        var have = 0;
        for (var i = book.parked.Count - 1; i >= 0; i--)
        {
            var ball = book.parked[i];
            if (!ball.IsAlive) continue;
            if (ball.m_template == template && IsUsable(runtime, ball.SceneObject)) have++;
            // Balls of another level's ball are not flown again.
            else if (ball.m_template != template && ball.SceneObject.Scene == runtime.Scenes.Persistent) runtime.Destroy(ball.SceneObject);
        }
        for (; have < count; have++)
        {
            var copy = LevelSpawn.At(template, template.Transform.LocalPosition, template.Transform.LocalRotation).GetComponent<BulletScript>();
            if (copy is null) return;
            copy.m_template = template;
            copy.Spend();
        }
    }

    protected override void OnCreate() => Begin();

    protected override void OnDestroy()
    {
        InFlight = false;
        var book = Book;
        book.bulletList.Remove(this);
        book.parked.Remove(this);
    }

    private void Begin()
    {
        InFlight = true;
        m_spentAt = Runtime.Clock.Time + Life;
        Book.bulletList.Add(this);
    }

    /// <summary>
    /// Out of play at once: off the list, switched off, and parked for a later shot, kept across
    /// scene loads so the next level's shots fly it too.
    /// </summary>
    private void Spend()
    {
        if (!InFlight) return;
        InFlight = false;
        var book = Book;
        book.bulletList.Remove(this);
        if (!IsAlive) return;
        SceneObject.SetActive(false);
        if (SceneObject.Transform.Parent is null && !SceneObject.IsDestroyRequested) Runtime.Scenes.KeepAcrossLoads(SceneObject);
        book.parked.Add(this);
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    protected override void OnCollisionEnter(Collision collision) => CollisionEnter(collision);

    /// <summary>Buzzes the phone for a hit when the player has vibration on.</summary>
    public void Vibrate()
    {
        if (PlayerPrefsMgr.Instance.IsVibrate) Vibration.Vibrate(VibrateMilliseconds);
    }

    /// <summary>A reward burst on the island where the hit piece stood, in paying modes.</summary>
    public void PlayHitEffect(Collider hit)
    {
        var mode = GameModel.Instance.Mode;
        if (mode == CashMode.Normal) return;
        var effect = ParticleManager.Instance.Spawn(mode == CashMode.Point ? "Point" : "Cash");
        if (effect is null) return;
        effect.Transform.SetParent(hit.Transform.Parent?.Parent, keepWorldPlacement: false);
        var at = hit.Transform.Position;
        effect.Transform.Position = new Vector3(at.X, 0.5f, at.Z);
    }

    /// <summary>The ball touched a trigger: a block, a bonus piece or the treasure (a name may be several).</summary>
    internal void TriggerEnter(Collider hit)
    {
        // A ball spent on an earlier contact of this frame hits nothing more.
        if (!InFlight || !IsAlive || !hit.Alive()) return;
        var name = hit.SceneObject.Name;
        if (bOnRevival)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Bullet Trigger On Revival: {0}", name));
            Spend();
            return;
        }
        var gm = GameManager._gameManager;
        if (name.Contains("Obstacle", StringComparison.Ordinal)) HitBlock(hit, gm);
        if (name.Contains("Diamond", StringComparison.Ordinal)) HitBonus(hit);
        if (name.Contains("Treasure", StringComparison.Ordinal)) HitTreasure(hit, gm);
    }

    /// <summary>The ball met a solid collider; a ring segment ("Stop") stops play.</summary>
    internal void CollisionEnter(Collision collision)
    {
        if (!collision.Collider.Alive() || !collision.SceneObject.Name.Contains("Stop", StringComparison.Ordinal)) return;
        var alreadyStopped = bOnRevival;
        bOnRevival = true;
        if (GameManager._gameManager is { } gm) gm.GameStarted = false;
        var ui = UIMgr.Instance;
        if (ui.GetState<RevivalView>() != EViewState.Open) ui.GetView<RevivalView>().Open();
        Play("Fail");
        if (!alreadyStopped) LevelEvents.RingHit(Runtime.Scenes.FindComponent<LevelScript>()?.i ?? 0);
    }

    private void HitBlock(Collider hit, GameManager? gm)
    {
        Play("Hit");
        if (hit.Transform.Parent is { } tower) Drop(tower);
        PlayHitEffect(hit);
        var block = hit.SceneObject;
        ObstacleDestroy.KnockOut(block);
        if (gm is not null)
        {
            gm.ObstaclesDestroyed += 1;
            gm.CurrentObstaclestoDestroy -= 1;
        }
        AddToPref(ShotsKey);
        block.Transform.SetParent(null);
        Spend();
        NoticeCenter.instance.SentNotification(ENotice.ObstacleDestroy);
        GameModel.Instance.BeDestroyed += 1;
        Vibrate();
    }

    private void HitBonus(Collider hit)
    {
        Play("Win");
        AddToPref(GemKey);
        var runtime = Runtime;
        runtime.Destroy(hit.SceneObject);
        Spend();
        PlayHitEffect(hit);
        Vibrate();
    }

    private void HitTreasure(Collider hit, GameManager? gm)
    {
        Play("Hit");
        var treasure = FindTreasure(hit.Transform);
        var at = treasure?.Transform ?? hit.Transform;
        if (gm?.RedYelloBox is { } flash) EffectParking.Instance.Spawn(flash, at.Position, at.WorldRotation);
        var effect = GameModel.Instance.Mode switch
        {
            CashMode.Cash => ParticleManager.Instance.Spawn("CashTreasure"),
            CashMode.Point => ParticleManager.Instance.Spawn("PointTreasure"),
            _ => null,
        };
        if (effect is not null) effect.Transform.Position = at.Position + Vector3.UnitY;
        if (treasure is not null) treasure.TreasureHealth -= 1;
        if (gm is not null) gm.CurrentObstaclestoDestroy -= 1;
        Spend();
        GameModel.Instance.BeDestroyed += 1;
        Vibrate();
    }

    /// <summary>Lowers the tower by one unit; a drop still running is finished first and the new one starts from its target.</summary>
    private static void Drop(Transform tower)
    {
        var book = Book;
        var baseHeight = tower.Position.Y;
        if (book.tweenDict.Count > 0 && book.drops.TryGetValue(tower, out var running) && running.IsActive)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "isTween: {0}", tower.Name));
            if (book.tweenDict.TryGetValue(running, out var target)) baseHeight = target;
            running.Complete();
        }
        var drop = tower.TweenLocalMoveY(baseHeight - 1f, DropSeconds).SetEase(EaseType.InSine);
        drop.OnComplete(static (state, done) => ((State)state).Forget(done), book);
        book.tweenDict[drop] = baseHeight - 1f;
        book.drops[tower] = drop;
    }

    private static Treasure? FindTreasure(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Treasure>() is { } treasure) return treasure;
        }
        return null;
    }

    private static void AddToPref(string key)
    {
        var prefs = Runtime.Current.Prefs;
        prefs.SetInt(key, prefs.GetInt(key) + 1);
    }

    private static void Play(string sound) => SoundManager._soundManager?.play(sound);

    /// <summary>The class-wide ball state of one running game; made on first use, with the effect pools the balls spawn from.</summary>
    private sealed class State : IFrameSystem
    {
        public readonly List<BulletScript> bulletList = new();
        public readonly List<BulletScript> parked = new();
        // Room for a level's towers, so the first drops of a level add without growing.
        public readonly Dictionary<TweenHandle, float> tweenDict = new(32);
        public readonly Dictionary<Transform, TweenHandle> drops = new(32);
        public bool bOnRevival;

        public State()
        {
            var particles = ParticleManager.Instance;
            particles.CreateContainer("PointTreasure", 1).path = "Prefabs/jifen_B";
            particles.CreateContainer("Point", 1).path = "Prefabs/jifen";
            particles.CreateContainer("CashTreasure", 1).path = "Prefabs/money_B";
            particles.CreateContainer("Cash", 1).path = "Prefabs/money";
            // Lives run out with the end-of-frame clean-up, where destroying a ball used to land.
            Runtime.CurrentOrNull?.Systems.Add(FrameSlot.Cleanup, "spent balls", this);
        }

        public void RunFrame(Runtime runtime)
        {
            var now = runtime.Clock.Time;
            for (var i = 0; i < bulletList.Count; i++)
            {
                var ball = bulletList[i];
                if (ball.m_spentAt > now) continue;
                ball.Spend();
                i--;
            }
        }

        public void Forget(TweenHandle drop)
        {
            tweenDict.Remove(drop);
            // A handful of towers: finding the finished drop's tower by value allocates nothing.
            Transform? tower = null;
            foreach (var (t, running) in drops)
            {
                if (running != drop) continue;
                tower = t;
                break;
            }
            if (tower is not null) drops.Remove(tower);
        }
    }
}
