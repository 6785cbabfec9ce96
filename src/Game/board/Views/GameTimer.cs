/*
 * Holds the turn timer's value and the sprite name for the side to play; it counts no time itself,
 * so the value moves only when Set is called.
 */
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>The turn-timer bar; the match screen drives it.</summary>
    public class GameTimer : Component
    {
        public string _playerName = "timer_player";
        public string _opponentName = "timer_opponent";
        float _value = 1;
        string _sprite;
        public event Action<float> onChange;

        public float Value => _value;
        public string TimerSprite => _sprite;

        /// <summary>
        /// Every turn type other than PLAYER selects the opponent's name.
        /// </summary>
        public void ChangeType(TurnType playerType) => _sprite = playerType == TurnType.PLAYER ? _playerName : _opponentName;

        public void Set(float value)
        {
            _value = value;
            onChange?.Invoke(value);
        }
    }
}
