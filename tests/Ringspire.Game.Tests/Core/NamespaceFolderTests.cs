/*
 * Enforces that each source file of the game declares the namespace its folder calls for. Agrees
 * holds the rule; a theory checks it on sample paths, and a second test applies it to the real
 * source tree. That test finds the repository by walking up from the test binaries, extracts
 * namespaces by regular expression and collects all mismatches, so one failure lists them
 * together.
 */
using System.Text.RegularExpressions;

namespace Ringspire.Game.Tests.Core;

/// <summary>
/// The game's folders say where a type's namespace is: a `Framework/` folder holds the framework
/// library (`Common.GameCore…`), a folder named after a namespace holds that namespace (`Vantor/`
/// holds `Vantor.UI`), `net/` holds `Common.Net`, and elsewhere a type is either one of the game's own named types (global
/// namespace) or a supporting type in `Ringspire.Game.` + its folder path.
/// </summary>
public sealed partial class NamespaceFolderTests
{
    /// <summary>
    /// Folder names, matched case-sensitively, whose files must declare exactly the given
    /// namespace. Adding an entry affects folders of that name at any depth, except below a
    /// top-level net folder.
    /// </summary>
    private static readonly Dictionary<string, string> s_namedFolders = new(StringComparer.Ordinal)
    {
        ["NexaExtension"] = "NexaExtension",
        ["Common"] = "Common",
        ["GameCommon"] = "GameCommon",
        ["Banner"] = "Common.GameCore.Banner",
        ["Vantor"] = "Vantor.UI",
    };

    [Theory]
    [InlineData("ui/Framework/BaseView.cs", "Common.GameCore.MVC", true)]
    [InlineData("ui/Framework/Banner/BannerMgr.cs", "Common.GameCore.Banner", true)]
    [InlineData("core/Framework/TimeMgr.cs", "Common.GameCore", true)]
    [InlineData("core/Framework/TimeMgr.cs", "", false)]
    [InlineData("ui/Widgets/NexaExtension/UIButton.cs", "NexaExtension", true)]
    [InlineData("ui/Widgets/UIButton.cs", "", true)]
    [InlineData("ui/Widgets/UIButton.cs", "NexaExtension", false)]
    [InlineData("level/LevelEvents.cs", "Ringspire.Game.Level", true)]
    [InlineData("level/LevelEvents.cs", "Ringspire.Game.Flow", false)]
    [InlineData("flow/Views/BalanceWidget.cs", "Ringspire.Game.Flow.Views", true)]
    [InlineData("net/WebRequest.cs", "Common.Net", true)]
    [InlineData("net/WebRequest.cs", "", false)]
    public void The_rule_reads_folders_as_intended(string file, string ns, bool agrees)
        => Assert.Equal(agrees, Agrees(file, ns));

    [Fact]
    public void Every_game_source_file_sits_in_the_folder_of_its_namespace()
    {
        var root = Path.Combine(RepoRoot(), "src", "Ringspire.Game");
        var wrong = new List<string>();
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            // Build output also contains generated .cs files, which do not follow the folder rule.
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var declared = NamespaceLine().Matches(File.ReadAllText(path)).Select(m => m.Groups[1].Value).ToList();
            // A file without a namespace line is judged as global; otherwise each declared
            // namespace is judged separately.
            if (declared.Count == 0 && !Agrees(rel, "")) wrong.Add($"{rel}: global");
            foreach (var ns in declared)
            {
                if (!Agrees(rel, ns)) wrong.Add($"{rel}: {ns}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    /// <summary>
    /// Checks the top-level net folder first, then walks from the innermost folder outwards, so the
    /// nearest special folder decides. For ui/Framework/Banner/BannerMgr.cs, Banner is met first
    /// and demands Common.GameCore.Banner exactly; Framework is not reached.
    /// </summary>
    private static bool Agrees(string file, string ns)
    {
        var folders = file.Split('/')[..^1];
        if (folders.Length > 0 && folders[0] == "net") return ns == "Common.Net";
        for (var i = folders.Length - 1; i >= 0; i--)
        {
            if (s_namedFolders.TryGetValue(folders[i], out var named)) return ns == named;
            // The dot in the prefix keeps out a namespace that merely begins with the same
            // letters.
            if (folders[i] == "Framework") return ns == "Common.GameCore" || ns.StartsWith("Common.GameCore.", StringComparison.Ordinal);
        }
        // With no special folder, flow/Views allows either the global namespace or
        // Ringspire.Game.Flow.Views.
        return ns.Length == 0 || ns == "Ringspire.Game." + string.Join('.', folders.Select(Pascal));
    }

    /// <summary>
    /// Only the first letter is raised, so "ui" needs its own case to become "UI" instead of "Ui".
    /// </summary>
    private static string Pascal(string folder) => folder == "ui" ? "UI" : char.ToUpperInvariant(folder[0]) + folder[1..];

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Ringspire.slnx"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("no repository above the test binaries");
    }

    /// <summary>
    /// Multiline lets ^ match at each line start, and only whitespace may precede the keyword, so a
    /// line commented out with slashes does not count. Both file-scoped and block namespaces match.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
