using System.Collections;
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Utils;
using ArenaRow = Views.Social.Arena;

namespace Controllers
{
    /// <summary>
    /// The arena ladder: every arena, highest first, beside a bar that places the player between the current
    /// arena's threshold and the next one's; the list springs to the player's arena half a second after it opens.
    /// </summary>
    public class ArenaManager : Component
    {
        public const int RowHeight = 790;
        public const float ScrollDelay = 0.5f;
        public const float SpringStrength = 8;

        public UIProgressBar _progressBar;
        public UIWidget _progressBg;
        public UIScrollView _scrollView;
        /// <summary>Row factory: makes an unset row under the list; scene data.</summary>
        public Func<Transform, ArenaRow> _arenaPrefab;
        public Transform _parent;
        public ArenaRow _currentArena;
        public int _maxHeight;

        /// <summary>The rows in list order (highest arena first).</summary>
        public readonly List<ArenaRow> rows = new List<ArenaRow>();

        Routine _build;

        /// <summary>Built when the menu's login brings the player's trophies, and again at each later login.</summary>
        protected override void Start()
        {
            var main = MainManager.Instance;
            if (main != null) main.onLogin += Rebuild;
            if (main == null || MainManager.LoginCompelete) Rebuild();
        }

        public void Rebuild()
        {
            if (IsDestroyed) return;
            if (_build != null) StopRoutine(_build);
            _build = StartRoutine(Build());
        }

        IEnumerator Build()
        {
            Set();
            yield return new WaitForSeconds(ScrollDelay);
            if (_scrollView != null && _currentArena != null)
                _scrollView.SpringTo(_scrollView.transform.localPosition - new Vector3(0, OffsetFromCentre(_currentArena.transform), 0), SpringStrength);
        }

        /// <summary>How far above the middle of the list's window a row now is.</summary>
        float OffsetFromCentre(Transform row)
        {
            var view = _scrollView.transform;
            float rowY = view.InverseTransformPoint(row.position).Y;
            var clip = _scrollView.panel.clipRect;
            return rowY - (clip.yMin + clip.yMax) / 2;
        }

        public void Set()
        {
            foreach (var row in rows) GameObject.Destroy(row.gameObject);
            rows.Clear();
            if (GameConstants.Arenas == null) return;
            GameConstants.Arenas = GameConstants.Arenas.OrderByDescending(a => a.level).ToList();
            var current = GameConstants.GetArena;
            _currentArena = null;
            for (int i = 0; i < GameConstants.Arenas.Count; i++)
            {
                var arena = GameConstants.Arenas[i];
                var row = _arenaPrefab(_parent);
                row.transform.localPosition = new Vector3(0, -(i + 0.5f) * RowHeight, 0);
                row.Set(arena, current);
                rows.Add(row);
                if (arena.ID == current.ID) _currentArena = row;
            }
            _maxHeight = GameConstants.Arenas.Count * RowHeight;
            if (_progressBg != null)
            {
                // The bar hangs from the top of the list, as long as the rows.
                _progressBg.height = _maxHeight;
                _progressBg.transform.localPosition = new Vector3(_progressBg.transform.localPosition.X, -_maxHeight / 2f, 0);
            }
            if (_progressBar != null)
            {
                _progressBar.height = _maxHeight;
                _progressBar.foregroundWidget?.SetDimensions(_progressBar.foregroundWidget.width, _maxHeight - 14);
            }
            float value = NormalizeTrophy(User.Instance.trophy, current, GameConstants.Arenas);
            Log.Info("Normalize :: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (_progressBar != null) _progressBar.value = value;
            // A spacer after the last row, so the lowest arena can scroll up to the middle.
            var spacer = new GameObject("Spacer", _parent).AddComponent<UIWidget>();
            spacer.SetDimensions(500, 500);
            spacer.raycastTarget = false;
            spacer.transform.localPosition = new Vector3(0, -_maxHeight - 250, 0);
            _scrollView?.ResetPosition();
        }

        /// <summary>
        /// The bar's fill from 0 to 1: each arena owns an equal share, and inside it the fill grows linearly from
        /// the arena's threshold to the next arena's. No trophies is an empty bar; no next arena a full one.
        /// </summary>
        public static float NormalizeTrophy(int trophies, Arena current, IReadOnlyList<Arena> arenas)
        {
            if (trophies == 0) return 0;
            var next = arenas.FirstOrDefault(a => a.level == current.level + 1);
            if (next == null) return 1;
            float shares = arenas.Count - 1;
            float start = (current.level - 1) / shares;
            Log.Info("divide:" + start.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (current.level - 1 >= arenas.Count) return 1;
            return start + (float)(trophies - current.trophy) / (float)((arenas.Count - 1) * (next.trophy - current.trophy));
        }
    }
}
