using Ringspire.SoundGen;

// Writes the game's clips under content/Audio (see docs/CONTENT.md, "Audio").
//   dotnet run --project tools/SoundGen                 regenerate every clip
//   dotnet run --project tools/SoundGen -- check        fail when a committed clip differs from its recipe
//   either form takes --out DIR to use another folder
var check = args.Contains("check");
var outIndex = Array.IndexOf(args, "--out");
var folder = outIndex >= 0 && outIndex + 1 < args.Length ? args[outIndex + 1] : LocateAudioFolder();
if (folder is null)
{
    Console.Error.WriteLine("soundgen: cannot find content/Audio; pass --out DIR");
    return 2;
}

var failures = 0;
long total = 0;
foreach (var (path, render) in Catalogue.All())
{
    var file = Path.Combine(folder, path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
    var signal = render();
    var bytes = WavFile.Encode(signal);
    total += bytes.Length;
    if (check)
    {
        if (!File.Exists(file) || !WavFile.Matches(File.ReadAllBytes(file), bytes, tolerance: 2))
        {
            Console.Error.WriteLine($"soundgen: {path} differs from its recipe; run the generator");
            failures++;
        }
        continue;
    }
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, bytes);
    Console.WriteLine($"{path,-22} {signal.Seconds,6:0.000} s {bytes.Length / 1024.0,7:0.0} KiB");
}
Console.WriteLine($"{(check ? "checked" : "wrote")} {Catalogue.All().Count()} clips, {total / 1024.0:0.0} KiB in all");
return failures == 0 ? 0 : 1;

static string? LocateAudioFolder()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        var content = Path.Combine(d.FullName, "content");
        if (Directory.Exists(Path.Combine(content, "Scenes"))) return Path.Combine(content, "Audio");
    }
    return null;
}
