using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A switch of the settings page: its track takes the on or the off colour, its knob slides to the matching end.</summary>
    public class SettingToggle : Component
    {
        public Color _onColor = Color.FromHex("#35d07f");
        public Color _offColor = Color.FromHex("#6b6790");
        public UISprite _sprite;
        public Transform _knob;
        public UILabel _label;
        public float _knobTravel = 34;

        public int State { get; private set; }

        public void Set(int index)
        {
            State = index;
            _sprite.color = index == 1 ? _onColor : _offColor;
            if (_label != null)
            {
                _label.text = Localization.Get(index == 1 ? "on" : "off");
                _label.transform.localPosition = new Vector3(index == 1 ? _knobTravel * 0.95f : -_knobTravel * 0.95f, 2, 0);
            }
            if (_knob != null)
            {
                Tween.Kill(_knob);
                Tween.LocalMoveX(_knob, index == 1 ? -_knobTravel : _knobTravel, 0.12f);
            }
        }
    }
}
