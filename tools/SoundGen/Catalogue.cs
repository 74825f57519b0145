/*
 * Pairs each clip's path with the function that renders it. Listing the clips synthesises nothing;
 * the work happens when a caller invokes Render, so one clip can be made without the rest.
 */
using Ringspire.SoundGen.Dsp;

namespace Ringspire.SoundGen;

/// <summary>Every clip the game ships, by resource path below "Audio/".</summary>
public static class Catalogue
{
    /// <summary>The puzzle-piece series named by one table row with a "{0}" index.</summary>
    public const int PuzzlePieceCount = 5;

    public static IEnumerable<(string Path, Func<Signal> Render)> All()
    {
        yield return ("UI/click", UiSounds.Click);
        yield return ("UI/button", UiSounds.Button);
        yield return ("UI/long_press", UiSounds.LongPress);
        yield return ("UI/reward", UiSounds.Reward);
        for (var i = 0; i < PuzzlePieceCount; i++)
        {
            // The lambda captures a variable, not its value. Without this copy, a caller that
            // collects the list first would render all five pieces with i at 5.
            var index = i;
            yield return ($"UI/puzzle_piece_{index}", () => UiSounds.PuzzlePiece(index));
        }
        yield return ("Game/shot", GameSounds.Shot);
        yield return ("Game/hit", GameSounds.BlockHit);
        yield return ("Game/ring_hit", GameSounds.RingHit);
        yield return ("Game/treasure_break", GameSounds.TreasureBreak);
        yield return ("Game/win", GameSounds.Win);
        yield return ("Game/fail", GameSounds.Fail);
        yield return ("BGM/home", BackgroundLoop.Render);
    }
}
