using System.Text.Json;

namespace Engine.UI;

/// <summary>Texts by key, each in every language.</summary>
public sealed class StringTable(string name)
{
    private readonly Dictionary<string, Entry> _entries = [];

    public string Name => name;

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    /// <summary>
    /// Adds the entries of a file, an object that maps each key to its texts by locale code. Files may repeat an
    /// entry as long as they agree on it.
    /// </summary>
    public void Merge(string json, string path)
    {
        foreach (var (key, texts) in Parse(json, path))
        {
            var entry = new Entry(texts, path);
            if (!_entries.TryAdd(key, entry) && !_entries[key].Says(entry))
            {
                Log.Error($"{path}: \"{key}\" already has other texts in {_entries[key].Path}.");
            }
        }
    }

    public bool Contains(string key) => _entries.ContainsKey(key);

    /// <summary>The text written for exactly this locale, with its variables unfilled.</summary>
    public string? FindOwn(string key, Locale locale) =>
        _entries.GetValueOrDefault(key)?.Texts.GetValueOrDefault(locale.Code);

    /// <summary>The text for the locale or, failing that, for its fallback.</summary>
    public string? Find(string key, Locale locale) =>
        FindOwn(key, locale) ?? (locale.Fallback is { } fallback ? Find(key, fallback) : null);

    private static Dictionary<string, Dictionary<string, string>> Parse(string json, string path)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json) ?? [];
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{path}:{exception.LineNumber + 1}: {exception.Message}", exception);
        }
    }

    private sealed record Entry(Dictionary<string, string> Texts, string Path)
    {
        public bool Says(Entry other) => Texts.ToHashSet().SetEquals(other.Texts);
    }
}
