namespace Mirendo.SharedUI.FoldoutComponent;

/// <summary>Written inside a <see cref="FoldoutComponent"/>, it moves with its children into the header.</summary>
public sealed class FoldoutContainerHeader : Element
{
    public FoldoutContainerHeader()
    {
        AddClass("foldout-container-header");
        On<AttachedEvent>(OnFirstAttach);
    }

    private void OnFirstAttach(AttachedEvent attach)
    {
        Off<AttachedEvent>(OnFirstAttach);
        if (Parent is FoldoutComponent foldout)
        {
            foldout.RightHeader.Add(this);
        }
    }
}
