using Common.GameCore;

/// <summary>A progress stage that selects a goods' draw weight; rows ascend, and row k has id k.</summary>
public sealed class PuzzleStageCfg : AbstractConfig
{
    public int id;

    /// <summary>Threshold as a fraction of the exchange target.</summary>
    public double stage;

    /// <summary>The threshold every lookup uses, taken from <see cref="stage"/> once the row is loaded.</summary>
    public float Stage { get; private set; }

    public override int Key => id;

    public override void OnComplete() => Stage = (float)stage;
}
