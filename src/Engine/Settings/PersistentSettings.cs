namespace Engine;

/// <summary>The application's key-value settings, kept in "settings.json" in the engine's data folder.</summary>
public static class PersistentSettings
{
    public const string FileName = "settings.json";

    static readonly object s_gate = new();
    static SettingsStore? s_store;

    static SettingsStore Store
    {
        get
        {
            lock (s_gate)
                return s_store ??= new SettingsStore(Path.Combine(Application.EngineDataPath, FileName));
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Reads the settings file again at the next use, for example after the data folder changed.</summary>
    internal static void Reopen()
    {
        lock (s_gate)
            s_store = null;
    }
}
