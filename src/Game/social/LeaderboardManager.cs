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

        protected override void Start()
        {
            if (_leaderboardEtc != null) _leaderboardEtc.SetActive(false);
            ServerManager.Instance?.GetLeaderboard(Set, () => { });
        }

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
