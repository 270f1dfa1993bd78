/*
 * Switches its actions on and off with the component, and keeps replaced bindings as JSON entries
 * of action name, binding index and control paths, so a saved entry finds its place only while
 * names and binding order stay the same.
 */
using System.Text.Json;

namespace Engine.Windowing;

/// <summary>A set of actions that are enabled while this component is, and whose bindings a user can replace.</summary>
public sealed class InputMap : Component
{
    /// <summary>
    /// A missing or null member makes the reader throw, so Parse rejects the whole text instead of
    /// passing on half-filled entries.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    public required IReadOnlyList<InputAction> Actions { get; init; }

    /// <summary>The overridden bindings as JSON; empty when there are none.</summary>
    public string SaveOverrides()
    {
        SavedBinding[] saved =
        [
            .. from action in Actions
               from entry in action.Bindings.Index()
               where action.IsOverridden(entry.Index)
               select new SavedBinding(
                   action.Name, entry.Index, Paths(entry.Item.Controls), Paths(entry.Item.Modifiers)),
        ];
        return saved.Length == 0 ? "" : JsonSerializer.Serialize(saved, Json);
    }

    /// <summary>Replaces all overrides by the saved ones. What no longer fits an action keeps its default.</summary>
    public void LoadOverrides(string json)
    {
        // Defaults come back first, so bindings absent from the JSON, or all of them if it is
        // unreadable, end up at their defaults.
        foreach (var action in Actions)
        {
            action.RemoveOverrides();
        }

        foreach (var saved in Parse(json).OfType<SavedBinding>())
        {
            // The cast also rejects negative indices: -1 becomes 4294967295, which is above any
            // count.
            if (Actions.FirstOrDefault(candidate => candidate.Name == saved.Action) is { } action
                && (uint)saved.Index < action.Bindings.Count
                && InputBinding.FromPaths(saved.Controls, saved.Modifiers) is { } binding)
            {
                action.Override(saved.Index, binding);
            }
        }
    }

    protected override void OnEnable()
    {
        foreach (var action in Actions)
        {
            action.Enable();
        }
    }

    protected override void OnDisable()
    {
        foreach (var action in Actions)
        {
            action.Disable();
        }
    }

    private static string[] Paths(IEnumerable<InputControl> controls) => [.. controls.Select(control => control.Path)];

    private static SavedBinding?[] Parse(string json)
    {
        try
        {
            // Empty text is what SaveOverrides gives for no overrides and is not valid JSON, so it
            // must not reach the deserializer; the JSON literal null also yields no entries.
            return json.Length == 0 ? [] : JsonSerializer.Deserialize<SavedBinding?[]>(json, Json) ?? [];
        }
        catch (JsonException exception)
        {
            Log.Warning($"The saved input bindings cannot be read: {exception.Message}");
            return [];
        }
    }

    private sealed record SavedBinding(string Action, int Index, string[] Controls, string[] Modifiers);
}
