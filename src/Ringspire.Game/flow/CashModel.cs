using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

/// <summary>How much a paid level or reward screen pays: a draw from the ladder rung of the lifetime earnings.</summary>
public sealed class CashModel : BaseModel<CashModel>
{
    /// <summary>Every ladder row in table order, read once (after loading, so the remote ladder is in force).</summary>
    public CashLevel[] thresholdCfg;

    public CashModel()
    {
        thresholdCfg = ConfigMgr.Instance.GetAllConfig<CashLevel>();
        if (thresholdCfg.Length == 0)
        {
            // An empty injected ladder would make every payout 0: fall back to the packaged one.
            ConfigMgr.Instance.LoadConfig<CashLevel>();
            thresholdCfg = ConfigMgr.Instance.GetAllConfig<CashLevel>();
        }
        if (thresholdCfg.Length == 0) Log.Error("CashLevel: the cash ladder has no rows; rewards are 0");
    }

    /// <summary>Uniform in [0, 1], both ends included, from the run's random source; tests and simulations replace it.</summary>
    public Func<float> Value { get; set; } = static () => Runtime.Current.Random.NextUnit();

    /// <summary>The reward in dollars for one payout.</summary>
    public float GetCash2Add()
    {
        var rung = RungFor(PlayerPrefsMgr.Instance.TotalMoneyValue);
        if (rung is null) return 0f;
        var min = rung.MinValue;
        var max = rung.MaxValue;
        var reward = min + Value() * (max - min);
        if (Log.Enabled) Log.Error(string.Format(CultureInfo.InvariantCulture, "threshold: {0},[{1},{2}] got {3}", rung.Threshold, min, max, reward));
        return reward;
    }

    /// <summary>The first rung whose threshold reaches the total, else the last one; null for an empty ladder.</summary>
    public CashLevel? RungFor(double total)
    {
        var rows = thresholdCfg;
        if (rows.Length == 0) return null;
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i].Threshold >= total) return rows[i];
        }
        return rows[^1];
    }
}
