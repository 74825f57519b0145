using Ringspire.Engine.Core;

namespace Ringspire.Game.Flow;

/// <summary>
/// One remote experiment: created on first use, it asks the host once for its JSON parameters and
/// keeps what it parsed until <see cref="Reset"/> asks again.
/// </summary>
public abstract class BaseABTest<T> where T : BaseABTest<T>, new()
{
    protected string m_json = string.Empty;

    protected BaseABTest()
    {
        Init();
    }

    public static T Instance => Singleton<T>.Instance;

    /// <summary>The last JSON text the host gave.</summary>
    public string ABJson => m_json;

    public abstract int ID { get; }

    /// <summary>Fetches and parses the parameters.</summary>
    public abstract void Init();

    public virtual string getABData()
    {
        m_json = NexaToPlatform.GetABDataById(ID);
        return m_json;
    }

    public virtual void Reset() => Init();
}
