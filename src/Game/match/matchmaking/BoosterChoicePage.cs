/*
 * Builds a centred grid of booster cards each time the page is enabled and hands the id of a
 * pressed card to onChoose. Build clears the old cards, takes the pairs from Choices, works out a
 * position for each and has Card create the visuals and the button. The cards list is refilled in
 * the same pass, so its entries follow the grid's order. Amounts are read only while building, so
 * a later change shows after the next enable.
 */
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The simple booster choice before a search: one card per owned booster with a catalogue entry, in the
    /// order owned; a card with nothing left is shown but cannot be picked. Picking one starts matchmaking.
    /// </summary>
    public class BoosterChoicePage : Component
    {
        public Transform _grid;
        public float _cellWidth = 210, _cellHeight = 250;
        public int _perRow = 3;
        public int _depth = 60;

        /// <summary>Called with the chosen catalogue id; matchmaking by default.</summary>
        public Action<uint> onChoose = id => MatchMakingManager.Instance?.StartMatchMaking(id);

        public readonly List<(Booster booster, UIButton button)> cards = new();

        protected override void OnEnable() => Build();

        /// <summary>The owned boosters that have a catalogue entry, paired with it, in the order owned.</summary>
        public static List<(UserBooster owned, Booster booster)> Choices()
        {
            var list = new List<(UserBooster, Booster)>();
            foreach (var owned in User.Instance.userBoosters ?? new List<UserBooster>())
            {
                // The first catalogue entry with the id wins; a null catalogue yields null here,
                // so the owned booster is skipped like one without an entry.
                var booster = GameConstants.Boosters?.FirstOrDefault(b => b.ID == owned.boosterId);
                if (booster != null) list.Add((owned, booster));
            }
            return list;
        }

        void Build()
        {
            if (_grid == null) return;
            // ToList takes a snapshot, so destroying children cannot disturb the collection being
            // walked.
            foreach (var child in _grid.Children.ToList()) GameObject.Destroy(child.gameObject);
            cards.Clear();
            var choices = Choices();
            int rows = (choices.Count + _perRow - 1) / Math.Max(1, _perRow);
            for (int i = 0; i < choices.Count; i++)
            {
                var (owned, booster) = choices[i];
                int row = i / _perRow, col = i % _perRow;
                // A short last row is centred on its own count. With 5 cards, 3 per row and the
                // default cell size, index 4 has row 1, col 1 and inRow 2; rows is 2, so it sits
                // at x = 0.5 * 210 = 105 and y = -0.5 * 250 = -125.
                int inRow = Math.Min(_perRow, choices.Count - row * _perRow);
                var pos = new Vector2((col - (inRow - 1) / 2f) * _cellWidth, ((rows - 1) / 2f - row) * _cellHeight);
                cards.Add((booster, Card(owned, booster, pos)));
            }
        }

        UIButton Card(UserBooster owned, Booster booster, Vector2 pos)
        {
            bool usable = owned.amount > 0;
            var face = UiKit.Sprite(_grid, "Booster " + booster.ID, MenuArt.Panel(), _cellWidth - 18, _cellHeight - 18, pos,
                usable ? Color.FromHex("#5a48c8") : Color.FromHex("#3a3560"), _depth, sliced: true);
            face.raycastTarget = true;
            var button = face.gameObject.AddComponent<UIButton>();
            button.isEnabled = usable;
            var picture = UiKit.Node(face.transform, "Picture", new Vector2(0, 30)).AddComponent<UITexture>();
            picture.SetDimensions(120, 120);
            picture.depth = _depth + 1;
            picture.raycastTarget = false;
            var import = ImportObject.Instance;
            // The texture arrives through a callback, by which time a rebuild may have destroyed
            // this card, hence the check that the picture is alive.
            if (import != null && !string.IsNullOrEmpty(booster.picPath))
                StartRoutine(import.GetTexture(booster.picPath, t => { if (RuntimeObject.IsAlive(picture)) picture.mainTexture = t; }));
            UiKit.Label(face.transform, "Name", Localization.Get(booster.name), 24, new Vector2(0, -60), MenuArt.Ink, _depth + 2, Font.Bold, _cellWidth - 36);
            var count = UiKit.Label(face.transform, "Amount", Localization.Format("shop_amount", owned.amount), 26, new Vector2(0, -94), MenuArt.Gold, _depth + 2, Font.Bold, _cellWidth - 36);
            count.convertNumbers = true;
            var id = booster.ID;
            // onChoose is read at the press, so a handler assigned after the cards are built still
            // takes effect.
            if (usable) button.onClick.Add(() => onChoose?.Invoke(id));
            return button;
        }
    }
}
