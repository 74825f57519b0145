/*
 * Checks the shipped atlases on disk, where each atlas is a JSON frame list beside a PNG page of
 * the same name. Load turns an atlas path into a parsed SpriteAtlas, and the tests then ask it for
 * sprites with PeekSprite, which gives null for an unknown name. One group of tests checks the
 * geometry of frames and borders. Another gathers the names used by code, by the prize table and
 * by the gallery's JSON files, and looks each up. The tablet test reads the page's pixels
 * themselves.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ringspire.Engine.Resources;

namespace Ringspire.Tests.Gallery;

/// <summary>The generated atlases: pages and frame lists agree, and every sprite the content names exists.</summary>
public sealed partial class AtlasContentTests
{
    private static readonly string s_content = ResourceStore.LocateContentFolder();

    /// <summary>
    /// Paths are relative to the content folder and have no extension, since Load adds both. The
    /// spelling "Altas" is part of the path and is repeated in the SpriteReference pattern, so the
    /// two must change together.
    /// </summary>
    public static TheoryData<string> Atlases => new()
    {
        "UI/Atlas/Common", "UI/Atlas/Main", "UI/Atlas/Settlement", "UI/Atlas/DailyTask", "UI/Atlas/Puzzle",
        "Altas/Collection", "Altas/CollectionNew",
    };

    /// <summary>Sprites the screens' code loads by name from each atlas.</summary>
    public static TheoryData<string, string> CodeSprites => new()
    {
        { "UI/Atlas/Main", "yellow_level_icon_big blue_level_icon level_icon_integration level_icon_money" },
        { "UI/Atlas/Settlement", "cash integration" },
        { "UI/Atlas/DailyTask", "go_btn claim_btn claimed_btn daily_rewards_money_img_money daily_rewards_money_img_integration level_icon_money_d level_icon_integration_d" },
        { "UI/Atlas/Puzzle", "img_fragment" },
        { "Altas/Collection", string.Join(' ', Enumerable.Range(1, 34).Select(n => $"method_{n}")) },
        { "Altas/CollectionNew", "cashout_bg_label_blue cashout_bg_label_purple cashout_bg_label_green Coin Gem Sprite_777 ABCSprite Other_1 Other_2" },
    };

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Each_frame_lies_on_its_page_without_overlapping_another_and_its_borders_fit(string path)
    {
        var atlas = Load(path);
        var (pngWidth, pngHeight) = PngSize(atlas.TexturePath);
        // The frame list states the page size on its own account; if it differed from the real
        // PNG, the bounds checked below would mean nothing.
        Assert.Equal((atlas.Width, atlas.Height), (pngWidth, pngHeight));

        var sprites = atlas.SpriteNames.Select(n => atlas.PeekSprite(n)!).ToList();
        Assert.NotEmpty(sprites);
        foreach (var s in sprites)
        {
            // A frame may touch the right or bottom edge: X 96 with width 32 fits a page 128 wide.
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= atlas.Width && s.Y + s.Height <= atlas.Height, $"{s.Name} leaves the page");
            // X and Z of the border share the width, Y and W the height. They may meet but not
            // cross: a sprite 20 wide can have 10 and 10, not 10 and 11.
            Assert.True(s.Border.X + s.Border.Z <= s.Width && s.Border.Y + s.Border.W <= s.Height, $"{s.Name}: borders wider than the sprite");
        }
        for (var i = 0; i < sprites.Count; i++)
        {
            // Starts after i, so each pair is compared once and no sprite with itself.
            for (var j = i + 1; j < sprites.Count; j++)
            {
                var (a, b) = (sprites[i], sprites[j]);
                // Two frames are apart when one ends at or before the other's start on either
                // axis. Sharing an edge is allowed: X 0 with width 10 beside X 10.
                var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{a.Name} overlaps {b.Name}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(CodeSprites))]
    public void The_atlases_hold_every_sprite_the_screens_load_by_name(string path, string names)
    {
        var atlas = Load(path);
        // Collects all the missing names first, so that one failure lists them together.
        var missing = names.Split(' ').Where(n => atlas.PeekSprite(n) is null).ToList();
        Assert.True(missing.Count == 0, $"{path} lacks {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_puzzle_atlas_holds_the_icon_and_pictures_of_every_goods_in_the_prize_table()
    {
        var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, "DataSrc", "PuzzleCfg.json")))!.AsArray();
        // Each row gives its icon followed by all its showPaths.
        var names = rows.SelectMany(r => new[] { (string)r!["icon"]! }.Concat(r!["showPaths"]!.AsArray().Select(p => (string)p!))).ToList();
        // Without a minimum, an empty table would pass the lookup below with nothing checked.
        Assert.True(names.Count >= 9 * 2, "the prize table lists too few pictures");

        var atlas = Load("UI/Atlas/Puzzle");
        var missing = names.Where(n => atlas.PeekSprite(n) is null).ToList();
        Assert.True(missing.Count == 0, $"UI/Atlas/Puzzle lacks {string.Join(", ", missing)}");
    }

    [Fact]
    public void Every_sprite_the_gallery_names_resolves()
    {
        var files = Directory.GetFiles(Path.Combine(s_content, "UI", "Gallery"), "*.json")
            .Append(Path.Combine(s_content, "Scenes", "Gallery.json"));
        var references = files.SelectMany(f => SpriteReference().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).Distinct().ToList();
        // Guards the check below: if the pattern stopped matching the files, an empty list would
        // count as resolved.
        Assert.True(references.Count > 30, $"only {references.Count} sprite references found");

        // Splits at the '#': "UI/Atlas/Common#panel" asks the atlas UI/Atlas/Common for the sprite
        // "panel". An atlas without a JSON file already fails inside Load.
        var missing = references.Where(r => Load(r[..r.IndexOf('#')]).PeekSprite(r[(r.IndexOf('#') + 1)..]) is null).ToList();
        Assert.True(missing.Count == 0, $"unresolved: {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_widget_sprites_that_stretch_are_sliced()
    {
        var atlas = Load("UI/Atlas/Common");
        string[] stretching = ["panel", "panel_shadow", "btn_primary", "btn_secondary", "btn_disabled", "input_frame", "dropdown_frame",
                               "dropdown_list", "toast_bg", "slider_track", "slider_fill", "progress_frame", "progress_fill", "scrollbar_handle"];
        // A missing sprite counts as having a zero border, so it fails here too. One non-zero side
        // is enough to pass.
        Assert.All(stretching, name => Assert.NotEqual(System.Numerics.Vector4.Zero, atlas.PeekSprite(name)?.Border ?? System.Numerics.Vector4.Zero));
    }

    /// <summary>
    /// The goods icons are stickers: a picture on a device's screen stays on the screen. The tablet's
    /// landscape used to run over its frame at the bottom: no screen colour below the frame's edge.
    /// </summary>
    [Fact]
    public void The_tablet_picture_stays_inside_its_frame()
    {
        var atlas = Load("UI/Atlas/Puzzle");
        var sprite = atlas.PeekSprite("goods_tablet")!;
        var pixels = Ringspire.Tests.Smoke.PngFile.Read(atlas.TexturePath, out var width, out _)!;
        // The frame ends at 78 of the 96-unit design square; its outline and shadow are violet.
        int left = (int)sprite.X, top = (int)sprite.Y, w = (int)sprite.Width, h = (int)sprite.Height;
        // Starts three design units under the frame's edge, scaled to the sprite: at a height of
        // 128 it is row 108, so rows 108 to 127 are searched.
        var below = (int)Math.Ceiling(h * 81.0 / 96);
        var spilled = 0;
        for (var y = top + below; y < top + h; y++)
        {
            for (var x = left; x < left + w; x++)
            {
                var p = pixels[y * width + x];
                // Skips nearly transparent pixels and counts those whose green is well above their
                // red, which violet never is: red 50 with green 120 counts, green 110 does not.
                if (p.A > 40 && p.G > p.R + 60) spilled++;
            }
        }
        Assert.True(spilled == 0, $"{spilled} screen-coloured pixels below the tablet's frame");
    }

    private static SpriteAtlas Load(string path)
    {
        var json = Path.Combine(s_content, path + ".json");
        // Fails with the atlas's name before the read below could throw a plain file error.
        Assert.True(File.Exists(json), $"{path}.json is missing");
        return SpriteAtlas.Parse(path, Path.Combine(s_content, path + ".png"), File.ReadAllText(json));
    }

    private static (int, int) PngSize(string file)
    {
        // A PNG opens with an 8-byte signature, then the IHDR chunk's length and type at 4 bytes
        // each; width and height follow at bytes 16 and 20, big-endian. A shorter file makes
        // ReadExactly throw.
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(file)) stream.ReadExactly(header);
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..20]), BinaryPrimitives.ReadInt32BigEndian(header[20..24]));
    }

    /// <summary>
    /// Group 1 is the reference without its quotes. Only letters, digits and underscores are
    /// matched in a sprite name, so a name with any other character would go unseen by the test.
    /// </summary>
    [GeneratedRegex("\"((?:UI/Atlas|Altas)/[A-Za-z]+#[A-Za-z0-9_]+)\"")]
    private static partial Regex SpriteReference();
}
