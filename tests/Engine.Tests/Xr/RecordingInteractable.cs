/*
 * Gives the interaction tests a target whose events can be compared as one line of text. At builds
 * the box, the handlers note each event as it is raised, and Take hands the notes over.
 */
using Engine.Physics;
using Engine.Xr;

namespace Engine.Tests.Xr;

/// <summary>A box that writes down what happens to it.</summary>
internal sealed class RecordingInteractable(bool isMenu) : Interactable
{
    private readonly List<string> _events = [];

    public override bool IsMenu => isMenu;

    /// <summary>
    /// The position is the centre, so an ordinary box at z = 3 has its front face at 2.75. A menu
    /// is almost flat.
    /// </summary>
    public static RecordingInteractable At(Vector3 position, bool isMenu = false)
    {
        var box = new SceneObject("Box");
        box.Transform.Position = position;
        box.Add(new BoxCollider { Size = new Vector3(0.5f, 0.5f, isMenu ? 0.002f : 0.5f) });
        return box.Add(new RecordingInteractable(isMenu));
    }

    /// <summary>The events since the last call.</summary>
    public string Take()
    {
        var events = string.Join(" ", _events);
        _events.Clear();
        return events;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        // Handlers append at once, so the record keeps the order of raising, such as first before
        // +select.
        HoverEntered += _ => _events.Add("+hover");
        HoverExited += _ => _events.Add("-hover");
        FirstSelectEntered += _ => _events.Add("first");
        SelectEntered += _ => _events.Add("+select");
        SelectExited += _ => _events.Add("-select");
        LastSelectExited += _ => _events.Add("last");
        Activated += _ => _events.Add("+activate");
        Deactivated += _ => _events.Add("-activate");
    }
}
