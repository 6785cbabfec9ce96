using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>One marker of the turn track or of the move markers; what select and deselect do is scene data.</summary>
    public class TurnObject : Component
    {
        public List<Action> _onSelect = new List<Action>();
        public List<Action> _onDeselect = new List<Action>();
        public ITextTarget _label;
        string _labelText = "";
        bool _select;
        bool _selected;

        public string LabelText => _labelText;
        public bool IsSelected => _selected;
        /// <summary>The animation boolean "select".</summary>
        public bool SelectFlag => _select;

        public void ChangeLabel(string desc)
        {
            _labelText = desc;
            if (_label != null) _label.text = desc;
        }

        public void Select()
        {
            _selected = true;
            foreach (var a in _onSelect) a();
        }

        public void Deselect()
        {
            _selected = false;
            foreach (var a in _onDeselect) a();
        }

        public void SelectAnimation() => _select = true;
        public void DeselectAnimation() => _select = false;
    }
}
