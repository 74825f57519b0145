namespace Common.GameCore;

/// <summary>Base of every table row; rows override <see cref="OnComplete"/> to derive values once.</summary>
public abstract class AbstractConfig : IConfig
{
    public abstract int Key { get; }

    public virtual void OnComplete()
    {
    }
}
