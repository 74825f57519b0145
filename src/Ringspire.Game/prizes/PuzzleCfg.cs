using Common.GameCore;

/// <summary>One goods that can be collected in pieces and exchanged once the bag holds its target.</summary>
public sealed class PuzzleCfg : AbstractConfig
{
    public int key;
    public string path = string.Empty;
    public int type;

    /// <summary>Draw weight per progress stage: entry k applies in the <see cref="PuzzleStageCfg"/> stage with id k + 1.</summary>
    public int[] weight = Array.Empty<int>();

    /// <summary>Exchange target: the pieces that complete the goods.</summary>
    public int param1;

    /// <summary>Amount handed to the host's reward callback on exchange.</summary>
    public int rewardNum;

    public string icon = string.Empty;
    public string[] showPaths = Array.Empty<string>();
    public int title;
    public int name;
    public string explaination = string.Empty;

    public override int Key => key;

    /// <summary>The weight at a stage position; a position the row does not cover draws nothing.</summary>
    public int WeightAt(int position) => position >= 0 && position < weight.Length ? weight[position] : 0;
}
