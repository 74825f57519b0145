/*
 * Writes stored tables from readable sources and validates the stored ones. Build only scrambles
 * text and does not parse it, so a malformed source comes to light in Check. Check runs CheckOne
 * on each file, which unscrambles it, tests the JSON shape, has CheckRows load it as the matching
 * game class, and compares it with its source. Findings gather in one list of Problem values, and
 * only fatal ones make the exit code 1.
 */
using System.Text.Json;
using Common.GameCore;

namespace Ringspire.TableTool;

/// <summary>Builds stored tables from their readable sources and checks that every stored table parses.</summary>
public static class TableCheck
{
    public static int Build(string sourceDir, string dataDir, string key, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(sourceDir))
        {
            error.WriteLine($"no source folder {sourceDir}");
            return 1;
        }
        Directory.CreateDirectory(dataDir);
        // Sorted because GetFiles promises no order. A stored table whose source is gone is left
        // in place, not deleted.
        foreach (var source in Directory.GetFiles(sourceDir, "*.json").Order(StringComparer.Ordinal))
        {
            var target = Path.Combine(dataDir, Path.GetFileName(source));
            File.WriteAllText(target, StoredTable.Scramble(File.ReadAllText(source), key));
            output.WriteLine($"scrambled {Path.GetFileName(source)}");
        }
        return 0;
    }

    public static int Check(string dataDir, string sourceDir, string key, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(dataDir))
        {
            error.WriteLine($"no data folder {dataDir}");
            return 1;
        }
        var failures = 0;
        foreach (var file in Directory.GetFiles(dataDir, "*.json").Order(StringComparer.Ordinal))
        {
            var problems = CheckOne(file, sourceDir, key);
            var name = Path.GetFileName(file);
            foreach (var p in problems) (p.Fatal ? error : output).WriteLine($"{name}: {(p.Fatal ? "error" : "warning")}: {p.Text}");
            // Counts files, not problems. A table with warnings alone still prints ok.
            if (problems.Any(p => p.Fatal)) failures++;
            else output.WriteLine($"{name}: ok");
        }
        return failures == 0 ? 0 : 1;
    }

    public readonly record struct Problem(bool Fatal, string Text);

    public static List<Problem> CheckOne(string file, string sourceDir, string key)
    {
        var problems = new List<Problem>();
        var stored = File.ReadAllText(file);
        if (stored.Trim().Length != stored.Length) problems.Add(new(true, "the stored text has blanks at an end; rebuild it with this tool"));
        var plain = StoredTable.Unscramble(stored, key);
        var table = Path.GetFileNameWithoutExtension(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(plain, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add(new(true, "not JSON after unscrambling (wrong key?): " + e.Message));
            return problems;
        }
        using (doc)
        {
            // The kind is tested first because EnumerateArray throws on anything but an array. An
            // empty array passes.
            if (doc.RootElement.ValueKind != JsonValueKind.Array || doc.RootElement.EnumerateArray().Any(r => r.ValueKind != JsonValueKind.Object))
            {
                problems.Add(new(true, "not an array of row objects"));
                return problems;
            }
            var rowType = RowType(table);
            if (rowType is null) problems.Add(new(false, "no row class of this name in the game; only the JSON shape was checked"));
            else CheckRows(doc.RootElement, plain, rowType, problems);
        }
        var source = Path.Combine(sourceDir, Path.GetFileName(file));
        // Compares text, not parsed values, so even changed indentation inside counts as a
        // difference; only blanks at the ends are ignored. A table without a source skips this
        // test.
        if (File.Exists(source) && File.ReadAllText(source).Trim() != plain.Trim()) problems.Add(new(true, "differs from its readable source; run build"));
        return problems;
    }

    private static void CheckRows(JsonElement rows, string plain, Type rowType, List<Problem> problems)
    {
        // Names are matched by exact case and gathered over all rows, so one misspelt member
        // repeated in 200 rows gives a single warning.
        var known = ConfigJson.FieldNames(rowType).ToHashSet(StringComparer.Ordinal);
        foreach (var member in rows.EnumerateArray().SelectMany(r => r.EnumerateObject()).Select(m => m.Name).Distinct())
        {
            if (!known.Contains(member)) problems.Add(new(false, $"member \"{member}\" matches no field of {rowType.Name} and is ignored"));
        }
        Array parsed;
        try
        {
            parsed = (Array)ConfigJson.Parse(plain, rowType.MakeArrayType())!;
        }
        catch (FormatException e)
        {
            problems.Add(new(true, e.Message));
            return;
        }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in parsed)
        {
            // Key is read only once OnComplete has succeeded; a row that fails gets a null id and
            // stays out of the duplicate test. The invariant culture keeps the key's text the same
            // on every machine. Three rows sharing a key give two problems.
            string? id = row switch
            {
                IConfig c => TryComplete(c, problems) ? c.Key.ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
                MessageCfg m => m.key,
                _ => null,
            };
            if (id is not null && !keys.Add(id)) problems.Add(new(true, $"duplicate key {id} (the game keeps the first row)"));
        }
    }

    /// <summary>
    /// Turns any exception from the row's own code into a fatal problem, so the remaining rows are
    /// still checked.
    /// </summary>
    private static bool TryComplete(IConfig row, List<Problem> problems)
    {
        try
        {
            row.OnComplete();
            return true;
        }
        catch (Exception e)
        {
            problems.Add(new(true, $"a row fails to complete: {e.Message}"));
            return false;
        }
    }

    /// <summary>
    /// Finds the class whose simple name equals the file name, case included: MessageCfg.json maps
    /// to MessageCfg. Other classes qualify only if they are concrete and implement IConfig; null
    /// means no match.
    /// </summary>
    private static Type? RowType(string table) =>
        typeof(ConfigMgr).Assembly.GetTypes().FirstOrDefault(t =>
            t.Name == table && !t.IsAbstract && (typeof(IConfig).IsAssignableFrom(t) || t == typeof(MessageCfg)));
}
