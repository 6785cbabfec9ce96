/*
 * Runs the panel for one character: its texts, its downloaded figure, and buying or selecting it.
 * Set resets the panel and starts AddCharacter, which waits briefly, fetches the figure and hands
 * it to Place. Buy and Select ask the server and change the local User only in the success
 * callback, then call Refresh and OnSelectCharacter so that the panel and its listener redraw.
 * Replies can arrive after another character is shown, so the callbacks keep the character they
 * were started for.
 */
using System.Collections;
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The character panel: the title, description and price, the animated figure downloaded on demand with a
    /// progress bar, and the one action that fits — buy (not owned), select (owned, not in use), or the
    /// "selected" marker. Buying plays confetti and does not select; selecting is stored on the server.
    /// </summary>
    public class VerifyCharacter : Component
    {
        public const float LoadDelay = 0.1f;

        public UILabel _nameLabel;
        public UILabel _descriptionLabel;
        public Transform _characterParent;
        public UIButton _selectButton;
        public UIButton _buyButton;
        public GameObject _selectedGo;
        public UILabel _priceLabel;
        public GameObject _priceGo;
        public GameObject _loadingGo;
        public UIProgressBar _downloadProgressBar;
        public GameObject _panel;
        public ParticleSystem[] _confetti = Array.Empty<ParticleSystem>();
        /// <summary>The figure's place and size in the panel, and the depth it draws at (scene data).</summary>
        public Vector3 _figureOffset;
        public float _figureScale = 100;
        public int _figureDepth;

        [NonSerialized] Action _onSelectCharacter;
        /// <summary>
        /// True from Set until the figure arrives; Update copies the download progress to the bar
        /// meanwhile.
        /// </summary>
        [NonSerialized] bool _loadingPhase;
        [NonSerialized] Character _character;
        [NonSerialized] Routine _adding;
        /// <summary>
        /// Number of the latest figure request; a reply carrying an older number is ignored.
        /// </summary>
        [NonSerialized] int _request;
        /// <summary>The character whose purchase is on its way: a second tap meanwhile would only be refused.</summary>
        [NonSerialized] Character _buying;

        public Action OnSelectCharacter { get => _onSelectCharacter; set => _onSelectCharacter = value; }
        public Character Shown => _character;
        public bool Loading => _loadingPhase;

        protected override void Awake()
        {
            _buyButton.onClick.Add(Buy);
            _selectButton.onClick.Add(Select);
        }

        /// <summary>
        /// A missing list counts as owning nothing.
        /// </summary>
        public static bool Owns(User user, Character character) =>
            user.userCharacters != null && user.userCharacters.Any(c => c.characterId == character.ID);

        public void Set(Character character)
        {
            // Stops confetti left from a purchase, so it does not play over the next character.
            foreach (var c in _confetti) { c.Stop(true); c.gameObject.SetActive(false); }
            UiKit.ClearChildren(_characterParent);
            _character = character;
            _nameLabel.text = Localization.Get(character.name + "_name");
            _descriptionLabel.text = Localization.Get(character.name + "_desc");
            _loadingGo.SetActive(true);
            _priceLabel.text = character.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _loadingPhase = true;
            _downloadProgressBar.value = 0;
            Refresh();
            // Ends the load of the character shown before, so that two loads do not compete for
            // the panel.
            if (_adding != null) StopRoutine(_adding);
            _adding = StartRoutine(AddCharacter());
        }

        protected override void Update()
        {
            if (_loadingPhase) _downloadProgressBar.value = ImportObject.DownloadProgress;
        }

        /// <summary>
        /// Shows one of three states: not owned gives the buy button and price, owned but not in
        /// use the select button, owned and in use the marker. Selection counts only with
        /// ownership, so an unowned character shows the buy button even if its ID is the selected
        /// one.
        /// </summary>
        public void Refresh()
        {
            if (_character == null) return;
            var user = User.Instance;
            bool owned = Owns(user, _character);
            bool selected = owned && user.selectedCharacter == _character.ID;
            _buyButton.gameObject.SetActive(!owned);
            _priceGo.SetActive(!owned);
            _selectButton.gameObject.SetActive(owned && !selected);
            _selectedGo.SetActive(selected);
        }

        /// <summary>A moment after the panel opens, the figure from its bundle. Only the figure of the character
        /// shown now is placed: a slow download for one opened before it is dropped when it arrives.</summary>
        public IEnumerator AddCharacter()
        {
            int request = ++_request;
            var character = _character;
            yield return new WaitForSeconds(LoadDelay);
            var import = ImportObject.Instance;
            if (import == null || string.IsNullOrEmpty(character.prefabPath)) yield break;
            yield return import.GetAsset(character.prefabPath, character.name, template =>
            {
                // Opening A takes number 1 and then B number 2; if A's figure arrives late, 1
                // differs from 2 and it is dropped. The panel may also be gone by then.
                if (request != _request || template == null || !IsAlive(this)) return;
                _loadingPhase = false;
                _loadingGo.SetActive(false);
                Place(template);
            });
            // Cleared so that the next Set does not try to stop a finished routine.
            _adding = null;
        }

        void Place(GameObject template)
        {
            var figure = GameObject.Instantiate(template, _characterParent);
            figure.name = _character.name;
            if (!figure.activeSelf) figure.SetActive(true);
            figure.transform.localScale = new Vector3(_figureScale, _figureScale, 1);
            // Added to each renderer's own order, which moves the whole figure to the panel's
            // depth and keeps its parts in order among themselves.
            foreach (var r in figure.GetComponentsInChildren<Renderer>(true)) r.sortingOrder += _figureDepth;
            var place = figure.GetComponent<CharacterFigure>() ?? figure.AddComponent<CharacterFigure>();
            // A zero offset counts as not set and takes the panel's default; a figure that brings
            // its own keeps it.
            if (place._offset == Vector3.Zero) place._offset = _figureOffset;
            place.FixPosition();
            // The punch is relative to the figure's scale: at 100 it is 0.12 * 100 = 12, or 12
            // percent.
            Tween.PunchScale(figure.transform, new Vector3(0.12f, 0.12f, 0) * _figureScale, 0.5f, 2, 1);
        }

        void Select()
        {
            // Held for the reply, so the character asked for becomes the selected one even if the
            // panel has moved on. On failure nothing local changes.
            var character = _character;
            ServerManager.Instance?.SelectCharacter(character.ID, () =>
            {
                User.Instance.selectedCharacter = character.ID;
                Refresh();
                _onSelectCharacter?.Invoke();
            }, () => { });
        }

        void Buy()
        {
            var character = _character;
            if (character == null || ReferenceEquals(character, _buying)) return;
            var user = User.Instance;
            // Gold equal to the price is enough: 100 against 100 goes on, 99 shows the error.
            if (user.gold < character.price)
            {
                DialogBox.Instance?.ShowError(Localization.Get("low_gold"));
                return;
            }
            var server = ServerManager.Instance;
            if (server == null) return;
            // Set before the request goes out, so a second tap on the same character returns early
            // until Settled clears it.
            _buying = character;
            server.BuyCharacter(character.ID, owned =>
            {
                // Comes before the null test, so a refused purchase can be tried again; a null
                // reply then leaves gold and ownership as they were.
                Settled(character);
                if (owned == null) return;
                // Read again because the reply comes later: the price is taken from the gold held
                // now, so 500 at a price of 120 becomes 380.
                var me = User.Instance;
                me.userCharacters ??= new List<UserCharacter>();
                me.userCharacters.Add(owned);
                MainManager.ChangeGold(me.gold - character.price);
                foreach (var c in _confetti)
                {
                    c.gameObject.SetActive(true);
                    c.Clear();
                    c.Emit(40);
                }
                Refresh();
                _onSelectCharacter?.Invoke();
            }, () =>
            {
                Settled(character);
                // This path adds no character and takes no gold itself; once the report calls
                // back, panel and buttons are redrawn from the current User.
                PurchaseTrouble.Report("purchase_unsure", _ =>
                {
                    if (!IsAlive(this)) return;
                    Refresh();
                    _onSelectCharacter?.Invoke();
                });
            });
        }

        void Settled(Character character)
        {
            // Clears only its own mark: if B's purchase began while A's was pending, A's reply
            // leaves B's mark in place.
            if (ReferenceEquals(_buying, character)) _buying = null;
        }
    }
}
