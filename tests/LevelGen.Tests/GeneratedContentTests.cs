/*
 * Guards the generated content: the committed files must equal a fresh build, and a second build
 * must equal the first. The fresh build comes from Repo, which makes it once for the whole test
 * run. The remaining tests cover the build list and the water texture on their own.
 */
namespace Ringspire.LevelGen.Tests;

public sealed class GeneratedContentTests
{
    [Fact]
    public void Committed_level_content_matches_a_fresh_build_and_keeps_the_rules()
    {
        Assert.Empty(Check.AgainstDisk(Repo.Fresh, Repo.Content));
    }

    [Fact]
    public void Two_builds_write_the_same_bytes()
    {
        var again = Output.Make(Repo.Content);
        Assert.Equal(Repo.Fresh.Texts.Keys, again.Texts.Keys);
        // Comparing with Assert.True makes a failure name the path instead of printing two long
        // texts.
        foreach (var (path, text) in Repo.Fresh.Texts) Assert.True(text == again.Texts[path], path);
        // The picture is compared by its decoded scanlines, so a difference in compression alone
        // does not count.
        Assert.Equal(Png.DecodeScanlines(Repo.Fresh.WaterPng), Png.DecodeScanlines(again.WaterPng));
    }

    [Fact]
    public void The_build_list_keeps_its_first_scenes_and_then_lists_every_level_once()
    {
        var dir = Directory.CreateTempSubdirectory("levelgen-");
        try
        {
            var file = Path.Combine(dir.FullName, "build.json");
            // Level7 stands among the other scenes to show that old level entries are dropped and
            // listed again: three names stay, then Level1 to Level100 follow.
            File.WriteAllText(file, """["Init", "Splash", "Level7", "Menu"]""");
            var names = System.Text.Json.JsonSerializer.Deserialize<string[]>(Output.BuildList(file))!;
            Assert.Equal(["Init", "Splash", "Menu"], names[..3]);
            Assert.Equal(Enumerable.Range(1, 100).Select(n => $"Level{n}"), names[3..]);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_water_picture_tiles_without_a_seam()
    {
        var px = WaterTexture.Pixels();
        const int s = WaterTexture.Size;
        double Edge(int ax, int ay, int bx, int by)
        {
            var d = 0.0;
            // Pixels are rows of three channels, and the largest channel difference is the size of
            // the jump.
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(px[(ay * s + ax) * 3 + c] - px[(by * s + bx) * 3 + c]));
            return d;
        }
        // Across the wrap the jump between neighbours is no bigger than inside the picture.
        double inside = 0, across = 0;
        for (var i = 0; i < s; i++)
        {
            inside = Math.Max(inside, Math.Max(Edge(s / 2, i, s / 2 + 1, i), Edge(i, s / 2, i, s / 2 + 1)));
            across = Math.Max(across, Math.Max(Edge(s - 1, i, 0, i), Edge(i, s - 1, i, 0)));
        }
        // If the largest inner jump is 10, the wrap may jump by at most 17.
        Assert.True(across <= inside * 1.5 + 2, $"seam {across} vs inside {inside}");
        var png = Png.EncodeRgb(s, s, px);
        Assert.Equal(Png.Scanlines(s, s, px), Png.DecodeScanlines(png));
    }
}
