/*
 * Formats a level plan as a single line of text, with padded leading columns so that successive
 * levels line up.
 */
using System.Globalization;
using System.Text;

namespace Ringspire.LevelGen;

public static class Describe
{
    public static string Level(LevelPlan level)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Level{level.Number,-3} {level.Theme.Name,-9} steps {level.Steps.Count} treasure {level.TreasureHealth,2} |");
        foreach (var s in level.Steps)
        {
            // Only the numbers that drive the ring's kind of motion are shown.
            var r = s.Ring;
            var motion = r.Kind switch
            {
                RingKind.SineRoation => $"sine ±{r.SineAmplitude:0}° ω{r.SineFrequency:0.##}",
                RingKind.RotateAndStopDump or RingKind.RotateAndStopSpring => $"{r.StopAngle:0}°/{r.Duration:0.##}s",
                _ => $"{r.Speed:0}°/s",
            };
            // A step of 7 blocks with one gem block, a kind 0 ring at speed 32 and one gap of 95.6
            // reads "7b+1g 0:32°/s gaps 96 |".
            sb.Append(CultureInfo.InvariantCulture, $" {s.Blocks}b{(s.GemBlocks.Count > 0 ? "+" + s.GemBlocks.Count + "g" : "")} {(int)r.Kind}:{motion} gaps {string.Join("/", r.Gaps.Select(g => g.Width.ToString("0", CultureInfo.InvariantCulture)))} |");
        }
        return sb.ToString();
    }
}
