using Ringspire.Engine.Host;
using Ringspire.Engine.Loop;
using Ringspire.Game.Tests.Config;

namespace Ringspire.Game.Tests.Economy;

/// <summary>
/// A runtime for the economy: tables written by the test (or the shipped content folder), a host
/// that answers experiments and device information and records every call, and a device clock.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    private readonly TableFixture m_tables = new();
    private readonly bool m_shippedContent;
    private Runtime? m_runtime;

    public EconomyFixture(bool shippedContent = false)
    {
        m_shippedContent = shippedContent;
    }

    public ScriptedHost Host { get; } = new();

    public DateTime Now { get; set; } = new(2026, 3, 7, 10, 0, 0);

    public IReadOnlyList<string> Lines => m_tables.Lines;

    public Runtime Runtime => m_runtime ??= Start();

    public EconomyFixture Table(string name, string plainJson)
    {
        m_tables.Table(name, plainJson);
        return this;
    }

    /// <summary>The experiment answers: gift card on or off, and the bonus spacing.</summary>
    public EconomyFixture Experiments(bool giftCard, int cashOpen = 3, int cashInterval = 3)
    {
        Host.AB[728] = giftCard ? """[{"switch":"1"}]""" : """[{"switch":"0"}]""";
        Host.AB[904] = $$"""[{"cash_open":{{cashOpen}},"cash_interval":{{cashInterval}},"daily_limit":10}]""";
        return this;
    }

    public bool Logged(string text) => m_tables.Logged(text);

    public void WriteFile(string relative, string text)
    {
        var path = System.IO.Path.Combine(m_tables.Root, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>The analytics events sent so far, as (name, entrance).</summary>
    public List<(string Name, string Entrance)> Events() =>
        Host.Calls.Where(c => c.Method == "Upload103Bridge").Select(c => ((string)c.Args[0], (string)c.Args[2])).ToList();

    public void Dispose() => m_tables.Dispose();

    private Runtime Start()
    {
        var runtime = m_shippedContent
            ? new Runtime(new RuntimeOptions { LocalNow = () => Now })
            : new Runtime(new RuntimeOptions { ContentRoot = m_tables.Root, LocalNow = () => Now });
        runtime.Host = Host;
        return runtime;
    }
}

/// <summary>A host that answers experiments by id and device information, and records every call in order.</summary>
public sealed class ScriptedHost : IHostInterop
{
    public readonly List<(string Method, object[] Args)> Calls = new();
    public readonly Dictionary<int, string> AB = new();

    public string DevicesInfo { get; set; } = """{"country":"US","lang":"en"}""";

    public void Call(string method, params object[] args) => Calls.Add((method, args));

    public int CallInt(string method, params object[] args)
    {
        Calls.Add((method, args));
        throw new MissingMethodException("host", method);
    }

    public string CallString(string method, params object[] args)
    {
        Calls.Add((method, args));
        return method switch
        {
            "GetABDataByIdBridge" => AB.TryGetValue((int)args[0], out var json) ? json : throw new InvalidOperationException("unknown experiment"),
            "GetDevicesInfoBridge" => DevicesInfo,
            _ => throw new MissingMethodException("host", method),
        };
    }

    public bool CallBool(string method, params object[] args)
    {
        Calls.Add((method, args));
        throw new MissingMethodException("host", method);
    }

    public int CountCalls(string method, object? firstArg = null) =>
        Calls.Count(c => c.Method == method && (firstArg is null || (c.Args.Length > 0 && Equals(c.Args[0], firstArg))));
}
