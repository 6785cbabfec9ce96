using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Re-arranges its table every frame, for contents whose sizes keep changing.</summary>
public class NonstopRepositionTable : Component
{
    public UITable _table;

    protected override void Awake()
    {
        if (_table == null) _table = GetComponent<UITable>();
    }

    protected override void Update()
    {
        if (_table != null) _table.Reposition();
    }
}
