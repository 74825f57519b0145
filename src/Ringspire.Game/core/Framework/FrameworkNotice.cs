using System.Numerics;

namespace Common.GameCore;

/// <summary>
/// The framework's declaration of the notice value record (the framework center carries objects
/// instead). It holds the game's record, so both are built and read by the same rules and convert
/// into each other freely.
/// </summary>
public readonly struct Notice
{
    public static readonly Notice TRUE = new(true);
    public static readonly Notice FALSE = new(false);

    private readonly global::Notice m_value;

    private Notice(global::Notice value) => m_value = value;

    public Notice(bool b, int i, float f, Vector3 v, Quaternion q) : this(new global::Notice(b, i, f, v, q)) { }
    public Notice(bool value) : this(new global::Notice(value)) { }
    public Notice(int value) : this(new global::Notice(value)) { }
    public Notice(float value) : this(new global::Notice(value)) { }
    public Notice(Vector3 value) : this(new global::Notice(value)) { }
    public Notice(Quaternion value) : this(new global::Notice(value)) { }

    public bool m_bool => m_value.m_bool;
    public int m_int => m_value.m_int;
    public float m_float => m_value.m_float;
    public Vector3 m_Vector3 => m_value.m_Vector3;
    public Quaternion m_Quaternion => m_value.m_Quaternion;

    public bool GetBool() => m_value.GetBool();
    public int GetInt() => m_value.GetInt();
    public float GetFloat() => m_value.GetFloat();
    public Vector3 GetVector3() => m_value.GetVector3();
    public Quaternion GetQuaternion() => m_value.GetQuaternion();

    public static implicit operator global::Notice(Notice notice) => notice.m_value;
    public static implicit operator Notice(global::Notice notice) => new(notice);
}
