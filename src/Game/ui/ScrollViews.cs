using Pelmaviston.Runtime;

namespace Utils;

internal static class ScrollViews
{
    /// <summary>Puts the scroll view on the parent of a layout, if there is one, back at its start position.</summary>
    public static void ResetAround(Transform layout)
    {
        var parent = layout.parent;
        var view = parent != null ? parent.GetComponent<UIScrollView>() : null;
        if (view != null) view.ResetPosition();
    }
}
