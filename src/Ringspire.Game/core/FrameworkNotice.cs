/*
 * Carries a small immutable payload in five independent slots, with no tag for which one was set,
 * so whoever builds a value and whoever reads it must agree on the slot.
 */
using System.Numerics;

namespace Common.GameCore;

/// <summary>The framework's declaration of the notice value record (the framework center carries objects instead).</summary>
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

    /// <summary>
    /// Slots not given get neutral values, so true comes with int 0 and the identity rotation;
    /// default(Notice) bypasses these constructors and holds an all-zero quaternion instead.
    /// </summary>
    public Notice(bool value) : this(value, 0, 0f, Vector3.Zero, Quaternion.Identity) { }
    public Notice(int value) : this(false, value, 0f, Vector3.Zero, Quaternion.Identity) { }
    public Notice(float value) : this(false, 0, value, Vector3.Zero, Quaternion.Identity) { }
    public Notice(Vector3 value) : this(false, 0, 0f, value, Quaternion.Identity) { }
    public Notice(Quaternion value) : this(false, 0, 0f, Vector3.Zero, value) { }

    /// <summary>
    /// Getters never convert between slots: new Notice(5) gives 5 from GetInt but false from
    /// GetBool.
    /// </summary>
    public bool GetBool() => m_bool;
    public int GetInt() => m_int;
    public float GetFloat() => m_float;
    public Vector3 GetVector3() => m_Vector3;
    public Quaternion GetQuaternion() => m_Quaternion;
}
