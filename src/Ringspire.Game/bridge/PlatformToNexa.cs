using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;

/// <summary>
/// Receives the host's callbacks on the persistent object "PlatformToNexa": advert results matched
/// to waiting listeners by id, and host notifications turned into framework notices.
/// </summary>
public sealed class PlatformToNexa : Component
{
    public const string ObjectName = "PlatformToNexa";
    public static readonly WaitEndOfFrame ENDOFFRAME = WaitEndOfFrame.Instance;

    public bool IsOfficialServer = true;
    private readonly Dictionary<int, Action<string>> callback = new();

    public static PlatformToNexa Instance
    {
        get
        {
            // One receiver per run, kept in the run's services.
            var runtime = Runtime.Current;
            if (runtime.Services.Get<PlatformToNexa>() is { IsAlive: true } live) return live;
            var obj = new SceneObject(ObjectName);
            runtime.KeepAcrossLoads(obj);
            var created = obj.AddComponent<PlatformToNexa>();
            runtime.Services.Set(created);
            return created;
        }
    }

    /// <summary>Stores a listener for an id; false, and the new one dropped, while one is pending.</summary>
    public bool AddListener(ENotice notice, Action<string> cb) => callback.TryAdd((int)notice, cb);

    internal bool HasListener(ENotice notice) => callback.ContainsKey((int)notice);

    /// <summary>"id:payload": the pending listener of the id is removed, then called with the payload.</summary>
    public void Response(string msg)
    {
        Log.Info("设备回调：" + msg);
        EmitCallback(nameof(Response), msg);
        var colon = msg.IndexOf(':');
        if (colon < 0 || !int.TryParse(msg.AsSpan(0, colon), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            Log.Warning("host response ignored, not \"id:payload\": " + msg);
            return;
        }
        if (!callback.Remove(id, out var listener)) return;
        listener(msg[(colon + 1)..]);
    }

    public void ResponseAsync(string msg) => StartRoutine(RespondAtEndOfFrame(msg));

    public void SetUseNetWorkTime(string value)
    {
        if (TryParseInt(nameof(SetUseNetWorkTime), value, out var v)) TimeMgr.Instance.isUseNetTime = v > 0;
    }

    public void UseOfficialServer(string value)
    {
        if (TryParseInt(nameof(UseOfficialServer), value, out var v)) IsOfficialServer = v > 0;
    }

    public void NexaLog(string value)
    {
        if (TryParseInt(nameof(NexaLog), value, out var v)) Log.Enabled = v > 0;
    }

    public void NotifyBaseDataUpdate(string ignored)
    {
        if (Runtime.Scenes.ActiveScene.Name != "Splash") return;
        GiftCardABTest.Instance.Reset();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "收到AB变化通知，重新获取728AB：{0}", GiftCardABTest.Instance.ABJson));
        Common.GameCore.NoticeCenter.instance.SentNotification((int)ENotice.ABData, null);
    }

    public void NotifyOpenAdsShow(string ignored)
    {
        if (Runtime.Scenes.ActiveScene.Name != "Splash") return;
        Log.Info("收到OpenAd开始播放通知");
        Common.GameCore.NoticeCenter.instance.SentNotification((int)ENotice.OpenAdsShow, null);
    }

    /// <summary>Lets the host check that the object exists.</summary>
    public void Touch() { }

    private IEnumerator RespondAtEndOfFrame(string msg)
    {
        yield return ENDOFFRAME;
        Response(msg);
    }

    /// <summary>An integer argument; anything else is reported and the callback ignored, leaving the setting as it was.</summary>
    private static bool TryParseInt(string method, string? value, out int result)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result)) return true;
        Log.Warning($"host callback {method} ignored: its argument must be a whole number; got {System.Text.Json.JsonSerializer.Serialize(value)}");
        return false;
    }

    private static void EmitCallback(string method, string argument)
    {
        var events = Runtime.Current.Events;
        if (events.IsListening) events.Emit("host-callback", new JsonObject { ["method"] = method, ["argument"] = argument });
    }
}
