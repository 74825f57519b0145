/*
 * Parses the command line, runs one command and returns the process exit code. Run takes the key
 * out wherever it stands and keeps the other words in order, so the first of them names the
 * command. The single-file commands convert through StoredTable, while build and check pass their
 * folders to TableCheck and return its result. Code 2 means a bad key or command line, 1 a failed
 * operation or check, 0 success.
 */
using Common.GameCore;

namespace Ringspire.TableTool;

/// <summary>Command line: scramble, unscramble, build (every readable source) and check.</summary>
public static class Cli
{
    private const string Usage = """
        usage: TableTool scramble <in> <out> [--key K]
               TableTool unscramble <in> <out> [--key K]
               TableTool build [<source dir> <data dir>] [--key K]   scramble every source table
               TableTool check [<data dir> [<source dir>]] [--key K] every table parses and matches its source
        The key defaults to the game's built-in table key.
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var rest = new List<string>();
        var key = TableCipher.DefaultKey;
        for (var i = 0; i < args.Length; i++)
        {
            // A repeated --key takes the last value. One with no value after it stays an ordinary
            // word, so "scramble a b --key" counts four words and prints the usage.
            if (args[i] == "--key" && i + 1 < args.Length) key = args[++i];
            else rest.Add(args[i]);
        }
        if (!TableCipher.IsValidKey(key))
        {
            error.WriteLine("the key must be 8 printable ASCII characters");
            return 2;
        }
        if (rest.Count == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        try
        {
            switch (rest[0])
            {
                case "scramble" when rest.Count == 3:
                    // The input is read whole before the output is opened, so both may be the same
                    // path.
                    File.WriteAllText(rest[2], StoredTable.Scramble(File.ReadAllText(rest[1]), key));
                    return 0;
                case "unscramble" when rest.Count == 3:
                    File.WriteAllText(rest[2], StoredTable.Unscramble(File.ReadAllText(rest[1]), key));
                    return 0;
                case "build":
                    return TableCheck.Build(Arg(rest, 1, DefaultSource()), Arg(rest, 2, DefaultData()), key, output, error);
                case "check":
                    var data = Arg(rest, 1, DefaultData());
                    // Here the data folder comes first, the reverse of build. The source defaults
                    // to its sibling: x/Data gives x/DataSrc. GetFullPath lets a bare "Data" have
                    // a parent.
                    return TableCheck.Check(data, Arg(rest, 2, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(data))!, "DataSrc")), key, output, error);
                default:
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (IOException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    private static string Arg(List<string> args, int index, string fallback) => args.Count > index ? args[index] : fallback;

    private static string DefaultData() => Path.Combine(ContentFolder(), "Data");

    private static string DefaultSource() => Path.Combine(ContentFolder(), "DataSrc");

    private static string ContentFolder()
    {
        // Walks up from the working directory and takes the nearest content folder, so the tool
        // also runs from a subfolder.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return "content";
    }
}
