/*
 * Parses the arguments by hand, then either prints the codepoints found in the content or bakes
 * the configured fonts one by one. Both verbs share one scan, whose table source goes through the
 * unscrambler, and warnings go to the error writer, so normal output holds only results. The exit
 * code is 0 on success, 1 when nothing can be baked or a bake fails, and 2 for wrong usage.
 */
using Ringspire.FontBaker.Bake;
using Ringspire.FontBaker.Scan;

namespace Ringspire.FontBaker;

/// <summary>Command line: bake the fonts named in the configuration, or report the codepoint scan.</summary>
public static class Cli
{
    private const string Usage = """
        usage: FontBaker bake [--font NAME] [--content DIR] [--config FILE] [--table-key K]
               FontBaker scan [--content DIR] [--table-key K]
        bake  renders every font of the configuration (default tools/FontBaker/fonts.json) into
              content/Font/<Name>.json and <Name>_<page>.png
        scan  prints the codepoints the content uses, grouped by Unicode block start
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? content = null, config = null, font = null, tableKey = null;
        var verbs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--content" when hasValue: content = args[++i]; break;
                case "--config" when hasValue: config = args[++i]; break;
                case "--font" when hasValue: font = args[++i]; break;
                case "--table-key" when hasValue: tableKey = args[++i]; break;
                // An option that comes last without its value lands here too: "bake --font" yields
                // two verbs, so the count check below prints the usage instead of baking
                // everything.
                default: verbs.Add(args[i]); break;
            }
        }
        if (verbs.Count != 1 || verbs[0] is not ("bake" or "scan"))
        {
            error.WriteLine(Usage);
            return 2;
        }

        var repo = RepositoryRoot();
        // A given folder is resolved against the current directory, the default against the
        // repository root.
        content = Path.GetFullPath(content ?? Path.Combine(repo, "content"));
        void Warn(string w) => error.WriteLine("warning: " + w);
        var unscrambler = new TableToolUnscrambler(repo, tableKey, Warn);
        var scan = CodepointScan.Default(unscrambler.Unscramble);

        if (verbs[0] == "scan")
        {
            var set = scan.Run(content, Warn);
            output.WriteLine($"{set.Count} codepoints");
            // Clearing the low seven bits groups by runs of 128 codepoints: U+0451 falls under
            // U+0400. The set is ascending, so the groups are too.
            foreach (var group in set.GroupBy(cp => cp & ~0x7F))
                output.WriteLine($"U+{group.Key:X4}: {string.Concat(group.Select(char.ConvertFromUtf32))}");
            return 0;
        }

        var specs = BakeConfig.Read(config ?? Path.Combine(repo, "tools", "FontBaker", "fonts.json")).Fonts;
        // The match is exact and case-sensitive; an unknown name leaves an empty list and ends in
        // exit code 1.
        if (font is not null) specs = specs.Where(s => s.Name == font).ToList();
        if (specs.Count == 0)
        {
            error.WriteLine("no font to bake");
            return 1;
        }
        SortedSet<int>? scanned = null;
        try
        {
            foreach (var spec in specs)
            {
                // The content is scanned at most once, when the first font asks for it, and later
                // fonts reuse the set, so scan warnings are not repeated.
                var codepoints = spec.ScanContent ? scanned ??= scan.Run(content, Warn) : CodepointScan.BaseSet();
                var result = FontBake.Run(spec, codepoints, content, Path.Combine(content, "Font"));
                output.WriteLine($"{spec.Name}: {result.Glyphs} glyphs, {result.BoldGlyphs} bold, {result.Pages} page(s), {result.KerningPairs} kerning pairs");
                if (result.Missing.Count > 0)
                    Warn($"{spec.Name}: no face has {string.Join(" ", result.Missing.Select(cp => $"U+{cp:X4}"))}; they draw as the missing glyph");
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        return 0;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the current directory to the nearest folder holding both "content" and
        // "tools", so the tool also works from a subfolder. If none matches, the current directory
        // stands in.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content")) && Directory.Exists(Path.Combine(d.FullName, "tools"))) return d.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
