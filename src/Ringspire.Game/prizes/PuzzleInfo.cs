/// <summary>
/// One lot of pieces of one goods. Held by reference: the screen item that shows a lot holds the
/// same object as the model's list, so marking it collected there marks it in the model.
/// </summary>
public sealed class PuzzleInfo
{
    public int GoodsId;

    /// <summary>Pieces in the lot; fractions allowed; a bag entry may fall to zero or below after an exchange.</summary>
    public double GoodsNum;

    public int GoodsType;
    public bool IsGained;

    /// <summary>Bag entries: the last whole percent already reported to analytics.</summary>
    public int Progress;

    /// <summary>Bag entries: every piece ever added; exchanges do not lower it.</summary>
    public double GetMaxNum;
}
