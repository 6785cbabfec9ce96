using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>The page shown just before a match: the two names, each under its side's piece (the player's
    /// piece said to be theirs), and one hint picked at random.</summary>
    public class HintPageController : Component
    {
        public GameObject[] _hints = Array.Empty<GameObject>();
        public UILabel _playerName;
        public UILabel _opponentName;
        /// <summary>The sentence that tells the player which piece is theirs and what it does.</summary>
        public UILabel _colourHint;

        // A local choice: never one of the match's seeded generators.
        static readonly Random _choice = new();

        public int ShownHint { get; private set; } = -1;

        public void Set(List<TinyUser> users) => Set(users, Controllers.MatchMakingManager.OwnDeviceId);

        public void Set(List<TinyUser> users, string ownDeviceId)
        {
            int own = Math.Max(0, users.FindIndex(u => u.deviceId == ownDeviceId));
            _playerName.text = users[own].name;
            _opponentName.text = users.Count > 1 ? users[1 - own].name : "";
            ShownHint = _hints.Length == 0 ? -1 : _choice.Next(_hints.Length);
            for (int i = 0; i < _hints.Length; i++) _hints[i].SetActive(i == ShownHint);
        }
    }
}
