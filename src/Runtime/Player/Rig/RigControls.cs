using Engine.Windowing;
using Engine.Xr;

namespace Runtime.Player;

/// <summary>
/// Which controller button does what, and the keys that stand for them on a desktop. Each call makes a new action, so
/// that its user can enable and disable it freely.
/// </summary>
public static class RigControls
{
    private const HandButtons TeleportButton = HandButtons.Primary;
    private const HandButtons WorldGrabButton = HandButtons.Secondary;

    private static readonly Shortcut NavigationBar = new(Handedness.Left, HandButtons.Menu);
    private static readonly Shortcut Library = new(Handedness.Right, HandButtons.Menu);
    private static readonly Shortcut Toolbar = new(Handedness.Left, HandButtons.StickClick);
    private static readonly Shortcut VirtualWorld = new(Handedness.Right, HandButtons.StickClick);
    private static readonly Shortcut VirtualKeyboard = new(Handedness.Left, HandButtons.Shoulder);
    private static readonly Shortcut Photo = new(Handedness.Right, HandButtons.Shoulder);

    /// <summary>
    /// The simulator's table, in the order in which help lists it. Tab is left to the flat-screen view.
    /// </summary>
    public static IReadOnlyList<SimulatorBinding> Desktop { get; } =
    [
        new("walk", SimulatorCommand.Walk, [InputBinding.Stick(Key.W, Key.S, Key.A, Key.D)], "Walk"),
        new("rise", SimulatorCommand.Rise, [InputBinding.Axis(Key.Q, Key.E)], "Go down and up"),
        new("run", SimulatorCommand.Run, [Key.Shift], "Run"),
        new("look", SimulatorCommand.Look, [MouseButton.Right], "Drag to look around"),
        new("turn", SimulatorCommand.Turn, [InputBinding.Stick(Key.Up, Key.Down, Key.Left, Key.Right)], "Look around"),
        new("use", SimulatorCommand.Use, [MouseButton.Left], "Click a menu, select an object or drag it")
        {
            ServesMenus = true,
        },
        new("scroll", SimulatorCommand.Scroll, [Mouse.Wheel], "Scroll a menu, or push and pull what you hold")
        {
            ServesMenus = true,
        },
        new("rotate", SimulatorCommand.Rotate, [InputBinding.Axis(Key.Z, Key.X)], "Turn what you hold or place")
        {
            ServesMenus = true,
        },
        ActiveHand("activate", Key.F, HandButtons.Trigger, "Trigger: select an object, or spray"),
        ActiveHand("grip", Key.G, HandButtons.Grip, "Grip: hold an object, or put the spray can back"),
        ActiveHand("teleport", Key.T, TeleportButton, "Hold to aim at a floor, let go to jump there"),
        new("poke", SimulatorCommand.Poke, [Key.P], "Touch a menu with your fingertip"),
        new("switchHand", SimulatorCommand.SwitchHand, [Key.H],
            "Use the other hand; while dragging, to hold with both"),
        new("grabWorld", SimulatorCommand.MoveBothHands, [MouseButton.Middle, Key.Space],
            "Hold to drag the world, and scale it with the wheel")
        {
            Buttons = WorldGrabButton,
        },
        new("palm", SimulatorCommand.ShowPalm, [Key.U], "Turn your free palm up, or back"),
        NavigationBar.On("navigationBar", Key.M, "Show or hide the menu") with { ServesMenus = true },
        Library.On("library", Key.L, "Show or hide the library") with { ServesMenus = true },
        Toolbar.On("toolbar", Key.O, "Hide the selected object's toolbar") with { ServesMenus = true },
        // The virtual keyboard is up only while a field has the real keys, which then type and trigger nothing; so a
        // letter could never hide it. Escape reaches the field, which ends its edit and so takes the keyboard down.
        VirtualKeyboard.On("keyboard", Key.Escape, "Hide the keyboard, dropping what Return has not entered") with
        {
            ServesMenus = true,
        },
        Photo.On("photo", Key.C, "Take the photo, once New issue or Add photo asks for one") with
        {
            ServesMenus = true,
        },
        VirtualWorld.On("virtualWorld", Key.V, "Show or hide the virtual world") with { ServesMenus = true },
        new("liftHeadset", SimulatorCommand.LiftHeadset, [Key.B],
            "Hold to take the headset off; let go, and the virtual world stays hidden until you show it"),
    ];

    public static InputAction ShowNavigationBar() => NavigationBar.Action(nameof(ShowNavigationBar));

    public static InputAction ShowLibrary() => Library.Action(nameof(ShowLibrary));

    public static InputAction ShowToolbar() => Toolbar.Action(nameof(ShowToolbar));

    public static InputAction ShowKeyboard() => VirtualKeyboard.Action(nameof(ShowKeyboard));

    public static InputAction TakePhoto() => Photo.Action(nameof(TakePhoto));

    public static InputAction ToggleVirtualWorld() => VirtualWorld.Action(nameof(ToggleVirtualWorld));

    public static InputAction Teleport(Handedness hand) => new Shortcut(hand, TeleportButton).Action(nameof(Teleport));

    public static InputAction GrabWorld(Handedness hand) =>
        new Shortcut(hand, WorldGrabButton).Action(nameof(GrabWorld));

    /// <summary>Starts when the headset is put on and is cancelled when it is taken off.</summary>
    public static InputAction UserPresence() => new(nameof(UserPresence), XrSystem.UserPresence);

    private static SimulatorBinding ActiveHand(string name, Key key, HandButtons button, string description) =>
        new Shortcut(Handedness.None, button).On(name, key, description);

    private readonly record struct Shortcut(Handedness Hand, HandButtons Button)
    {
        public InputAction Action(string name) => new(name, XrHand.Of(Hand)[Button]);

        public SimulatorBinding On(string name, Key key, string description) =>
            new(name, SimulatorCommand.Press, [key], description) { Hand = Hand, Buttons = Button };
    }
}
