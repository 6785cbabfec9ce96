using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// In-match emoji: a panel with one button per owned emoji. Sending one shows it in a bubble by the player's
    /// card and plays its mood on the player's own character at once and, through the match server, the same by
    /// the same character as the opponent sees it.
    /// </summary>
    public class MatchEmojiManager : SceneSingleton<MatchEmojiManager>
    {
        public Transform _grid;
        public GameObject _emojiPrefab;
        public GameObject _emojiPanel;
        public EmojiBubble _playerBubble;
        public EmojiBubble _opponentBubble;

        /// <summary>Lays the panel's buttons out after they were added.</summary>
        public Action<Transform> reposition;

        public Action<string, object> send = (ev, data) => MatchSocketManager.Instance?.SendInput(ev, data);
        public Func<string> ownDeviceId = () => User.Instance.deviceId;
        public Func<CharacterAnimation> playerCharacter = () => MatchUIManager.Instance?.PlayerCharacter;
        public Func<CharacterAnimation> opponentCharacter = () => MatchUIManager.Instance?.OpponentCharacter;

        public readonly List<MatchEmojiObject> buttons = new List<MatchEmojiObject>();

        protected override void Start()
        {
            BuildPanel();
            var socket = MatchSocketManager.Instance;
            if (socket != null) socket.onEmoji = ShowEmoji;
        }

        public void BuildPanel()
        {
            var owned = User.Instance.userEmojis;
            if (owned == null || owned.Count == 0 || _grid == null || _emojiPrefab == null) return;
            foreach (var entry in owned)
            {
                var emoji = GameConstants.Emojis?.FirstOrDefault(e => e.ID == entry.emojiId);
                if (emoji == null) continue;
                var go = GameObject.Instantiate(_emojiPrefab, _grid);
                if (!go.activeSelf) go.SetActive(true);
                var button = go.GetComponent<MatchEmojiObject>() ?? go.AddComponent<MatchEmojiObject>();
                button.Set(emoji.name, () => Send(emoji));
                buttons.Add(button);
            }
            reposition?.Invoke(_grid);
        }

        void Send(Emoji emoji)
        {
            send?.Invoke("emoji", new EmojiMessage { deviceId = ownDeviceId(), emojiId = emoji.ID });
            _playerBubble?.Show(emoji);
            var character = playerCharacter?.Invoke();
            if (character != null && IsAlive(character) && TryState(emoji.name, out var state)) character.SetAnimation(state);
            CloseEmojiPanel();
        }

        public void ShowEmojiPanel() => _emojiPanel?.SetActive(true);

        public void CloseEmojiPanel() => _emojiPanel?.SetActive(false);

        public bool IsPanelShown => _emojiPanel != null && _emojiPanel.activeSelf;

        /// <summary>An emoji from the opponent, played on the opponent's character.</summary>
        public void ShowEmoji(EmojiMessage message)
        {
            if (message == null || message.deviceId == ownDeviceId()) return;
            Log.Info("GET EMOJI:: " + message.emojiId);
            var emoji = GameConstants.Emojis?.FirstOrDefault(e => e.ID == message.emojiId);
            if (emoji != null) _opponentBubble?.Show(emoji);
            var rival = opponentCharacter?.Invoke();
            if (rival == null || !IsAlive(rival))
            {
                Log.Info("RIVAL IS NUULLLL:: " + message.emojiId);
                return;
            }
            if (emoji != null && TryState(emoji.name, out var state)) rival.SetAnimation(state);
        }

        /// <summary>An emoji name that is a mood, ignoring case.</summary>
        public static bool TryState(string name, out AnimationState state) =>
            Enum.TryParse(name, true, out state) && Enum.IsDefined(state) && !int.TryParse(name, out _);
    }
}
