using System.Collections;
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The booster page: every booster of the catalogue as a card in one of three grids (free, bought with gold,
    /// special), the last one played preselected, and a match started from a card's play button.
    /// </summary>
    public class BoosterManager : Component
    {
        public const string LastBoosterKey = "lastBoosterIndex";
        public const float PreselectSeconds = 0.3f;

        public BoosterCard _boosterPrefab;
        public UIGrid _freeGrid;
        public UIGrid _premiumGrid;
        public UIGrid _specialGrid;
        public UITable[] _tables;
        /// <summary>The spacers' size (scene data).</summary>
        public Vector2 _spacer = new(200, 200);
        /// <summary>Hands each new card's drags to the right scroll view (scene data).</summary>
        [NonSerialized] public Action<BoosterCard> onCardMade;
        /// <summary>Starts matchmaking with a booster id; the scene's matchmaking unless set.</summary>
        [NonSerialized] public Action<uint> onPlay;

        [NonSerialized] public List<BoosterCard> _boosters = new();
        [NonSerialized] readonly List<GameObject> _spacers = new();
        [NonSerialized] bool _started;
        [NonSerialized] Routine _preselect;

        protected override void Start()
        {
            _started = true;
            if (GameConstants.Boosters != null) Refresh();
        }

        /// <summary>The page's start, again after every login: the catalogue sorted by kind (and kept so), then the cards.</summary>
        public void Refresh()
        {
            var sorted = (GameConstants.Boosters ?? new List<Booster>()).OrderBy(b => (int)b.boosterType).ToList();
            GameConstants.Boosters = sorted;
            Set(sorted);
        }

        /// <summary>Whether the page has been started (a login before then waits for it).</summary>
        public bool Started => _started;

        public void Set(List<Booster> boosters)
        {
            foreach (var grid in new[] { _freeGrid, _premiumGrid, _specialGrid }) UiKit.ClearChildren(grid.transform);
            AddContainer(_spacer.X, _spacer.Y);
            _boosters = new List<BoosterCard>();
            foreach (var booster in boosters)
            {
                var grid = booster.productType switch
                {
                    ProductType.OTHER => _specialGrid,
                    ProductType.PREMIUM => _premiumGrid,
                    ProductType.FREEMIUM => _freeGrid,
                    _ => null,
                };
                if (grid != null) AddBooster(booster, grid);
            }
            _freeGrid.Reposition();
            _premiumGrid.Reposition();
            _specialGrid.Reposition();
            foreach (var table in _tables) table.Reposition();
            if (_preselect != null) StopRoutine(_preselect);
            _preselect = StartRoutine(SelectInitBooster());
        }

        /// <summary>Two empty spacers in the first table, one first and one last, so the ends of the list can
        /// scroll clear of the page's edges.</summary>
        public void AddContainer(float width, float height)
        {
            foreach (var old in _spacers)
            {
                old.transform.SetParent(null);
                GameObject.Destroy(old);
            }
            _spacers.Clear();
            var table = _tables[0].transform;
            for (int i = 0; i < 2; i++)
            {
                var spacer = new GameObject("Spacer", table).AddComponent<UIWidget>();
                spacer.SetDimensions(width, height);
                spacer.raycastTarget = false;
                if (i == 0) spacer.transform.SetAsFirstSibling();
                else spacer.transform.SetAsLastSibling();
                _spacers.Add(spacer.gameObject);
            }
        }

        public void AddBooster(Booster boosterModel, UIGrid grid)
        {
            var card = GameObject.Instantiate(_boosterPrefab, grid.transform);
            card.gameObject.name = boosterModel.name;
            card.gameObject.SetActive(true);
            card.Set(boosterModel, Play, DeselectAll);
            _boosters.Add(card);
            onCardMade?.Invoke(card);
        }

        void Play(BoosterCard card)
        {
            var id = card.BoosterModel.ID;
            Prefs.SetInt(LastBoosterKey, _boosters.FindIndex(b => b.BoosterModel.ID == id));
            if (onPlay != null) onPlay(id);
            else
            {
                var making = MatchMakingManager.Instance;
                if (making == null) return;
                if (MatchMakingManager.MatchName == null) MainManager.Instance?.ChangeMatchNameToNormal();
                making.StartMatchMaking(id);
            }
        }

        public void DeselectAll()
        {
            foreach (var card in _boosters) card.Deselect();
        }

        /// <summary>
        /// A moment after the cards are made: the stored last booster if the player still holds one, else the
        /// first one they hold (stored as the new last); on a first visit the first common booster is stored first.
        /// A stored index beyond the list counts as not ready.
        /// </summary>
        public IEnumerator SelectInitBooster()
        {
            yield return new WaitForSeconds(PreselectSeconds);
            _preselect = null;
            if (!Prefs.HasKey(LastBoosterKey))
                Prefs.SetInt(LastBoosterKey, _boosters.FindIndex(b => b.BoosterModel.rarity == 0));
            int i = Prefs.GetInt(LastBoosterKey);
            if (i >= 0 && i < _boosters.Count && _boosters[i].IsReady)
            {
                _boosters[i].Select();
                yield break;
            }
            int ready = _boosters.FindIndex(b => b.IsReady);
            if (ready < 0) yield break;
            Prefs.SetInt(LastBoosterKey, ready);
            _boosters[ready].Select();
        }

        /// <summary>The selected card, if any.</summary>
        public BoosterCard Selected => _boosters.FirstOrDefault(b => b.IsSelected);
    }
}
