using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Adds an action list to a button's click actions once the button is shown.</summary>
public class ButtonActionRelay : Component
{
    public UIButton _button;
    public Action _event;

    private bool _added;

    protected override void OnEnable()
    {
        if (_button == null) _button = GetComponent<UIButton>();
        // Each showing would otherwise add one more copy and run the list several times per click.
        if (_button == null || _added) return;
        _button.onClick.Add(Run);
        _added = true;
    }

    private void Run() => _event?.Invoke();
}
