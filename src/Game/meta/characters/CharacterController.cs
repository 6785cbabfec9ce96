/*
 * Builds the grid of character buttons and links it to the one shared character panel. A tap opens
 * the panel and gives it that button's character; when the panel reports a purchase or selection,
 * all buttons refresh.
 */
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>The characters page: one button per character of the catalogue, each opening the character panel.</summary>
    public class CharacterController : Component
    {
        public CharacterButton _characterButton;
        public UIGrid _grid;
        public VerifyCharacter _verifyCharacter;
        [NonSerialized] public List<CharacterButton> _characters = new();

        [NonSerialized] bool _started;

        protected override void Start()
        {
            _started = true;
            // With no catalogue yet the page stays empty until Set is called with one.
            if (GameConstants.Characters != null) Set(GameConstants.Characters);
        }

        public bool Started => _started;

        public void Set(List<Character> characters)
        {
            // Old buttons go first, so Set can be repeated with a new list.
            UiKit.ClearChildren(_grid.transform);
            _characters = new List<CharacterButton>();
            foreach (var character in characters)
            {
                var button = GameObject.Instantiate(_characterButton, _grid.transform);
                button.gameObject.name = character.name;
                button.gameObject.SetActive(true);
                _characters.Add(button);
                var shown = character;
                button.Set(character, () =>
                {
                    _verifyCharacter._panel.SetActive(true);
                    _verifyCharacter.Set(shown);
                });
            }
            // Assigned rather than added, so rebuilding leaves a single handler; it reads
            // _characters when called and so reaches the current buttons.
            _verifyCharacter.OnSelectCharacter = () =>
            {
                foreach (var b in _characters) b.Refresh();
            };
            _grid.Reposition();
        }
    }
}
