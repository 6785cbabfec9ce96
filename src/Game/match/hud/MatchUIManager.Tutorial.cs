using Models;
using Views;

namespace Controllers
{
    /// <summary>The HUD in the tutorial match: no countdown, both buttons the same fixed booster that charges only
    /// once the lesson has come to it, and no result screen (the tutorial handles the end).</summary>
    public partial class MatchUIManager
    {
        public bool _tutorialMode;
        /// <summary>In the tutorial: the booster buttons charge only once this is set.</summary>
        public bool _boosterMode;
        /// <summary>In the tutorial: the booster record both buttons are bound to.</summary>
        public Booster _tutorialBooster;

        bool ChargesBoosters => !_tutorialMode || _boosterMode;

        /// <summary>Lets the booster buttons charge from here on and shows them.</summary>
        public void ActiveBooster()
        {
            _boosterMode = true;
            // The lesson is this client's alone: its core starts charging here too.
            if (MatchContext.Current.Board is { } core) core.charging = true;
            _playerBooster?.gameObject.SetActive(true);
            _opponentBooster?.gameObject.SetActive(true);
        }

        /// <summary>Sets the move indicators and the turn voice for the current turn.</summary>
        public void ForceChangeTurn()
        {
            var turn = Movement != null ? Movement.TurnType : TurnType.PLAYER;
            UIMoveManager.Instance?.ChangeTurn(turn);
            RestartTimer(turn, false);
        }
    }
}
