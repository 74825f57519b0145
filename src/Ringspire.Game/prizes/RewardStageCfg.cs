using Common.GameCore;

/// <summary>A piece amount one draw can give (fractions allowed).</summary>
public sealed class RewardStageCfg : AbstractConfig
{
    public int id;
    public double stage;

    public float Stage { get; private set; }

    public override int Key => id;

    public override void OnComplete() => Stage = (float)stage;
}
