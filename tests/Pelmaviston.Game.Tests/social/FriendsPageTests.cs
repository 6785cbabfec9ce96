/*
 * Runs the friends page against a fixture whose socket records what the client sends and lets a
 * test deliver server messages by name. A typical test seeds the user's friends or requests, acts
 * on the page or delivers a message, steps the engine, then checks the rows, the user model and
 * the sent messages. The page and the profile are reached through shared instances, so a fixture
 * is created before either is touched. Engine steps matter: sent messages are read at least one
 * step after the action, and page changes are given 60 steps.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Social
{
    /// <summary>The friends page on a fake event connection: orientation, requests, removal, presence.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class FriendsPageTests
    {
        const uint Me = SocialFixture.Me;

        /// <summary>
        /// Reads the names from the rows in page order, so comparisons check order and duplicates
        /// as well as membership.
        /// </summary>
        static string[] Names(SocialFixture f) => f.Friends._friends.Select(r => r.FriendModel.friendName).ToArray();

        /// <summary>
        /// A friendship may arrive with this player in either field. The page must always hold the
        /// other user in friendId, with the name swapped along with the id.
        /// </summary>
        [Fact]
        public void Friends_are_oriented_so_friendId_names_the_other_user_from_login_and_from_an_accept()
        {
            using var f = new SocialFixture(u =>
            {
                u.friends.Add(new Models.Friend { userId = Me, userName = "Me", friendId = 7, friendName = "Sara" });
                u.friends.Add(new Models.Friend { userId = 8, userName = "Reza", friendId = Me, friendName = "Me" });
            });
            // The second record came as 8 to Me, so it must show as Reza with id 8, not as the
            // player.
            Assert.Equal(new[] { "Sara", "Reza" }, Names(f));
            Assert.Equal(new uint[] { 7, 8 }, f.Friends._friends.Select(r => r.FriendModel.friendId));

            // An accept naming this player as friendId is swapped; one naming them as userId is used as it comes.
            f.Deliver("friend-accept", new Models.Friend { userId = 9, userName = "Ali", friendId = Me, friendName = "Me" });
            f.Deliver("friend-accept", new Models.Friend { userId = Me, userName = "Me", friendId = 10, friendName = "Nika" });
            // The same accept again (both sides of a crossing request) adds no second row.
            f.Deliver("friend-accept", new Models.Friend { userId = 9, userName = "Ali", friendId = Me, friendName = "Me" });
            Assert.Equal(new[] { "Sara", "Reza", "Ali", "Nika" }, Names(f));
            // The user's own list must agree with the rows: three accepts were delivered, but only
            // 9 and 10 are new.
            Assert.Equal(new uint[] { 7, 8, 9, 10 }, User.Instance.friends.Select(x => x.friendId));
            Assert.True(f.Friends._notificationGo.activeSelf);
        }

        /// <summary>
        /// Ali's request is present at login and delivered again, so it must still make one row.
        /// </summary>
        [Fact]
        public void A_request_row_is_answered_once_and_a_request_asked_twice_shows_once()
        {
            using var f = new SocialFixture(u => u.friendRequests.Add(new Models.FriendRequest { userId = 9, userName = "Ali", friendId = Me, friendName = "Me" }));
            f.Deliver("friend-add", new Models.FriendRequest { userId = 9, userName = "Ali", friendId = Me, friendName = "Me" });
            Assert.True(f.Friends._notificationGo.activeSelf);
            // Seen on the page: the badge goes, and a request arriving there raises none.
            f.Pages.OpenFriends();
            // Lets the page finish opening, since the badge depends on the page being seen.
            Engine.RunSteps(60);
            Assert.False(f.Friends._notificationGo.activeSelf);
            f.Deliver("friend-add", new Models.FriendRequest { userId = 11, userName = "Bita", friendId = Me, friendName = "Me" });
            Assert.False(f.Friends._notificationGo.activeSelf);
            // Copies the rows before answering them: answering empties RequestRows, and the test
            // still needs to call the first row a second time.
            var rows = f.Friends.RequestRows.ToList();
            Assert.Equal(new[] { "Ali", "Bita" }, rows.Select(r => r._friendName.text));

            rows[0].Accept();
            // The second call on an answered row must send nothing; the Assert.Single on
            // "friend-accept" below checks that.
            rows[0].Accept();
            rows[1].Reject();
            Engine.RunSteps(1);
            Assert.Empty(f.Friends.RequestRows);
            var accepted = Assert.Single(f.Sent<AcceptFriendStruct>("friend-accept"));
            // The answer keeps the request's direction: 9 asked, this player is the friendId.
            Assert.Equal((9u, Me), (accepted.userId, accepted.friendId));
            Assert.Equal(11u, Assert.Single(f.Sent<AcceptFriendStruct>("friend-reject")).userId);
        }

        /// <summary>
        /// Both users asked each other. The pending request has 9 as userId while the accept has 9
        /// as friendId, so the request must be found by the other user, not by comparing the same
        /// field.
        /// </summary>
        [Fact]
        public void A_crossing_request_is_settled_by_the_other_sides_accept()
        {
            using var f = new SocialFixture(u => u.friendRequests.Add(new Models.FriendRequest { userId = 9, userName = "Ali", friendId = Me, friendName = "Me" }));
            f.Deliver("friend-accept", new Models.Friend { userId = Me, userName = "Me", friendId = 9, friendName = "Ali" });
            Engine.RunSteps(1);
            Assert.Empty(f.Friends.RequestRows);
            Assert.Equal(new[] { "Ali" }, Names(f));
        }

        /// <summary>
        /// Typed text is trimmed before use: " AB12CD " is sent as AB12CD, and three spaces count
        /// as empty. The player's tag is MEEE5, so meee5 shows that the comparison ignores case.
        /// </summary>
        [Theory]
        [InlineData("", false)]
        [InlineData("   ", false)]
        [InlineData(" AB12CD ", true)]
        [InlineData("meee5", false)] // the player's own tag, in any case, is only answered
        public void The_add_field_sends_a_tag_only_when_there_is_one(string typed, bool sent)
        {
            using var f = new SocialFixture();
            f.Pages.OpenFriends();
            f.Pages.tagInput.value = typed;
            f.Pages.addButton.Click();
            Engine.RunSteps(1);
            var requests = f.Sent<AddFriendStruct>("friend-add");
            Assert.Equal(sent, requests.Count == 1);
            if (sent)
            {
                // The request carries the typed tag instead of a user id, as the sender knows only
                // the tag.
                Assert.Equal((Me, "AB12CD"), (requests[0].userId, requests[0].friendTag));
                Assert.Equal(Localization.Get("request_sent"), Flow.FlowFixture.Dialogs._infoLabel.text);
            }
            else if (typed.Trim().Length > 0) Assert.Equal(Localization.Get("own_tag"), Flow.FlowFixture.Dialogs.errorLabel.text);
        }

        /// <summary>
        /// Removing only sends a request. The row and the user's list change when the server's
        /// message arrives, so both friends are still there after the click.
        /// </summary>
        [Fact]
        public void A_friend_leaves_only_when_the_servers_remove_comes_back()
        {
            using var f = new SocialFixture(u =>
            {
                u.friends.Add(new Models.Friend { userId = Me, userName = "Me", friendId = 7, friendName = "Sara" });
                u.friends.Add(new Models.Friend { userId = Me, userName = "Me", friendId = 8, friendName = "Reza" });
            });
            var profile = PlayerInfoManager.Instance;
            // Id 7 is in the friend list, which is what makes the profile offer removal.
            profile.Set(new PlayerInfo { ID = 7, name = "Sara", tag = "SARA7" });
            Assert.True(profile._removeFriendGo.activeSelf);
            profile.RemoveFriend();
            Engine.RunSteps(1);
            Assert.Equal(7u, Assert.Single(f.Sent<Models.Friend>("friend-remove")).friendId);
            // The request has gone out but no reply has been delivered, so Sara's row must remain.
            Assert.Equal(2, f.Friends._friends.Count);

            // A remove for someone not on the page changes nothing; the echo, in either orientation, removes.
            f.Deliver("friend-remove", new Models.Friend { userId = Me, friendId = 99 });
            Assert.Equal(2, f.Friends._friends.Count);
            f.Deliver("friend-remove", new Models.Friend { userId = 7, userName = "Sara", friendId = Me, friendName = "Me" });
            Assert.Equal(new[] { "Reza" }, Names(f));
            // The model must lose her along with the row.
            Assert.Equal(new uint[] { 8 }, User.Instance.friends.Select(x => x.friendId));

            // Her profile offers the add control again.
            profile.Set(new PlayerInfo { ID = 7, name = "Sara", tag = "SARA7" });
            Assert.True(profile._addFriendGo.activeSelf);
            Assert.False(profile._removeFriendGo.activeSelf);
        }

        /// <summary>
        /// A failed profile request must end in a visible error, with the profile page closed and
        /// the loading indicator gone.
        /// </summary>
        [Fact]
        public void A_profile_the_server_cannot_give_says_so_instead_of_nothing()
        {
            using var f = new SocialFixture(); // its server address answers nobody
            var profile = PlayerInfoManager.Instance;
            var dialogs = Views.DialogBox.Instance;
            profile.ShowPLayerInfo(40);
            // Pumps until the error panel opens instead of stepping a fixed count, because the
            // failure comes from a network request whose duration varies.
            Assert.True(Backend.EngineLoop.PumpUntil(() => dialogs.errorPanelGo.activeSelf, 10), "no message");
            Assert.Equal(Localization.Get("connection_lost"), dialogs.errorLabel.text);
            Assert.False(profile._page.activeSelf);
            Assert.False(dialogs.laodingGo.activeSelf);
        }

        /// <summary>
        /// Covers the two cases besides a friend: the player's own id gets neither control, and an
        /// unknown id gets the add control.
        /// </summary>
        [Fact]
        public void The_profile_shows_add_for_a_stranger_and_no_control_for_oneself()
        {
            using var f = new SocialFixture();
            var profile = PlayerInfoManager.Instance;
            profile.Set(new PlayerInfo { ID = Me, name = "Me", tag = "MEEE5", trophy = 3, win = 2, lose = 1 });
            Assert.False(profile._addFriendGo.activeSelf);
            Assert.False(profile._removeFriendGo.activeSelf);
            Assert.Equal(("3", "2", "1"), (profile._trophyLabel.text, profile._winLabel.text, profile._loseLabel.text));

            profile.Set(new PlayerInfo { ID = 40, name = "Dana", tag = "DANA40" });
            Assert.True(profile._addFriendGo.activeSelf);
            profile.AddFriend();
            Engine.RunSteps(1);
            // Adding from a profile sends that profile's tag through the same message as the add
            // field.
            Assert.Equal("DANA40", Assert.Single(f.Sent<AddFriendStruct>("friend-add")).friendTag);
        }

        /// <summary>
        /// A row asks for its friend's state when it is set and again at each showing of the page;
        /// answers then switch between three marks of which one is lit.
        /// </summary>
        [Fact]
        public void Presence_is_asked_on_set_and_at_every_show_and_shows_exactly_one_mark()
        {
            using var f = new SocialFixture(u => u.friends.Add(new Models.Friend { userId = Me, friendId = 7, friendName = "Sara" }));
            Engine.RunSteps(1);
            // Baseline for the count below, as setting the row has already asked at least once.
            int asked = f.Sent<GetPlayerStateStruct>("player-state").Count;
            Assert.True(asked >= 1);
            // Each time the row settles on the page.
            for (int i = 0; i < 2; i++)
            {
                // Leaving for the ladder and coming back makes one new showing, so two rounds must
                // add exactly two questions.
                f.Pages.OpenLadder();
                Engine.RunSteps(60);
                f.Pages.OpenFriends();
                Engine.RunSteps(60);
            }
            var questions = f.Sent<GetPlayerStateStruct>("player-state");
            Assert.Equal(asked + 2, questions.Count);
            Assert.All(questions, q => Assert.Equal((Me, 7u), (q.originId, q.friendId)));

            var row = f.Friends._friends[0];
            // Reads the marks afresh at each call, in the order offline, online, in game.
            bool[] Marks() => new[] { row._offlineGo.activeSelf, row._onlineGo.activeSelf, row._inGameGo.activeSelf };
            Assert.Equal(new[] { true, false, false }, Marks());
            // Ends on OFFLINE so that going back is tested too, not just leaving the starting
            // state.
            foreach (var (state, expected) in new[] { (UserState.ONLINE, new[] { false, true, false }), (UserState.IN_GAME, new[] { false, false, true }), (UserState.OFFLINE, new[] { true, false, false }) })
            {
                f.Deliver("player-state", new PlayerState { originId = Me, userId = 7, userState = state });
                Assert.Equal(expected, Marks());
            }
            // An answer about someone without a row, and no answer at all, keep the last state.
            f.Deliver("player-state", new PlayerState { originId = Me, userId = 7, userState = UserState.ONLINE });
            f.Deliver("player-state", new PlayerState { originId = Me, userId = 55, userState = UserState.OFFLINE });
            f.Pages.OpenLadder();
            Engine.RunSteps(60);
            f.Pages.OpenFriends();
            Engine.RunSteps(60);
            // The page has been shown again and asked again, but no answer was delivered, so the
            // ONLINE from before must survive. The answer about user 55 must not touch this row
            // either.
            Assert.Equal(UserState.ONLINE, row.State);
        }

        /// <summary>
        /// Polling runs only while the page is in view, and asks about each friend once per period.
        /// </summary>
        [Fact]
        public void Presence_is_asked_again_every_few_seconds_while_the_page_is_in_view_and_not_otherwise()
        {
            using var f = new SocialFixture(u =>
            {
                u.friends.Add(new Models.Friend { userId = Me, friendId = 7, friendName = "Sara" });
                u.friends.Add(new Models.Friend { userId = Me, friendId = 8, friendName = "Kian" });
            });
            f.Pages.OpenFriends();
            Engine.RunSteps(60);
            int Asked() => f.Sent<GetPlayerStateStruct>("player-state").Count;
            int before = Asked();
            // Two periods with two friends give 2 * 2 = 4 questions. The two extra steps keep the
            // second round from falling just outside the window.
            Engine.RunSteps(BoardSteps(FriendManager.PresenceSeconds * 2) + 2);
            Assert.Equal(before + 4, Asked());
            Assert.Equal(UserState.OFFLINE, f.Friends._friends[0].State);
            // The answer to a later question moves the mark while the player looks.
            f.Deliver("player-state", new PlayerState { originId = Me, userId = 7, userState = UserState.IN_GAME });
            Assert.Equal(UserState.IN_GAME, f.Friends._friends[0].State);

            f.Pages.OpenLadder();
            Engine.RunSteps(60);
            // Takes a new baseline once the page is out of view. Three periods would add six
            // questions if polling went on.
            before = Asked();
            Engine.RunSteps(BoardSteps(FriendManager.PresenceSeconds * 3));
            Assert.Equal(before, Asked());
        }

        /// <summary>
        /// Converts seconds to engine steps at 60 a second, rounding up so a wait is not cut short:
        /// 2.5 gives 150, and 0.01 gives 1 rather than 0.
        /// </summary>
        static int BoardSteps(float seconds) => (int)Math.Ceiling(seconds * 60);

        /// <summary>
        /// After a reconnect the client must send "menu" once more and ask for every friend's
        /// state, without the player opening a page.
        /// </summary>
        [Fact]
        public void A_connection_that_comes_back_announces_the_player_again_and_asks_every_friend_again()
        {
            using var f = new SocialFixture(u =>
            {
                u.friends.Add(new Models.Friend { userId = Me, friendId = 7, friendName = "Sara" });
                u.friends.Add(new Models.Friend { userId = Me, friendId = 8, friendName = "Kian" });
            });
            Engine.RunSteps(1);
            int asked = f.Sent<GetPlayerStateStruct>("player-state").Count;
            int menus = f.Socket.SentOf("menu").Count;
            f.Socket.Deliver("disconnect");
            f.Socket.Deliver("connect");
            Engine.RunSteps(2);
            Assert.Equal(menus + 1, f.Socket.SentOf("menu").Count);
            // Skips the questions sent before the connection dropped, so the comparison shows that
            // each friend is asked exactly once, in list order.
            var again = f.Sent<GetPlayerStateStruct>("player-state").Skip(asked).Select(q => q.friendId).ToList();
            Assert.Equal(new uint[] { 7, 8 }, again);
        }
    }
}
