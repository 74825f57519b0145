using System.Numerics;
using Ringspire.Game.UI.Shared;

/// <summary>Ids of the game's notice center.</summary>
public enum ENotice
{
    None = 0,
    Point = 1,
    Cash = 2,
    CashEat = 3,
    GameLoad = 4,
    GameStart = 5,
    GameBeforeEnd = 6,
    ObstacleDestroy = 7,
    DestroyTick = 8,
    ABData = 9,
    OpenAdsShow = 10,
    PayDollar = 102,
    WatchVideo = 103,
    UserInfo = 104,
    UserReward = 105,
    CurrencyRate = 106,
    FullAdClose = 107,
    PlayAds = 108,
}

/// <summary>The small value carried by a game notice.</summary>
public readonly struct Notice
{
    public static readonly Notice TRUE = new(true);
    public static readonly Notice FALSE = new(false);

    public readonly bool m_bool;
    public readonly int m_int;
    public readonly float m_float;
    public readonly Vector3 m_Vector3;
    public readonly Quaternion m_Quaternion;

    public Notice(bool b, int i, float f, Vector3 v, Quaternion q)
    {
        m_bool = b;
        m_int = i;
        m_float = f;
        m_Vector3 = v;
        m_Quaternion = q;
    }

    public Notice(bool value) : this(value, 0, 0f, Vector3.Zero, Quaternion.Identity) { }
    public Notice(int value) : this(false, value, 0f, Vector3.Zero, Quaternion.Identity) { }
    public Notice(float value) : this(false, 0, value, Vector3.Zero, Quaternion.Identity) { }
    public Notice(Vector3 value) : this(false, 0, 0f, value, Quaternion.Identity) { }
    public Notice(Quaternion value) : this(false, 0, 0f, Vector3.Zero, value) { }

    public bool GetBool() => m_bool;
    public int GetInt() => m_int;
    public float GetFloat() => m_float;
    public Vector3 GetVector3() => m_Vector3;
    public Quaternion GetQuaternion() => m_Quaternion;
}

/// <summary>Listener of the game notice center.</summary>
public delegate void GameNoticeCallback(ENotice id, Notice notice);

/// <summary>
/// The game's event bus for level play. Every notice posted here carries the all-zero record
/// (default(Notice)); listeners do not read it.
/// </summary>
public sealed class NoticeCenter : NoticeCenterCore<ENotice, GameNoticeCallback>
{
    public static NoticeCenter instance => Ringspire.Engine.Core.Singleton<NoticeCenter>.Instance;

    public void SentNotification(ENotice id, Notice notice)
    {
        if (TryGetListeners(id, out var callbacks)) callbacks(id, notice);
    }

    /// <summary>Posts a notice with the all-zero record, as every game poster does.</summary>
    public void SentNotification(ENotice id) => SentNotification(id, default);
}
