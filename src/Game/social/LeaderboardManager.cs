using Models;
using Pelmaviston.Runtime;
using LeaderboardRow = Views.Social.Leaderboard;

namespace Controllers
{
    /// <summary>
    /// The leaderboard: the top rows from the server and, when the player is not among them, a separator and
    /// the rows around the player. A failed request leaves the page as it was.
    /// </summary>
    public class LeaderboardManager : Component
    {
        /// <summary>Row factory: makes an unset row under the grid; scene data.</summary>
        public Func<Transform, LeaderboardRow> _leaderboardPrefab;
        public UIGrid _grid;
        public GameObject _leaderboardEtc;
        public bool _recieveMyRank;

        /// <summary>The rows in list order.</summary>
        public readonly List<LeaderboardRow> rows = new List<LeaderboardRow>();

        // The page was in view at the last look.
        bool _shown;

        protected override void Start()
        {
            if (_leaderboardEtc != null) _leaderboardEtc.SetActive(false);
            _shown = Views.Social.SocialPages.IsShown(gameObject);
            Ask();
        }

        /// <summary>Asked again each time the page comes into view: the player's own row would otherwise keep the
        /// name and trophies of the menu's login until the next one.</summary>
        protected override void Update()
        {
            bool shown = Views.Social.SocialPages.IsShown(gameObject);
            if (shown && !_shown) Ask();
            _shown = shown;
        }

        void Ask() => ServerManager.Instance?.GetLeaderboard(Set, () => { });

        public void Set(LeaderboardStruct board)
        {
            if (IsDestroyed) return;
            foreach (var row in rows) GameObject.Destroy(row.gameObject);
            rows.Clear();
            _recieveMyRank = false;
            foreach (var entry in board.leaderboards ?? new List<Models.Leaderboard>())
                _recieveMyRank |= Add(entry);
            if (_leaderboardEtc != null)
            {
                _leaderboardEtc.SetActive(!_recieveMyRank);
                _leaderboardEtc.transform.SetAsLastSibling();
            }
            if (!_recieveMyRank)
                foreach (var entry in board.myLeaderboards ?? new List<Models.Leaderboard>()) Add(entry);
            if (_grid != null) _grid.Reposition();
            if (_grid != null && _grid.gameObject.activeInHierarchy) Utils.ScrollViews.ResetAround(_grid.transform.parent);
        }

        bool Add(Models.Leaderboard entry)
        {
            var row = _leaderboardPrefab(_grid.transform);
            rows.Add(row);
            return row.Set(entry);
        }
    }
}
