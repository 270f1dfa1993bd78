using Engine.UI;

namespace Runtime.Utils;

/// <summary>Operations on interface elements that the pages share.</summary>
public static class VisualElementUtils
{
    /// <summary>Has every scroll view around the element, nearest first, bring it into sight.</summary>
    public static void ScrollTo(Element element)
    {
        for (var ancestor = element.VisualParent; ancestor is not null; ancestor = ancestor.VisualParent)
        {
            (ancestor as ScrollView)?.ScrollTo(element);
        }
    }
}
