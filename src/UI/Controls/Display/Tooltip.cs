namespace Mirendo.SharedUI;

/// <summary>The words for a control that shows only an icon. They appear while a pointer rests on it.</summary>
public sealed class Tooltip : Label
{
    private const float Margin = 4;

    private readonly Element _owner;

    private Tooltip(Element owner)
    {
        (_owner, IsPickable) = (owner, false);
        AddClass("tooltip");
        owner.On<PointerEnterEvent>(_ => Show());
        owner.On<PointerLeaveEvent>(_ => RemoveFromParent());
        owner.On<DetachedEvent>(_ => RemoveFromParent());
        On<GeometryChangedEvent>(_ => Place());
    }

    public static void Attach(Element owner, LocalizedString text) => new Tooltip(owner).SetBinding(nameof(Text), text);

    private void Show()
    {
        if (Panel is null)
        {
            _owner.Panel?.Root.Add(this);
        }
    }

    // Below its owner, or else beside it: a panel may be no higher than one row of controls.
    private void Place()
    {
        var (anchor, size) = (_owner.PanelBounds, Layout.Size);
        var farthest = Panel!.Size - size - new Vector2(Margin);
        var corner = anchor.Max.Y + Margin <= farthest.Y
            ? new Vector2(anchor.Center.X - size.X / 2, anchor.Max.Y + Margin)
            : new Vector2(anchor.X - Margin - size.X, anchor.Center.Y - size.Y / 2);
        corner = Vector2.Round(Vector2.Max(Vector2.Min(corner, farthest), new Vector2(Margin)));
        (Style.TranslateX, Style.TranslateY) = (corner.X, corner.Y);
    }
}
