using System.Text.Json.Nodes;
using Ringspire.LevelGen;

// Builds the level scenes and their templates, materials and water picture (see docs/CONTENT.md, "Levels").
//   dotnet run --project tools/LevelGen -- build      write everything under content/
//   dotnet run --project tools/LevelGen -- check      fail when a committed file differs from a fresh build or a level breaks a rule
//   dotnet run --project tools/LevelGen -- curve      print each level's plan
//   any form takes --content DIR to use another content folder
var command = args.Length > 0 ? args[0] : "";
var contentIndex = Array.IndexOf(args, "--content");
var content = contentIndex >= 0 && contentIndex + 1 < args.Length ? args[contentIndex + 1] : LocateContent();
if (command is not ("build" or "check" or "curve") || content is null)
{
    Console.Error.WriteLine(content is null ? "levelgen: cannot find content/; pass --content DIR" : "usage: levelgen build|check|curve [--content DIR]");
    return 2;
}

if (command == "curve")
{
    foreach (var level in Curve.All()) Console.WriteLine(Describe.Level(level));
    return 0;
}

var output = Output.Make(content);
var failures = 0;
foreach (var (path, text) in output.Texts)
{
    if (!path.StartsWith("Scenes/Level", StringComparison.Ordinal)) continue;
    foreach (var p in LevelChecks.Check(JsonNode.Parse(text)!.AsObject()))
    {
        Console.Error.WriteLine($"levelgen: {path}: {p}");
        failures++;
    }
}
if (failures > 0)
{
    Console.Error.WriteLine($"levelgen: the curve makes {failures} problems; nothing written");
    return 1;
}

if (command == "build")
{
    foreach (var (path, text) in output.Texts)
    {
        var file = Path.Combine(content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
    var png = Path.Combine(content, Output.WaterTexturePath);
    Directory.CreateDirectory(Path.GetDirectoryName(png)!);
    File.WriteAllBytes(png, output.WaterPng);
    foreach (var stale in output.Stale(content)) Console.WriteLine($"levelgen: {stale} is no longer made; delete it");
    Console.WriteLine($"levelgen: wrote {output.Texts.Count + 1} files ({output.Levels.Count} levels)");
    return 0;
}

foreach (var problem in Check.AgainstDisk(output, content))
{
    Console.Error.WriteLine($"levelgen: {problem}");
    failures++;
}
Console.WriteLine(failures == 0 ? $"levelgen: {output.Texts.Count + 1} files match a fresh build" : $"levelgen: {failures} problems");
return failures == 0 ? 0 : 1;

static string? LocateContent()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        var c = Path.Combine(d.FullName, "content");
        if (Directory.Exists(Path.Combine(c, "Scenes"))) return c;
    }
    return null;
}
