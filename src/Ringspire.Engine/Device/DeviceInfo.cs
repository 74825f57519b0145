namespace Ringspire.Engine.Device;

/// <summary>The system languages the game distinguishes, numbered as stored data and host answers expect.</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41,
    Hindi = 42, Unknown = 43,
}

/// <summary>Facts about the machine the game runs on, set by the executable at start-up.</summary>
public sealed class DeviceInfo
{
    /// <summary>A stable identifier of this device (an application-specific hash on the desktop).</summary>
    public string UniqueIdentifier { get; set; } = "headless-device";

    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <summary>Whether the network is believed reachable.</summary>
    public bool InternetReachable { get; set; } = true;

    /// <summary>The application identifier (used for store links and the host handler name).</summary>
    public string ApplicationIdentifier { get; set; } = "com.ringspire.game";
}
