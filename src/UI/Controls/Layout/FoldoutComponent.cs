namespace Mirendo.SharedUI.FoldoutComponent;

/// <summary>A collapsible section with room for further content at the right of its header.</summary>
public sealed class FoldoutComponent : Foldout
{
    private bool _mediumSize;

    public FoldoutComponent()
    {
        AddClass("foldout-component");
        RightHeader.AddClass("foldout-component__header-right");
        Toggle.Add(RightHeader);
    }

    public Element RightHeader { get; } = new();

    public bool MediumSize
    {
        get => _mediumSize;
        set => SetProperty(ref _mediumSize, value, () => SetClass("is-medium", value));
    }
}
