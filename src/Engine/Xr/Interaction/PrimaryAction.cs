namespace Engine.Xr;

/// <summary>What a pointer with one button, such as a mouse, does to the thing it is on.</summary>
public enum PrimaryAction
{
    Select,
    Activate,
}
