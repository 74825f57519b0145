/// <summary>What the level being played pays: nothing, money in the local currency, or tokens.</summary>
public enum CashMode
{
    Normal = 0,
    Cash = 1,
    Point = 2,
}
