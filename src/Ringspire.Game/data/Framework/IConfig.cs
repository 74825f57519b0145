namespace Common.GameCore;

/// <summary>A row of a configuration table.</summary>
public interface IConfig
{
    /// <summary>The row's identity within its table.</summary>
    int Key { get; }

    /// <summary>Called once right after the row is parsed and before it is indexed.</summary>
    void OnComplete();
}

/// <summary>Picks rows out of a table listing.</summary>
public delegate bool ConfigFilterDelegate(IConfig config);
