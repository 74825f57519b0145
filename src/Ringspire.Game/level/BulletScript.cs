using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

/// <summary>
/// A ball in flight. This is the class-wide bookkeeping the game flow relies on (the balls alive
/// and the revival flag); the ball's own flight and hits come with the level's code.
/// </summary>
public sealed class BulletScript : Component
{
    /// <summary>Every ball alive, in creation order.</summary>
    public static List<BulletScript> bulletList => Book.bulletList;

    /// <summary>Play is stopped after a ring hit: balls that touch anything are discarded.</summary>
    public static bool bOnRevival
    {
        get => Book.bOnRevival;
        set => Book.bOnRevival = value;
    }

    private static State Book => Singleton<State>.Instance;

    /// <summary>Destroys every ball in flight.</summary>
    public static void Clear()
    {
        var book = Book;
        var runtime = Runtime.Current;
        foreach (var ball in book.bulletList) runtime.Destroy(ball.SceneObject);
        book.bulletList.Clear();
    }

    protected override void OnCreate() => Book.bulletList.Add(this);

    protected override void OnDestroy() => Book.bulletList.Remove(this);

    private sealed class State
    {
        public readonly List<BulletScript> bulletList = new();
        public bool bOnRevival;
    }
}
