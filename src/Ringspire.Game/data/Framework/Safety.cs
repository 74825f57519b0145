/*
 * Wraps int, long, float and double values in structs that each keep two masked integer words.
 * Setting Value writes both words together; reading it first compares their unmasked forms and
 * gives zero, without throwing, if they differ. A caller that must tell a stored zero from a
 * failed check has to ask confirmScoreValidity.
 */
namespace Common.GameCore;

// Values kept masked in memory so a memory scanner does not find them by their plain bit pattern.
// Each holder stores the value under two different masks; if the two disagree, it was tampered with.

public struct SafetyInt
{
    private const int Mask = 0x5A3C_96E1;
    private const int CheckMask = 0x2D71_C84B;
    private int score;
    private int scoreCheck;

    public SafetyInt(int value) : this() => Value = value;

    public int Value
    {
        readonly get => confirmScoreValidity() ? score ^ Mask : 0;
        set { score = value ^ Mask; scoreCheck = value ^ CheckMask; }
    }

    /// <summary>
    /// XOR with the same mask undoes itself, so after storing 5 both sides come back to 5. In a
    /// default instance both words are 0, the sides equal the two different masks, and the check is
    /// false until Value is set.
    /// </summary>
    public readonly bool confirmScoreValidity() => (score ^ Mask) == (scoreCheck ^ CheckMask);
}

public struct SafetyLong
{
    private const long Mask = 0x5A3C_96E1_0F1E_2D3CL;
    private const long CheckMask = 0x2D71_C84B_7766_5544L;
    private long score;
    private long scoreCheck;

    public SafetyLong(long value) : this() => Value = value;

    public long Value
    {
        readonly get => confirmScoreValidity() ? score ^ Mask : 0L;
        set { score = value ^ Mask; scoreCheck = value ^ CheckMask; }
    }

    public readonly bool confirmScoreValidity() => (score ^ Mask) == (scoreCheck ^ CheckMask);
}

public struct SafetyFloat
{
    private const int Mask = 0x3C5A_E196;
    private const int CheckMask = 0x712D_4BC8;
    private int score;
    private int scoreCheck;

    public SafetyFloat(float value) : this() => Value = value;

    public float Value
    {
        readonly get => confirmScoreValidity() ? BitConverter.Int32BitsToSingle(score ^ Mask) : 0f;
        set
        {
            // XOR needs an integer, so the float's bit pattern is masked, not a rounded number,
            // and the value returns exactly.
            var bits = BitConverter.SingleToInt32Bits(value);
            score = bits ^ Mask;
            scoreCheck = bits ^ CheckMask;
        }
    }

    public readonly bool confirmScoreValidity() => (score ^ Mask) == (scoreCheck ^ CheckMask);
}

public struct SafetyDouble
{
    private const long Mask = 0x3C5A_E196_1E0F_3C2DL;
    private const long CheckMask = 0x712D_4BC8_6677_4455L;
    private long score;
    private long scoreCheck;

    public SafetyDouble(double value) : this() => Value = value;

    public double Value
    {
        readonly get => confirmScoreValidity() ? BitConverter.Int64BitsToDouble(score ^ Mask) : 0d;
        set
        {
            var bits = BitConverter.DoubleToInt64Bits(value);
            score = bits ^ Mask;
            scoreCheck = bits ^ CheckMask;
        }
    }

    /// <summary>
    /// Compares bit patterns as integers, so a stored NaN passes although NaN never equals itself
    /// as a double.
    /// </summary>
    public readonly bool confirmScoreValidity() => (score ^ Mask) == (scoreCheck ^ CheckMask);
}
