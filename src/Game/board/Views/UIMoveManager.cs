/*
 * Shows whose turn it is and which of that side's move markers are still selected. ChangeTurn
 * selects the active side's markers, deselects the other side's and switches the two turn objects;
 * Next then deselects a single marker by index, and EndGame hides both turn objects. The selected
 * state lives in the markers, so a later ChangeTurn for the same side selects again what Next has
 * deselected.
 */
using Utils;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>The move markers of both sides and the whose-turn banner.</summary>
    public class UIMoveManager : SceneSingleton<UIMoveManager>
    {

        public TurnObject[] _playersMove = Array.Empty<TurnObject>();
        public TurnObject[] _opponentMove = Array.Empty<TurnObject>();
        public ITextTarget _turnLabel;
        public GameObject _playerTurnGo;
        public GameObject _opponentTurnGo;
        /// <summary>Looks up a localised text by key.</summary>
        public static Func<string, string> localize = Localization.Get;

        public string TurnLabelText { get; private set; } = "";

        public void ChangeTurn(TurnType turnType)
        {
            TurnLabelText = localize(turnType.ToString());
            if (_turnLabel != null) _turnLabel.text = TurnLabelText;
            // OTHER changes the label alone: markers and turn objects keep the state of the turn
            // before.
            if (turnType == TurnType.OTHER) return;
            bool player = turnType == TurnType.PLAYER;
            // The player's array sets the count for both sides, so _opponentMove needs at least as
            // many entries; null slots are skipped.
            for (int i = 0; i < _playersMove.Length; i++)
            {
                var mine = player ? _playersMove[i] : _opponentMove[i];
                var theirs = player ? _opponentMove[i] : _playersMove[i];
                mine?.Select();
                theirs?.Deselect();
            }
            _playerTurnGo?.SetActive(player);
            _opponentTurnGo?.SetActive(!player);
        }

        public void Next(TurnType turnType, int index)
        {
            Log.Info("NEXT: " + index);
            if (index < 0 || index >= _playersMove.Length) return;
            if (turnType == TurnType.PLAYER) _playersMove[index]?.Deselect();
            else if (turnType == TurnType.OPPONENT) _opponentMove[index]?.Deselect();
        }

        public void EndGame()
        {
            _playerTurnGo?.SetActive(false);
            _opponentTurnGo?.SetActive(false);
        }
    }
}
