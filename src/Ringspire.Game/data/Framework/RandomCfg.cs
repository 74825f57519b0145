namespace Common.GameCore;

/// <summary>A row a weighted draw can pick; its key (from <see cref="IConfig"/>) is what a draw returns.</summary>
public interface IRandomCfg : IConfig
{
    int Group { get; }
    int Weight { get; }
    bool IsSpecial { get; }
}

/// <summary>The framework's own drawable row; a draw returns <c>key</c>, and <c>goodsId</c> is for the caller.</summary>
public sealed class RandomCfg : AbstractConfig, IRandomCfg
{
    public int key;
    public int group;
    public int goodsId;
    public int weight;
    public bool bSpecial;

    public override int Key => key;
    public int Group => group;
    public int GoodsId => goodsId;
    public int Weight => weight;
    public bool IsSpecial => bSpecial;
}
