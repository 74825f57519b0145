using System.Globalization;
using Ringspire.Engine.Logging;
using Ringspire.Game.Flow;

/// <summary>Whether the home screen shows its promotional entry; shown unless the data says otherwise.</summary>
public sealed class H5AdsABTest : BaseABTest<H5AdsABTest>
{
    public override int ID => 842;

    public bool bSwitch { get; private set; } = true;

    public bool IsOpen() => bSwitch;

    public override void Init()
    {
        var json = getABData();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "H5AdsABTest AB: {0}", json));
        var on = true;
        bSwitch = !ABData.TryRead(json, first => on = ABData.Text(first, "switch_norm") == "1") || on;
    }
}
