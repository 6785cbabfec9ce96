using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>The emoji page: one card per emoji of the catalogue, bought ones unlocked.</summary>
    public class EmojiManager : SceneSingleton<EmojiManager>
    {
        public GameObject _emojiObject;
        public Transform _tabel;
        /// <summary>Lays the cards out once they are made (scene data).</summary>
        public Action<Transform> reposition;

        public readonly List<EmojiObject> cards = new();

        public void Set(List<Models.Emoji> emojis)
        {
            for (int i = _tabel.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(_tabel.GetChild(i).gameObject);
            cards.Clear();
            foreach (var emoji in emojis)
            {
                var go = GameObject.Instantiate(_emojiObject, _tabel);
                go.SetActive(true);
                var card = go.GetComponent<EmojiObject>();
                card.Set(emoji);
                cards.Add(card);
            }
            reposition?.Invoke(_tabel);
        }

        /// <summary>Unlocks the cards of emoji the user has come to own since the page was built (a chest's, an offer's).</summary>
        public void RefreshOwned()
        {
            var owned = Models.User.Instance.userEmojis ?? new List<Models.UserEmoji>();
            foreach (var card in cards)
                if (card.Locked && owned.Any(e => e.emojiId == card.Emoji.ID)) card.Unlock();
        }
    }
}
