using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Engine.IO;

/// <summary>
/// The key-value preference store: one file in the writable data folder, read on first use and written whole
/// through a temporary file that is renamed into place, so a crash leaves the old or the new file, never half of
/// one. A key holds one value of one kind; reading it as another kind gives the default. A file that cannot be
/// read is logged and treated as empty. Safe to use from any thread.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly object Gate = new();
    private static Dictionary<string, object>? values;
    private static string? loadedFrom;
    private static bool dirty;

    public static int GetInt(string key, int defaultValue = 0) => Get(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Get(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public static bool HasKey(string key) => Get(key, out _);

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Store().Remove(key))
                dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            var store = Store();
            if (store.Count == 0)
                return;
            store.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store when it changed since it was read or last saved; a failure is logged and kept for the next save.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (values is null || !dirty)
                return;
            var path = loadedFrom!;
            var temp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(temp, Serialize(values));
                File.Move(temp, path, overwrite: true);
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Preferences could not be saved to {path}: {e.Message}");
                TryDelete(temp);
            }
        }
    }

    /// <summary>Forgets what was read, unsaved changes included; the next use reads the file again.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            values = null;
            loadedFrom = null;
            dirty = false;
        }
    }

    private static bool Get(string key, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var found = Store().TryGetValue(key, out var v);
            value = v;
            return found;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var store = Store();
            if (store.TryGetValue(key, out var old) && old.Equals(value))
                return;
            store[key] = value;
            dirty = true;
        }
    }

    private static Dictionary<string, object> Store()
    {
        var path = Path.Combine(Paths.WritableDataPath, FileName);
        if (values is not null && loadedFrom == path)
            return values;
        values = Load(path);
        loadedFrom = path;
        dirty = false;
        return values;
    }

    private static Dictionary<string, object> Load(string path)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return result;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences could not be read from {path}: {e.Message}");
            return result;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var typed = entry.Value.EnumerateObject().FirstOrDefault();
                object? value = typed.Name switch
                {
                    "int" => typed.Value.GetInt32(),
                    "float" => float.Parse(typed.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                    "string" => typed.Value.GetString(),
                    _ => null,
                };
                if (value is null)
                    throw new FormatException($"the entry \"{entry.Name}\" has no value of a known kind");
                result[entry.Name] = value;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or ArgumentNullException)
        {
            Debug.LogError($"Preferences file {path} is corrupt and is ignored: {e.Message}");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    // Each entry is {"key":{"int":5}}, {"key":{"float":"1.5"}} or {"key":{"string":"text"}}; floats are written as
    // round-trip text so that NaN and infinities survive.
    private static byte[] Serialize(Dictionary<string, object> store)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in store.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        writer.WriteNumber("int", i);
                        break;
                    case float f:
                        writer.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("string", (string)value);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
