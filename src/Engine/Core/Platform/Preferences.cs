/*
 * Holds the preferences as one JSON object in memory, which the getters and setters work on
 * without touching the disk. Open must come first: it binds the path and replaces whatever was set
 * before it with the file's entries. Setters mark a change, Save writes the whole object only when
 * one is marked, and Close saves and then lets go of the path.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Small named values that outlast a run. They are written by <see cref="Save"/> and on quitting.</summary>
public static class Preferences
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static JsonObject _entries = [];
    private static string? _path;
    private static bool _hasChanges;

    public static bool Contains(string key) => _entries.ContainsKey(key);

    public static int GetInt(string key, int fallback = 0) => Get(key, fallback);

    public static float GetFloat(string key, float fallback = 0) => Get(key, fallback);

    public static string GetString(string key, string fallback = "") => Get(key, fallback);

    public static void Set(string key, int value) => Put(key, value);

    /// <summary>JSON has no form for a number that is not finite, so such a value removes the entry.</summary>
    public static void Set(string key, float value)
    {
        if (float.IsFinite(value))
        {
            Put(key, value);
        }
        else
        {
            Delete(key);
        }
    }

    public static void Set(string key, string value) => Put(key, value);

    /// <summary>
    /// Only a key that was present counts as a change, and the |= keeps a mark that an earlier
    /// setter left.
    /// </summary>
    public static void Delete(string key) => _hasChanges |= _entries.Remove(key);

    /// <summary>Writes the changes now. A failure is logged, and they are tried again next time.</summary>
    public static void Save()
    {
        if (!_hasChanges || _path is null)
        {
            return;
        }

        try
        {
            AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(_entries, Indented));
            // Reached only when the write succeeded, so a failed one leaves the mark set.
            _hasChanges = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences could not be saved: {exception.Message}");
        }
    }

    internal static void Open(string path)
    {
        (_path, _entries, _hasChanges) = (path, [], false);
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            // A repeated name makes the parse throw a JsonException, which is caught below and
            // leaves the entries empty.
            var options = new JsonDocumentOptions { AllowDuplicateProperties = false };
            _entries = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: options) as JsonObject ?? [];
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences could not be read, so the defaults apply: {exception.Message}");
        }
    }

    internal static void Close()
    {
        // Has to run before the path is cleared, since Save does nothing without one.
        Save();
        (_path, _entries) = (null, []);
    }

    /// <summary>
    /// A missing key or a value of another kind gives the fallback instead of throwing: GetInt on a
    /// stored "12" in quotes returns the fallback, not 12.
    /// </summary>
    private static T Get<T>(string key, T fallback) =>
        _entries[key] is JsonValue entry && entry.TryGetValue<T>(out var value) ? value : fallback;

    private static void Put(string key, JsonNode value)
    {
        _entries[key] = value;
        _hasChanges = true;
    }
}
