/// <summary>Goods kinds; carried in <see cref="PuzzleInfo.GoodsType"/>, nothing branches on them.</summary>
public enum PuzzleType
{
    Puzzle = 1,
    Coin = 2,
}
