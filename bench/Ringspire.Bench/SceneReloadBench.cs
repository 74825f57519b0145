using System.Diagnostics;
using System.Globalization;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;

namespace Ringspire.Bench;

/// <summary>
/// Loading the busiest level scene again and again in one runtime over the shipped content: the
/// first load reads, parses and builds everything for the first time; each later one tears the
/// scene down and builds it anew from what the runtime kept (parsed document, meshes, templates).
/// One operation is one frame that swaps the scene in, measured in wall time and in the process's
/// CPU time.
/// </summary>
public sealed class SceneReloadBench : IBenchmark
{
    public const string Scene = "Level90";
    private const int Loads = 20;

    public string Name => "scene-reload";

    public IEnumerable<BenchResult> Run()
    {
        var logWasOn = Log.Enabled;
        Log.Enabled = false;
        var inv = CultureInfo.InvariantCulture;
        var wall = new List<double>();
        var cpu = new List<double>();
        long bytes = 0;
        try
        {
            // The scene's components live in the game's assembly: loaded before the first load,
            // as the game's start-up has it, so their names resolve.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(LevelScript).TypeHandle);
            var runtime = new Runtime(new RuntimeOptions { ContentRoot = ResourceStore.LocateContentFolder() });
            var process = Process.GetCurrentProcess();
            var watch = new Stopwatch();
            for (var i = 0; i <= Loads; i++)
            {
                runtime.Scenes.LoadScene(i % 2 == 0 || i == 0 ? Scene : "Init");
                process.Refresh();
                var cpuBefore = process.TotalProcessorTime;
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                runtime.RunFrame(1.0 / 60.0);
                watch.Stop();
                process.Refresh();
                if (i % 2 == 0)
                {
                    wall.Add(watch.Elapsed.TotalMilliseconds);
                    cpu.Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds);
                    if (i > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                }
                for (var k = 0; k < 3; k++) runtime.RunFrame(1.0 / 60.0);
            }
        }
        finally
        {
            Log.Enabled = logWasOn;
        }
        var later = wall.Skip(1).Order().ToArray();
        var laterCpu = cpu.Skip(1).Order().ToArray();
        Console.WriteLine(string.Create(inv,
            $"scene-reload: {Scene} first load {wall[0]:F2} ms wall, {cpu[0]:F1} ms CPU; the {later.Length} later loads: wall min {later[0]:F2} / median {later[later.Length / 2]:F2} / max {later[^1]:F2} ms, CPU min {laterCpu[0]:F1} / median {laterCpu[laterCpu.Length / 2]:F1} / max {laterCpu[^1]:F1} ms"));
        yield return new BenchResult(string.Create(inv, $"scene-reload: {Scene} loaded again (scene swap frame)"), later.Length,
            later[later.Length / 2], (double)bytes / later.Length, "< 2 ms CPU");
    }
}
