using Controllers;
using Pelmaviston.Runtime;
using Utils;

namespace Views.Social
{
    /// <summary>
    /// The social pages of the menu — friends, the arena ladder, the leaderboard — with their popups: one open
    /// at a time over the menu, all closed when matchmaking takes over the screen.
    /// </summary>
    public class SocialPages : SceneSingleton<SocialPages>
    {
        public GameObject friendsPage;
        public GameObject ladderPage;
        public GameObject leaderboardPage;
        public GameObject profilePage;
        public FriendTooltip tooltip;
        public InviteMatch banner;
        /// <summary>The friends page's controls, as a player would press them.</summary>
        public UIInput tagInput;
        public UIButton addButton;
        public UIButton copyButton;
        /// <summary>The menu's buttons that open each page.</summary>
        public UIButton friendsButton, ladderButton, leaderboardButton;

        IEnumerable<GameObject> Pages => new[] { friendsPage, ladderPage, leaderboardPage };

        protected override void Start()
        {
            var making = MatchMakingManager.Instance;
            if (making != null) making.onShowBoosterPage += CloseAll;
        }

        public void OpenFriends() => Open(friendsPage);
        public void OpenLadder() => Open(ladderPage);
        public void OpenLeaderboard() => Open(leaderboardPage);

        void Open(GameObject page)
        {
            CloseAll();
            if (page != null) page.SetActive(true);
        }

        public void CloseAll()
        {
            foreach (var p in Pages) if (p != null) p.SetActive(false);
            if (tooltip != null) tooltip.Hide();
            if (profilePage != null) profilePage.SetActive(false);
        }

        /// <summary>The player's own profile, as a leaderboard row of their own opens it.</summary>
        public void OpenOwnProfile() => PlayerInfoManager.Instance?.ShowPLayerInfo(Models.User.Instance.ID);
    }
}
