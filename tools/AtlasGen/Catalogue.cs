using Ringspire.AtlasGen.Atlases;

namespace Ringspire.AtlasGen;

/// <summary>Every atlas the tool draws, in the order it writes them.</summary>
public static class Catalogue
{
    public static List<AtlasSpec> All(Fonts fonts) =>
    [
        CommonAtlas.Build(fonts),
        ScreenAtlases.Home(fonts),
        ScreenAtlases.Settlement(fonts),
        ScreenAtlases.DailyTask(fonts),
        PrizeAtlases.Puzzle(fonts),
        WithdrawAtlases.Collection(fonts),
        WithdrawAtlases.CollectionNew(fonts),
    ];
}
