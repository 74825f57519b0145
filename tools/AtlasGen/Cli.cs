/*
 * Sorts the arguments into a verb and options, then draws atlases to disk, prints their sprite
 * names or writes the icon files. The repository root is looked up before any verb runs, so even
 * list fails when none is found. Build and list share one path: load the fonts, take the
 * catalogue, narrow it to the requested names and loop over what is left.
 */
namespace Ringspire.AtlasGen;

/// <summary>Command line: draw every atlas of the catalogue (or the named ones) into the content folder.</summary>
public static class Cli
{
    private const string Usage = """
        usage: AtlasGen [build] [--atlas PATH]... [--content DIR]
               AtlasGen list
               AtlasGen app-icon [--out DIR]
        build  draws the atlases and writes <content>/<path>.png and .json (default: every atlas)
        list   prints each atlas path and its sprite names
        app-icon  draws the application icon at every desktop size into DIR/ringspire-<size>.png
                  (default: src/Ringspire/Desktop/icons)
        """;

    /// <summary>
    /// Returns the exit code: 0 when done, 1 for an atlas the catalogue lacks, 2 for wrong usage.
    /// Exceptions, such as a missing root or font, pass on to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? content = null;
        string? iconFolder = null;
        var only = new List<string>();
        var verbs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // An option in last place has no value, so it falls to the default case and counts as
            // a verb: a lone --atlas ends in the usage text with code 2.
            var hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--content" when hasValue: content = args[++i]; break;
                case "--atlas" when hasValue: only.Add(args[++i]); break;
                case "--out" when hasValue: iconFolder = args[++i]; break;
                default: verbs.Add(args[i]); break;
            }
        }
        var verb = verbs.Count == 0 ? "build" : verbs[0];
        if (verbs.Count > 1 || verb is not ("build" or "list" or "app-icon"))
        {
            error.WriteLine(Usage);
            return 2;
        }

        var repo = RepositoryRoot();
        if (verb == "app-icon")
        {
            iconFolder = Path.GetFullPath(iconFolder ?? Path.Combine(repo, "src", "Ringspire", "Desktop", "icons"));
            Directory.CreateDirectory(iconFolder);
            foreach (var size in AppIcon.Sizes)
            {
                File.WriteAllBytes(Path.Combine(iconFolder, $"ringspire-{size}.png"), AppIcon.Png(size));
            }
            output.WriteLine($"app icon: {AppIcon.Sizes.Length} sizes in {iconFolder}");
            return 0;
        }
        content = Path.GetFullPath(content ?? Path.Combine(repo, "content"));
        // The fonts come from the repository's content folder even when --content sends the output
        // elsewhere.
        using var fonts = new Fonts(Path.Combine(repo, "content", "Font"));
        var atlases = Catalogue.All(fonts);
        if (only.Count > 0)
        {
            // Names are checked before anything is written, so one typo stops the whole run. The
            // match is exact, case included.
            var unknown = only.Where(p => atlases.All(a => a.Path != p)).ToList();
            if (unknown.Count > 0)
            {
                error.WriteLine("unknown atlas: " + string.Join(", ", unknown));
                return 1;
            }
            atlases = atlases.Where(a => only.Contains(a.Path)).ToList();
        }

        foreach (var atlas in atlases)
        {
            if (verb == "list")
            {
                output.WriteLine($"{atlas.Path}: {string.Join(" ", atlas.Sprites.Select(s => s.Name))}");
                continue;
            }
            var result = AtlasBuilder.Build(atlas);
            var basePath = Path.Combine(content, atlas.Path.Replace('/', Path.DirectorySeparatorChar));
            // An atlas path can hold a folder, as in Altas/Collection, and writing a file does not
            // create it.
            Directory.CreateDirectory(Path.GetDirectoryName(basePath)!);
            File.WriteAllBytes(basePath + ".png", result.Png);
            File.WriteAllText(basePath + ".json", result.Json);
            output.WriteLine($"{atlas.Path}: {atlas.Sprites.Count} sprites on {result.Width}x{result.Height}");
        }
        return 0;
    }

    /// <summary>The repository root: the nearest folder above the working directory holding Ringspire.slnx.</summary>
    private static string RepositoryRoot()
    {
        // Each start folder is tested itself before its parents; the program's own folder is tried
        // only when the working directory leads nowhere.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Ringspire.slnx"))) return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("run inside the repository (no Ringspire.slnx found above the working directory)");
    }
}
