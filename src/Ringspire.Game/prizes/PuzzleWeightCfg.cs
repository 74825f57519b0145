using Common.GameCore;

/// <summary>A progress stage that selects how many pieces a draw gives; one weight per <see cref="RewardStageCfg"/> row.</summary>
public sealed class PuzzleWeightCfg : AbstractConfig
{
    public int id;
    public double stage;
    public int[] weight = Array.Empty<int>();

    public float Stage { get; private set; }

    public override int Key => id;

    public override void OnComplete() => Stage = (float)stage;

    public int WeightAt(int position) => position >= 0 && position < weight.Length ? weight[position] : 0;
}
