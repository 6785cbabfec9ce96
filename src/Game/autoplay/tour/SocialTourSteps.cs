/*
 * Checks the social pages by driving the menu as a player would, with one coroutine behind each
 * TourStep. Every routine starts with GoTo, which finds the page in the menu's row and moves
 * there, then compares what the page holds with User.Instance or GameConstants and reports a
 * mismatch through tour.Fail. Taps, waits and page changes are themselves routines yielded to the
 * tour, so the checks after them read the state they led to. The routines read live singletons, so
 * the player and the menu's pages must exist before a step runs.
 */
using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;
using Views.Social;

namespace Autoplay
{
    /// <summary>The tour's steps through the social pages: friends, the player's own profile, the ladder, the leaderboard.</summary>
    public static class SocialTourSteps
    {
        /// <summary>
        /// Pages are found by object rather than by a fixed number, so reordering the row does not
        /// break the steps. The text in what goes into the failure message and nowhere else.
        /// </summary>
        static IEnumerator GoTo(MenuTour tour, GameObject page, string what)
        {
            var row = PageController.Instance;
            // A page that is null and a page that is not in the row both end as -1, so one test
            // below covers the two.
            int index = page != null ? row._pages.IndexOf(page) : -1;
            if (index < 0)
            {
                tour.Fail("the menu has no " + what + " page");
                yield break;
            }
            yield return tour.GoToPage(index);
        }

        /// <summary>The friends page shows the player's own tag; an empty tag is not sent.</summary>
        public static readonly TourStep Friends = new() { name = "friends", run = RunFriends };

        static IEnumerator RunFriends(MenuTour tour)
        {
            var pages = SocialPages.Instance;
            yield return GoTo(tour, pages?.friendsPage, "friends");
            var manager = FriendManager.Instance;
            if (manager._playerTag.text != User.Instance.tag)
            {
                tour.Fail("the friends page shows the tag \"" + manager._playerTag.text + "\", not the player's " + User.Instance.tag);
                yield break;
            }
            // Nothing has been typed by this step, so the tap tries to add a friend with the field
            // as the page left it. An info panel showing half a second later counts as a request
            // having gone out.
            yield return tour.Tap(pages.addButton.transform);
            yield return tour.Seconds(0.5f);
            if (DialogBox.Instance._infoPanelGo.activeSelf) tour.Fail("an empty tag was sent as a friend request");
        }

        /// <summary>The player's own row of the leaderboard opens their profile, with neither add nor remove.</summary>
        public static readonly TourStep Profile = new() { name = "profile", run = RunProfile };

        static IEnumerator RunProfile(MenuTour tour)
        {
            var pages = SocialPages.Instance;
            yield return GoTo(tour, pages?.leaderboardPage, "leaderboard");
            var board = pages.leaderboardPage.GetComponent<LeaderboardManager>();
            yield return tour.Until(() => board.rows.Any(r => r.LeaderboardModel.userId == User.Instance.ID), 10, "the leaderboard never showed the player's own row");
            // Until hands back no value, so the row is looked up again here; when there is none,
            // the step ends before the tap that needs it.
            var own = board.rows.FirstOrDefault(r => r.LeaderboardModel.userId == User.Instance.ID);
            if (own == null) yield break;
            yield return tour.Tap(own._baseSprite.transform);
            var info = PlayerInfoManager.Instance;
            // Both parts matter: the page must be visible and must hold this player's data. While
            // PlayerInfo is null its ID compares as unequal, so an opened page without data keeps
            // the wait going.
            yield return tour.Until(() => info._page.activeInHierarchy && info.PlayerInfo?.ID == User.Instance.ID, 10, "the own row did not open the player's profile");
            if (info._addFriendGo.activeSelf || info._removeFriendGo.activeSelf) tour.Fail("the player's own profile offers to add or remove them");
            // The name may have changed on the server since the login; the tag does not change.
            if (info._tagLabel.text != User.Instance.tag) tour.Fail("the profile shows the tag \"" + info._tagLabel.text + "\", not the player's " + User.Instance.tag);
            yield return tour.Seconds(0.4f);
            tour.Shot("profile-open");
            yield return tour.Tap(info._page.transform.Find("Close"));
            yield return tour.Until(() => !info._page.activeSelf, 2, "the profile did not close");
        }

        /// <summary>The ladder lists every arena, highest first, and has settled on the player's.</summary>
        public static readonly TourStep Ladder = new() { name = "ladder", run = RunLadder };

        static IEnumerator RunLadder(MenuTour tour)
        {
            var pages = SocialPages.Instance;
            yield return GoTo(tour, pages?.ladderPage, "arena");
            var ladder = pages.ladderPage.GetComponent<ArenaManager>();
            // A missing arena list counts as 0, and the test below refuses 0 outright; otherwise
            // an empty ladder would match an empty list and pass.
            int arenas = GameConstants.Arenas?.Count ?? 0;
            // The tests form one chain, so at most one failure is reported. For the order, each
            // row is paired with the next: levels 5, 3, 3 give (5,3) and (3,3) and pass, while 3,
            // 5 gives (3,5) and fails. Equal neighbours are accepted.
            if (ladder.rows.Count != arenas || arenas == 0) tour.Fail("the ladder shows " + ladder.rows.Count + " arenas of " + arenas);
            else if (ladder.rows.Select(r => r.ArenaModel.level).Zip(ladder.rows.Skip(1).Select(r => r.ArenaModel.level)).Any(p => p.First < p.Second))
                tour.Fail("the ladder is not highest first");
            else if (ladder._currentArena?.ArenaModel.ID != GameConstants.GetArena.ID) tour.Fail("the ladder does not mark the player's arena");
            yield return tour.Seconds(0.8f);
        }

        /// <summary>The leaderboard shows its rows, the player's own among them or after the separator.</summary>
        public static readonly TourStep Leaderboard = new() { name = "leaderboard", run = RunLeaderboard };

        static IEnumerator RunLeaderboard(MenuTour tour)
        {
            var pages = SocialPages.Instance;
            yield return GoTo(tour, pages?.leaderboardPage, "leaderboard");
            var board = pages.leaderboardPage.GetComponent<LeaderboardManager>();
            yield return tour.Until(() => board.rows.Count > 0, 10, "the leaderboard stayed empty");
            var own = board.rows.FirstOrDefault(r => r.LeaderboardModel.userId == User.Instance.ID);
            if (own == null) tour.Fail("the leaderboard has no row of the player's");
            else if (own._baseSprite.color != own._myColor) tour.Fail("the player's own row is not in its own colour");
            // The two flags must be opposites, so equality is the failure: with _recieveMyRank
            // true the separator has to be hidden, and with it false the separator has to show.
            if (board._leaderboardEtc.activeSelf == board._recieveMyRank) tour.Fail("the separator does not follow whether the player is among the top rows");
        }
    }
}
