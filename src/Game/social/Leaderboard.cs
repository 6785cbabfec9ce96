/*
 * Fills one row of the leaderboard list and opens the profile behind it when pressed.
 * LeaderboardManager creates a row, calls Set once with its entry and combines the returned flags
 * to decide whether the separator and the rows around the player are needed. OnClick relies on the
 * entry that Set stored.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views.Social
{
    /// <summary>One leaderboard row: rank, name and score on a background coloured by rank; a press opens the profile.</summary>
    public class Leaderboard : Component
    {
        public UILabel _rankLabel;
        public UILabel _nameLabel;
        public UILabel _scoreLabel;
        public UISprite _baseSprite;
        public Color _no1Color = Color.FromHex("#e8b923");
        public Color _no2Color = Color.FromHex("#a9b4c8");
        public Color _no3Color = Color.FromHex("#c7793a");
        public Color _defColor = Color.FromHex("#3b2f86");
        public Color _myColor = Color.FromHex("#1f9e6e");
        public Models.Leaderboard _leaderboard;

        public Models.Leaderboard LeaderboardModel => _leaderboard;

        /// <summary>Fills the row; true when it is the player's own.</summary>
        public bool Set(Models.Leaderboard entry)
        {
            _leaderboard = entry;
            _rankLabel.text = entry.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _nameLabel.text = entry.name ?? "";
            _scoreLabel.text = entry.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool mine = entry.userId == User.Instance.ID;
            // Ownership wins over rank: a player in first place gets _myColor, not _no1Color.
            _baseSprite.color = mine ? _myColor : ColorOf(entry.rank);
            return mine;
        }

        /// <summary>
        /// Any rank outside 1 to 3, zero and negatives included, falls to _defColor.
        /// </summary>
        public Color ColorOf(int rank) => rank switch
        {
            1 => _no1Color,
            2 => _no2Color,
            3 => _no3Color,
            _ => _defColor,
        };

        public void OnClick()
        {
            if (_leaderboard != null) PlayerInfoManager.Instance?.ShowPLayerInfo(_leaderboard.userId);
        }
    }
}
