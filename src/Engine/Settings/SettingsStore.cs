/*
 * Keeps settings in a dictionary that the constructor fills from disk; reads are answered from
 * memory alone. Setters and deletions change the dictionary and then rewrite the whole file under
 * the same lock, so the file follows the order of the changes. Each entry is saved as an object
 * with one property named after the value's type, which keeps an integer 1 and a float 1 distinct
 * after a reload.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.IO;

namespace Engine;

/// <summary>
/// Key-value settings (integers, floats, texts) kept in one JSON file. Every change is written at once,
/// atomically. A file that cannot be read gives a warning, is kept aside as "*.corrupt", and the store
/// starts empty. Safe to use from any thread.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Longest settings file read; a longer one, a link or a device starts empty settings.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// These names are part of the file format: after renaming one, existing entries no longer
    /// match in ReadValue and their whole file counts as corrupt.
    /// </summary>
    const string IntKind = "int";
    const string FloatKind = "float";
    const string TextKind = "string";

    readonly object _gate = new();
    /// <summary>
    /// Holds only boxed int, float or non-null string values, the types Serialize has cases for.
    /// Keys are case-sensitive.
    /// </summary>
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public SettingsStore(string path)
    {
        // Made absolute once, so a later change of the working directory does not move the file.
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string Path { get; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // Removing an absent key leaves the file untouched.
            if (_values.Remove(key))
                Write();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Write();
        }
    }

    T Get<T>(string key, T defaultValue)
    {
        // The stored type must match exactly: after SetInt("a", 5), GetFloat("a") returns its
        // default although HasKey("a") is true.
        lock (_gate)
            return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Memory changes first, so a value whose save fails stays readable and goes out with
            // the next successful write.
            _values[key] = value;
            Write();
        }
    }

    /// <summary>
    /// Callers hold the lock, as Serialize enumerates the dictionary.
    /// </summary>
    void Write()
    {
        try
        {
            AtomicFile.WriteAllBytes(Path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings could not be saved to {Path}: {e.Message}");
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read because disposing the writer flushes its
        // last bytes.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            // Sorting makes the output depend on the settings alone, not on the order they were
            // set in.
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        json.WriteNumber(IntKind, i);
                        break;
                    case float f when float.IsFinite(f):
                        json.WriteNumber(FloatKind, f);
                        break;
                    // JSON numbers cannot express NaN or infinity, so these are written as text,
                    // which ReadValue parses back.
                    case float f:
                        json.WriteString(FloatKind, f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        json.WriteString(TextKind, s);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    void Load()
    {
        byte[] content;
        try
        {
            // A missing file is the normal first start and gives no warning.
            if (!File.Exists(Path))
                return;
            content = RegularFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Settings file {Path} cannot be read ({e.Message}); starting with empty settings.");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(content);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            // One malformed entry rejects the whole file; of duplicate keys, the last wins.
            foreach (var entry in document.RootElement.EnumerateObject())
                _values[entry.Name] = ReadValue(entry.Value) ?? throw new JsonException($"the value of '{entry.Name}' is malformed");
        }
        catch (JsonException e)
        {
            // Drops entries read before the faulty one, so a load takes everything or nothing.
            _values.Clear();
            EngineLog.Warning($"Settings file {Path} is corrupt ({e.Message}); starting with empty settings, the file is kept as {Path}.corrupt.");
            KeepAside(content);
        }
    }

    /// <summary>
    /// Gives null for anything but an object with exactly one known, well-typed property: {"int":
    /// 5} gives 5, {"int": 2.5} and {} give null.
    /// </summary>
    static object? ReadValue(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return null;
        using var properties = element.EnumerateObject();
        if (!properties.MoveNext())
            return null;
        var property = properties.Current;
        object? value = (property.Name, property.Value.ValueKind) switch
        {
            (IntKind, JsonValueKind.Number) when property.Value.TryGetInt32(out int i) => i,
            (FloatKind, JsonValueKind.Number) when property.Value.TryGetSingle(out float f) => f,
            (FloatKind, JsonValueKind.String) when float.TryParse(property.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => f,
            (TextKind, JsonValueKind.String) => property.Value.GetString(),
            _ => null,
        };
        // A second property makes the entry malformed, even if the first was valid.
        return properties.MoveNext() ? null : value;
    }

    void KeepAside(byte[] content)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path + ".corrupt", content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only warns, so the constructor still yields a usable, empty store.
            EngineLog.Warning($"The corrupt settings file {Path} could not be kept aside: {e.Message}");
        }
    }
}
