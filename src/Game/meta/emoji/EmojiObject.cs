using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// One emoji of the emoji page: title, picture and price; a lock until owned. Tapping a locked emoji asks
    /// to buy it with gold; once bought it is the player's in the next match's emoji panel.
    /// </summary>
    public class EmojiObject : Component
    {
        public Emoji _emoji;
        public UILabel _nameLabel;
        public UITexture _picSprite;
        public UILabel _priceLabel;
        public GameObject _lockGo;
        public UIButton _button;
        /// <summary>Shown instead of the price once the emoji is owned (scene data).</summary>
        public GameObject _ownedGo;
        public float _box = 130;

        /// <summary>Buys the emoji on the server (a test may answer instead).</summary>
        public Action<uint, Action<UserEmoji>, Action<long, string>> buy =
            (id, onSucceed, onError) => ServerManager.Instance.BuyEmoji(id, onSucceed, onError);

        public Emoji Emoji => _emoji;
        public bool Locked => _lockGo.activeSelf;

        public void Set(Emoji emoji)
        {
            _emoji = emoji;
            _nameLabel.text = Localization.Get(emoji.name);
            PictureLoader.Load(this, _picSprite, emoji.picPath, _box);
            if (User.Instance.userEmojis?.Any(e => e.emojiId == emoji.ID) == true)
            {
                Unlock();
                return;
            }
            _button.onClick.Clear();
            _button.onClick.Add(() => DialogBox.Instance.ShowVerify(Localization.Get(emoji.name), emoji.price, emoji.priceType, emoji.picPath, null, Purchase));
            if (emoji.priceType == PriceType.GOLD) _priceLabel.text = Localization.Format("shop_gold_price", emoji.price);
        }

        public void Unlock()
        {
            _lockGo.SetActive(false);
            _button.onClick.Clear();
            _priceLabel.gameObject.SetActive(false);
            if (_ownedGo != null) _ownedGo.SetActive(true);
        }

        /// <summary>The confirm action of the purchase with gold.</summary>
        public void Purchase()
        {
            var dialogs = DialogBox.Instance;
            if (User.Instance.gold < _emoji.price)
            {
                dialogs.ShowError(Localization.Get("low_gold"));
                dialogs.CloseVerify();
                return;
            }
            var emoji = _emoji;
            buy(emoji.ID, owned =>
            {
                var user = User.Instance;
                user.userEmojis ??= new List<UserEmoji>();
                if (!user.userEmojis.Any(e => e.emojiId == owned.emojiId)) user.userEmojis.Add(owned);
                // The server has taken the price: the header shows the balance it now holds.
                RewardLedger.SetGold(user, user.gold - emoji.price);
                if (IsAlive(this) && ReferenceEquals(emoji, _emoji)) Unlock();
                DialogBox.Instance.CloseVerify();
            }, (status, _) => PurchaseTrouble.Report(PurchaseTrouble.MessageFor(status), fresh =>
            {
                if (IsAlive(this) && ReferenceEquals(emoji, _emoji) && fresh.userEmojis?.Any(e => e.emojiId == emoji.ID) == true) Unlock();
                DialogBox.Instance?.CloseVerify();
            }));
        }
    }
}
