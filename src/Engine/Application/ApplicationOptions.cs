namespace Engine;

/// <summary>The facts of the running application, fixed by the composition root at start.</summary>
public sealed record ApplicationOptions
{
    /// <summary>The read-only folder of packaged content.</summary>
    public string PackagedDataPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "packaged");

    /// <summary>The writable folder where the application keeps its data.</summary>
    public string PersistentDataPath { get; init; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "TownHost");

    public string Version { get; init; } = "1.0.0";

    public string Identifier { get; init; } = "com.townhost.app";

    /// <summary>The device identifier; when null, one is made once and kept in the data folder.</summary>
    public string? DeviceIdentifier { get; init; }

    /// <summary>The device language; when null, the user interface culture decides.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>The program that opens a web address in the user's browser; it gets the address as its one argument.</summary>
    public string UrlLauncher { get; init; } = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
}
