using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Re-arranges its grid every frame, for contents whose sizes keep changing.</summary>
public class NonstopRepositionGrid : Component
{
    public UIGrid _grid;

    protected override void Awake()
    {
        if (_grid == null) _grid = GetComponent<UIGrid>();
    }

    protected override void Update()
    {
        if (_grid != null) _grid.Reposition();
    }
}
