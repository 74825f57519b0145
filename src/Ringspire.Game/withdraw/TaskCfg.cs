using Common.GameCore;

/// <summary>A withdrawal task: complete <see cref="need"/> levels within <see cref="timeLimit"/> seconds of accepting it.</summary>
public sealed class TaskCfg : AbstractConfig
{
    public int id;
    public int need;
    public int timeLimit;

    public override int Key => id;
}
