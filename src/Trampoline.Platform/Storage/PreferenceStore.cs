using System.Globalization;
using System.Text.Json;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>
/// The key-value preference store: text, integer and float values by key, kept in memory and written to one
/// file by <see cref="Save"/>. The file is replaced atomically (a temporary file is written, flushed to disk
/// and renamed over it), so a process that dies during a save leaves the last saved state intact. A file that
/// cannot be read as a preference file (bad content, larger than 1 MB, a folder in its place) is moved aside,
/// logged as an error, and the store starts empty; a UTF-8 byte-order mark in front is accepted.
/// Keys are compared exactly (ordinal). Reading a key stored with another type gives the default value.
/// Main thread only.
/// </summary>
/// <remarks>
/// File format (UTF-8 JSON, keys sorted): <c>{"firstTime":{"int":1},"lan":{"text":"en"},"musicVolume":{"float":0.5}}</c>;
/// a float that is not finite is written as the text "NaN", "Infinity" or "-Infinity".
/// </remarks>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool dirty;

    private PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The file the store saves to; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Number of keys stored.</summary>
    public int Count => entries.Count;

    /// <summary>Whether values were changed since the last load or save.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Called after the temporary file is written and flushed, before it replaces the file (fault-injection tests).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>A store that is never written anywhere (tests, headless runs).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading what it holds; a missing file is an empty store.</summary>
    public static PreferenceStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var store = new PreferenceStore(Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var entry) && entry.Kind == Kind.Text ? entry.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var entry) && entry.Kind == Kind.Int ? entry.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var entry) && entry.Kind == Kind.Float ? entry.Float : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.Text, 0, 0f, value));
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void DeleteKey(string key)
    {
        if (entries.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the values to the file if anything changed since the last save. Returns false (and logs an error)
    /// when the file cannot be written; the values stay in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || !dirty)
        {
            return true;
        }

        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteTo(stream);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(temporary);

            // A rename within one folder replaces the file in one step: readers see the old or the new file, never a mix.
            File.Move(temporary, FilePath, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving the preferences to {FilePath} failed: {e.Message}");
            return false;
        }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var existing) && existing.Equals(entry))
        {
            return;
        }

        entries[key] = entry;
        dirty = true;
    }

    private void Load()
    {
        var path = FilePath!;
        switch (PreferenceFile.Read(path, out var content, out var problem))
        {
            case PreferenceFile.Outcome.Missing:
                return;
            case PreferenceFile.Outcome.Unreadable:
                Log.Error($"Reading the preferences from {path} failed: {problem}; starting with no preferences");
                return;
            case PreferenceFile.Outcome.Damaged:
                MoveAside(path, problem);
                return;
        }

        try
        {
            Parse(content);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            entries.Clear();
            MoveAside(path, e.Message);
        }
    }

    private void Parse(byte[] content)
    {
        using var document = JsonDocument.Parse(content);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file is not a JSON object");
        }

        foreach (var property in document.RootElement.EnumerateObject())
        {
            entries[property.Name] = ParseEntry(property);
        }
    }

    private static Entry ParseEntry(JsonProperty property)
    {
        var value = property.Value;
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the value of '{property.Name}' is not an object");
        }

        Entry? result = null;
        foreach (var typed in value.EnumerateObject())
        {
            if (result is not null)
            {
                throw new FormatException($"'{property.Name}' holds more than one value");
            }

            result = typed.Name switch
            {
                "text" when typed.Value.ValueKind == JsonValueKind.String => new Entry(Kind.Text, 0, 0f, typed.Value.GetString()),
                "int" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out var number) => new Entry(Kind.Int, number, 0f, null),
                "float" => new Entry(Kind.Float, 0, ReadFloat(typed.Value, property.Name), null),
                _ => throw new FormatException($"'{property.Name}' has an unknown or invalid value '{typed.Name}'"),
            };
        }

        return result ?? throw new FormatException($"'{property.Name}' holds no value");
    }

    private static float ReadFloat(JsonElement value, string key)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number))
        {
            return number;
        }

        if (value.ValueKind == JsonValueKind.String
            && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special)
            && !float.IsFinite(special))
        {
            return special;
        }

        throw new FormatException($"'{key}' has an invalid float");
    }

    private void WriteTo(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
        {
            var entry = entries[key];
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Text:
                    writer.WriteString("text", entry.Text);
                    break;
                case Kind.Int:
                    writer.WriteNumber("int", entry.Int);
                    break;
                case Kind.Float when float.IsFinite(entry.Float):
                    writer.WriteNumber("float", entry.Float);
                    break;
                case Kind.Float:
                    writer.WriteString("float", entry.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    private static void MoveAside(string path, string reason)
    {
#pragma warning disable RS0030 // the damaged file's name says when it was set aside, for the user who finds it; the game never reads it
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        }
#pragma warning restore RS0030

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            Log.Error($"The preference file {path} is damaged ({reason}); it was moved to {aside} and the preferences start empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preference file {path} is damaged ({reason}) and could not be moved aside ({e.Message}); the preferences start empty");
        }
    }

    private enum Kind
    {
        Text,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
