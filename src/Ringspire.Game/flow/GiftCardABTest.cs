using System.Globalization;
using Ringspire.Engine.Logging;
using Ringspire.Game.Flow;

/// <summary>Whether the cash side of the game is on; off (points only) whenever the data is missing or bad.</summary>
public sealed class GiftCardABTest : BaseABTest<GiftCardABTest>
{
    public override int ID => 728;

    public bool bSwitch { get; private set; }

    public override void Init()
    {
        var json = getABData();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GiftCard AB: {0}", json));
        var on = false;
        bSwitch = ABData.TryRead(json, first => on = ABData.Text(first, "switch") == "1") && on;
    }
}
