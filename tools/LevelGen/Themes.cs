/*
 * Maps a level number to a set of colours. The table holds eight fixed themes of hex colour
 * strings, and ForLevel picks a row by arithmetic alone, so a level gets the same theme on every
 * call. Row order is therefore part of the result: inserting, removing or moving a row changes
 * which levels get which look.
 */
namespace Ringspire.LevelGen;

/// <summary>A look shared by a run of levels: block pair, ring colours, sky, islands.</summary>
public sealed record Theme(
    string Name,
    string BlockA,
    string BlockB,
    string RingFrom,
    string RingTo,
    string Accent,
    string SkyTop,
    string SkyBottom,
    string Grass,
    string Rock,
    string Foliage,
    string LightColour,
    string AmbientSky,
    string AmbientGround);

public static class Themes
{
    /// <summary>Every five levels take the next theme; the list repeats after forty levels.</summary>
    public static readonly Theme[] All =
    [
        new("Lagoon", "#FF7A6B", "#FFE8C2", "#7A52E0", "#A98BFF", "#47E5D3", "#6CC0F0", "#FCE6C8", "#4FC45A", "#C99A6A", "#3FAE5A", "#FFF3DC", "#BFD9F2", "#8C7A66"),
        new("Candy", "#FF77AE", "#8EF0E2", "#7A52E0", "#4E2FA6", "#FFD27A", "#B9A4FF", "#FFD9EA", "#5FCF7E", "#D9A584", "#5CC98A", "#FFF0F5", "#D6C8FF", "#9A7F8F"),
        new("Citrus", "#FFAA33", "#FFF0A8", "#F2545B", "#B8323F", "#6CC6FF", "#84CFFF", "#FFF2CC", "#5DBF45", "#C99A5E", "#4FB34A", "#FFF4D6", "#C8E4FF", "#8F7B5E"),
        new("Berry", "#A98BFF", "#FFB3DD", "#F46A55", "#C0434A", "#FFE38A", "#7D86FF", "#FFC9E3", "#52C27A", "#BE9076", "#45A872", "#FFEFF8", "#C9C4FF", "#8B7386"),
        new("Reef", "#6CC6FF", "#F4FBFF", "#FF77AE", "#F2545B", "#FFC83D", "#5DB8EE", "#DDF6FF", "#5BC46E", "#CDB382", "#38B28A", "#F4FBFF", "#BCE6FF", "#6F8C8C"),
        new("Dusk", "#F2545B", "#FFD27A", "#6A2C8C", "#4E2FA6", "#47E5D3", "#5B2E8F", "#F5906A", "#56B35C", "#B5846A", "#3E9C5F", "#FFD9B3", "#B69AD8", "#7A5A6A"),
        new("Grove", "#34C46E", "#D6F58A", "#FF77AE", "#7A52E0", "#FFAA33", "#8FD8F5", "#F2F9D8", "#7CCB45", "#B58E60", "#2E9E52", "#FFF8E0", "#CDEBD8", "#7E7A5A"),
        new("Starlight", "#7A52E0", "#5FE3D2", "#FFC83D", "#FF9F45", "#FF77AE", "#1E1250", "#7A3C9C", "#45B57A", "#8E7499", "#2F8F6A", "#E9DEFF", "#8C7FD1", "#4A3A66"),
    ];

    /// <summary>
    /// Levels count from 1. Subtracting 1 before the whole-number division keeps blocks of five
    /// together: levels 1 to 5 give 0 (Lagoon), level 6 gives 1 (Candy), and level 41 gives 40 / 5
    /// = 8, which wraps to 0.
    /// </summary>
    public static Theme ForLevel(int level) => All[(level - 1) / 5 % All.Length];
}
