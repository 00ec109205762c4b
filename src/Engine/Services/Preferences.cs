using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorn.Engine;

/// <summary>
/// The small key-value store of the engine: int, float and string values kept in "prefs.json" of the data
/// folder. A key holds one value of one kind. Saves go to a temporary file that is renamed into place, so a
/// crash mid-save leaves the previous file whole. Changes are saved at the end of the frame they happen in.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly EngineLog _log;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _loaded;

    public Preferences(string folder, EngineLog log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    public bool Dirty
    {
        get => _dirty;
        private set
        {
            _dirty = value;
            _saveFailed = false;
        }
    }

    private bool _dirty;

    // Set when a save failed; the end-of-frame save waits for the next change instead of failing every frame.
    private bool _saveFailed;

    public int GetInt(string key, int defaultValue = 0) => Value(key) is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Value(key) is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => Value(key) is string s ? s : defaultValue;

    public bool HasKey(string key) => Value(key) != null;

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value) => Put(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key))
        {
            Dirty = true;
        }
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _values.Clear();
        Dirty = true;
    }

    public void Save()
    {
        EnsureLoaded();
        var root = new JsonObject();
        foreach (var (key, value) in _values)
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                _ => new JsonObject { ["string"] = (string)value },
            };
        }
        try
        {
            Directory.CreateDirectory(Folder);
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, FilePath, true);
            Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveFailed = true;
            _log.Write(LogType.Error, $"preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    /// <summary>Saves when something changed since the last save.</summary>
    public void SaveIfDirty()
    {
        if (_dirty && !_saveFailed)
        {
            Save();
        }
    }

    private object? Value(string key)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) ? v : null;
    }

    private void Put(string key, object value)
    {
        EnsureLoaded();
        _values[key] = value;
        Dirty = true;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (key, entry) in node)
            {
                if (entry is not JsonObject typed || typed.Count != 1)
                {
                    throw new JsonException($"entry '{key}' is not a typed value");
                }
                var (kind, raw) = typed.First();
                _values[key] = kind switch
                {
                    "int" => raw!.GetValue<int>(),
                    "float" => raw!.GetValue<float>(),
                    "string" => raw!.GetValue<string>(),
                    _ => throw new JsonException($"entry '{key}' has the unknown kind '{kind}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _values.Clear();
            var aside = FilePath + ".bad";
            try
            {
                // Kept aside rather than overwritten, so that whatever it holds can still be looked at.
                File.Move(FilePath, aside, true);
            }
            catch (IOException)
            {
            }
            _log.Write(LogType.Error, string.Create(CultureInfo.InvariantCulture,
                $"preferences file {FilePath} is unreadable ({e.Message}); starting from defaults, the old file is kept as {aside}"));
        }
    }
}
