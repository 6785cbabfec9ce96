using Controllers;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Views.Social
{
    /// <summary>
    /// The social side of the menu: its three pages in the menu's row (friends, the arena ladder, the
    /// leaderboard) and the popups over everything (a friend row's tooltip, the profile, the invitation banner),
    /// with the controls a player (or the autoplayer and the tour) presses.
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

        /// <summary>The one instance of the menu: made by whichever social page is built first.</summary>
        public static SocialPages Of(GameObject menu) => menu.GetComponent<SocialPages>() ?? menu.AddComponent<SocialPages>();

        protected override void Start()
        {
            var making = MatchMakingManager.Instance;
            if (making != null) making.onShowBoosterPage += CloseAll;
        }

        public void OpenFriends() => GoTo(friendsPage);
        public void OpenLadder() => GoTo(ladderPage);
        public void OpenLeaderboard() => GoTo(leaderboardPage);

        void GoTo(GameObject page)
        {
            CloseAll();
            var row = PageController.Instance;
            if (row != null && page != null) row.GoToPage(row._pages.IndexOf(page));
        }

        /// <summary>Whether the row shows this page now.</summary>
        public static bool IsShown(GameObject page)
        {
            var row = PageController.Instance;
            return row != null && page != null && row.CurrentPage >= 0 && row._pages[row.CurrentPage] == page;
        }

        /// <summary>The popups close when matchmaking takes the screen.</summary>
        public void CloseAll()
        {
            if (tooltip != null) tooltip.Hide();
            if (profilePage != null) profilePage.SetActive(false);
        }
    }
}
