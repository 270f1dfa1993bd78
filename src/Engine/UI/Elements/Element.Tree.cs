using System.Runtime.InteropServices;

namespace Engine.UI;

// A control builds itself from parts, and keeps the children that its user adds in one of them: the content container.
public partial class Element
{
    private readonly List<Element> _parts = [];

    public Panel? Panel { get; private set; }

    /// <summary>Where <see cref="Add"/> puts children: the element itself, or one of its parts.</summary>
    public virtual Element ContentContainer => this;

    /// <summary>The element that holds this one directly. Selectors, layout and events follow this relation.</summary>
    public Element? VisualParent { get; private set; }

    /// <summary>
    /// The element among whose <see cref="Children"/> this one is: the scroll view, not its inner container.
    /// </summary>
    public Element? Parent
    {
        get
        {
            var parent = VisualParent;
            for (var ancestor = parent?.VisualParent; ancestor is not null; ancestor = ancestor.VisualParent)
            {
                parent = ancestor.InnermostContainer == VisualParent ? ancestor : parent;
            }

            return parent;
        }
    }

    /// <summary>What lies in the content container.</summary>
    public IReadOnlyList<Element> Children => InnermostContainer._parts;

    /// <summary>What this element holds directly.</summary>
    public IReadOnlyList<Element> Parts => _parts;

    internal ReadOnlySpan<Element> PartSpan => CollectionsMarshal.AsSpan(_parts);

    internal Element? PreviousSibling => SiblingAt(-1);

    // The container is still null while a derived constructor has not made it yet.
    private Element InnermostContainer =>
        ContentContainer is { } inner && inner != this ? inner.InnermostContainer : this;

    /// <summary>Appends a child, taking it from where it was, and returns it.</summary>
    public T Add<T>(T child)
        where T : Element => InnermostContainer.AddPart(child);

    public T Insert<T>(int index, T child)
        where T : Element => InnermostContainer.InsertPart(index, child);

    /// <summary>Appends to this element itself, whatever its content container.</summary>
    public T AddPart<T>(T part)
        where T : Element => InsertPart(_parts.Count, part);

    /// <summary>The index is a place in the list as it is now, also when the part only moves within it.</summary>
    public T InsertPart<T>(int index, T part)
        where T : Element
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)index, (uint)_parts.Count, nameof(index));
        if (part.Contains(this))
        {
            throw new InvalidOperationException($"{part} cannot be put inside itself.");
        }

        if (part.VisualParent == this && _parts.IndexOf(part) < index)
        {
            index--;
        }

        part.RemoveFromParent();
        _parts.Insert(Math.Min(index, _parts.Count), part);
        part.VisualParent = this;
        InvalidateAround(index);
        if (Panel is { } panel)
        {
            part.AttachTo(panel);
        }

        return part;
    }

    public int IndexOf(Element child) => InnermostContainer._parts.IndexOf(child);

    /// <summary>Removes every child from the content container.</summary>
    public void Clear()
    {
        foreach (var child in Children.ToArray())
        {
            child.RemoveFromParent();
        }
    }

    public void RemoveFromParent()
    {
        if (VisualParent is not { } parent)
        {
            return;
        }

        Detach();
        if (VisualParent == parent)
        {
            var index = parent._parts.IndexOf(this);
            parent._parts.RemoveAt(index);
            VisualParent = null;
            parent.InvalidateAround(index);
        }
    }

    /// <summary>Whether the other element is this one or lies anywhere in it.</summary>
    public bool Contains(Element? other) => other is not null && (other == this || Contains(other.VisualParent));

    /// <summary>
    /// This element and everything in it that is of the type and has the name and class, in document order.
    /// </summary>
    public IEnumerable<T> FindAll<T>(string? name = null, string? className = null)
        where T : Element
    {
        var found = new List<T>();
        Collect(this);
        return found;

        void Collect(Element element)
        {
            if (element is T match && (name is null || name == element.Name)
                && (className is null || element.HasClass(className)))
            {
                found.Add(match);
            }

            element._parts.ForEach(Collect);
        }
    }

    /// <summary>The first of <see cref="FindAll"/>, or null.</summary>
    public T? Find<T>(string? name = null, string? className = null)
        where T : Element => FindAll<T>(name, className).FirstOrDefault();

    /// <inheritdoc cref="Find{T}"/>
    public Element? Find(string? name = null, string? className = null) => Find<Element>(name, className);

    /// <summary>The first of <see cref="FindAll"/>, which must exist.</summary>
    public T Get<T>(string? name = null, string? className = null)
        where T : Element =>
        Find<T>(name, className)
            ?? throw new InvalidOperationException($"{this} holds no {typeof(T).Name} '{name ?? className}'.");

    /// <inheritdoc cref="Get{T}"/>
    public Element Get(string? name = null, string? className = null) => Get<Element>(name, className);

    /// <summary>This element or its nearest ancestor of the type.</summary>
    public T? FindInParents<T>()
        where T : Element => this as T ?? VisualParent?.FindInParents<T>();

    internal void AttachTo(Panel panel)
    {
        if (Panel == panel)
        {
            return;
        }

        Panel = panel;
        Invalidate(Staleness.SubtreeStyle | Staleness.Layout | Staleness.SubtreePaint);
        _scheduled?.ForEach(panel.Scheduler.Add);
        Send(new AttachedEvent());

        // A handler may move its element or its siblings.
        foreach (var part in _parts.ToArray())
        {
            if (part.VisualParent == this && Panel == panel)
            {
                part.AttachTo(panel);
            }
        }
    }

    internal void Detach()
    {
        if (Panel is not { } panel)
        {
            return;
        }

        Send(new DetachedEvent());
        foreach (var part in _parts.ToArray())
        {
            part.Detach();
        }

        panel.Forget(this);
        (Panel, HasBeenStyled) = (null, false);
    }

    private Element? SiblingAt(int offset) =>
        VisualParent?._parts is { } siblings && siblings.IndexOf(this) + offset is >= 0 and var index
            && index < siblings.Count
            ? siblings[index]
            : null;

    // The neighbours may have become, or ceased to be, the first, the last or the next.
    private void InvalidateAround(int index)
    {
        Invalidate(Staleness.Layout);
        for (var i = Math.Max(index - 1, 0); i <= index + 1 && i < _parts.Count; i++)
        {
            _parts[i].Invalidate(Staleness.SubtreeStyle);
        }
    }
}
