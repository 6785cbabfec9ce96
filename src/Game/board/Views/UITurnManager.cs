/*
 * Builds a row of numbered markers from a template and keeps the one for the current pair of turns
 * selected. OnEnable builds the row at once, or after a delay in tutorial mode, and Start tries
 * again when the parent was assigned too late for OnEnable. ChangeTurn works on the list Build
 * leaves behind, or collects markers already in the scene if there is none.
 */
using Utils;
using System.Collections;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>The turn track: one marker per pair of turns, the current pair selected.</summary>
    public class UITurnManager : SceneSingleton<UITurnManager>
    {

        public bool _tutorialMode;
        public Transform _turnObjectParent;
        public GameObject _turnObjectTemplate;
        List<TurnObject> _turnObjects;
        /// <summary>Re-lays the marker container after its children change.</summary>
        public Action reposition;

        public List<TurnObject> TurnObjects => _turnObjects;

        protected override void OnEnable()
        {
            if (_turnObjectParent == null) return;
            if (_tutorialMode) { StartRoutine(TutorialTrack()); return; }
            Build(GameConstants.MatchTurnNumber);
        }

        // Built from code, the track is configured after it was enabled.
        protected override void Start()
        {
            // A filled list means OnEnable has already built the track; building again would throw
            // away its markers and the current selection.
            if (_turnObjects != null && _turnObjects.Count > 0) return;
            OnEnable();
            var mm = Controllers.MovementManager.Instance;
            if (!_tutorialMode && _turnObjects != null) ChangeTurn(mm != null ? mm.TurnNumber : 0);
        }

        void Build(int count)
        {
            if (_turnObjectParent == null) return;
            // ToList takes a copy to walk, since destroying a child changes the collection being
            // read.
            foreach (var child in _turnObjectParent.Children.ToList()) GameObject.DestroyImmediate(child.gameObject);
            _turnObjects = new List<TurnObject>();
            for (int i = 1; i <= count; i++)
            {
                var go = GameObject.Instantiate(_turnObjectTemplate, _turnObjectParent);
                if (!go.activeSelf) go.SetActive(true);
                var marker = go.GetComponent<TurnObject>();
                marker.ChangeLabel(i.ToString());
                _turnObjects.Add(marker);
            }
            reposition?.Invoke();
        }

        IEnumerator TutorialTrack()
        {
            yield return BoardClock.Wait(3f);
            Build(3);
            ChangeTurn(0);
        }

        public void SetTurnObjects()
        {
            _turnObjects = new List<TurnObject>();
            if (_turnObjectParent == null) return;
            foreach (var child in _turnObjectParent.Children)
            {
                var t = child.gameObject.GetComponent<TurnObject>();
                if (t != null) _turnObjects.Add(t);
            }
        }

        public void ChangeTurn(int turnNumber)
        {
            // Two consecutive turns share a marker: turns 0 and 1 give index 0, turn 7 gives
            // floor(3.5) = 3, the marker labelled 4. An index past the end leaves no marker
            // selected.
            int index = (int)Math.Floor(turnNumber * 0.5);
            if (_turnObjects == null) SetTurnObjects();
            foreach (var t in _turnObjects) t.Deselect();
            if (index < _turnObjects.Count) _turnObjects[index].Select();
        }
    }
}
