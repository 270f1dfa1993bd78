/*
 * Polls the devices through the rows of bindings and keeps one value per command and one set of
 * buttons per hand. The indexer, IsHeld, WasPressed and ButtonsOf only look at what the last Read
 * left, so Read has to come before them in a frame. A second Read in the same frame would make a
 * fresh press look like one already held.
 */
using Engine.Windowing;

namespace Engine.Xr;

/// <summary>The table of controls, read once a frame.</summary>
internal sealed class SimulatorInput(IReadOnlyList<SimulatorBinding> bindings)
{
    private static readonly int CommandCount = Enum.GetValues<SimulatorCommand>().Length;

    private readonly Vector2[] _values = new Vector2[CommandCount];
    private readonly bool[] _wasHeld = new bool[CommandCount];
    private readonly HandButtons[] _buttons = new HandButtons[Enum.GetValues<Handedness>().Length];

    public Vector2 this[SimulatorCommand command] => _values[(int)command];

    public bool IsHeld(SimulatorCommand command) => this[command] != default;

    public bool WasPressed(SimulatorCommand command) => IsHeld(command) && !_wasHeld[(int)command];

    /// <summary>The buttons that keys press on a hand; none stands for the active one.</summary>
    public HandButtons ButtonsOf(Handedness hand) => _buttons[(int)hand];

    public void Read(bool menusOnly)
    {
        // The last frame's value becomes the held flag before it is cleared, so a command whose
        // rows are idle or skipped now counts as released.
        for (var i = 0; i < CommandCount; i++)
        {
            (_wasHeld[i], _values[i]) = (_values[i] != default, default);
        }

        Array.Clear(_buttons);
        for (var i = 0; i < bindings.Count; i++)
        {
            if (!menusOnly || bindings[i].ServesMenus)
            {
                Read(bindings[i]);
            }
        }
    }

    private void Read(SimulatorBinding binding)
    {
        var value = InputBinding.ReadStrongest(binding.Inputs);
        if (value == default)
        {
            return;
        }

        // Of several active rows for one command the last one sets the value, while their buttons
        // add up below.
        _values[(int)binding.Command] = value;
        if (binding.Command == SimulatorCommand.MoveBothHands)
        {
            _buttons[(int)Handedness.Left] |= binding.Buttons;
            _buttons[(int)Handedness.Right] |= binding.Buttons;
        }
        else
        {
            _buttons[(int)binding.Hand] |= binding.Buttons;
        }
    }
}
