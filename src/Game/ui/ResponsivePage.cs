using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Keeps a page's background the size of its container, whatever the screen's shape.</summary>
public class ResponsivePage : Component
{
    public UIWidget bg;
    public UIWidget container;

    protected override void Update()
    {
        if (bg == null || container == null) return;
        bg.width = container.width;
        bg.height = container.height;
    }
}
