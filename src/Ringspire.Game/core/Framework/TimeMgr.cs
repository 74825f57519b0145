using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Common.GameCore;

/// <summary>
/// "Now" for the game: the network time once one was received (advanced by real time since),
/// otherwise the device's local date-time.
/// </summary>
public sealed class TimeMgr
{
    public bool isUseNetTime = true;
    public bool isSynced;
    private DateTime m_NetTime;
    private double m_LastSyncTime;

    public static TimeMgr Instance => Singleton<TimeMgr>.Instance;

    public DateTime NowTime
    {
        get
        {
            var clock = Runtime.Current.Clock;
            if (isUseNetTime && isSynced) return m_NetTime.AddSeconds(clock.RealtimeSinceStartup - m_LastSyncTime);
            return clock.LocalNow();
        }
    }

    public void SyncTime(DateTime dt)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "同步网络时间: {0}", dt));
        isSynced = true;
        m_NetTime = dt;
        m_LastSyncTime = Runtime.Current.Clock.RealtimeSinceStartup;
    }
}
