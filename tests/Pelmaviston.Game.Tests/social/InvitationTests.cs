using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Social
{
    /// <summary>Inviting a friend from their row, and the invited side's banner.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class InvitationTests
    {
        const uint Me = SocialFixture.Me;

        static SocialFixture WithSara() => new(u => u.friends.Add(new Models.Friend { userId = Me, userName = "Me", friendId = 7, friendName = "Sara" }));

        [Theory]
        [InlineData(UserState.OFFLINE, false)]
        [InlineData(UserState.IN_GAME, false)]
        [InlineData(UserState.ONLINE, true)]
        public void Only_an_online_friend_is_invited_and_the_booster_choice_opens_with_the_invitation_name(UserState state, bool invited)
        {
            using var f = WithSara();
            f.Pages.OpenFriends();
            f.Deliver("player-state", new PlayerState { originId = Me, userId = 7, userState = state });
            var row = f.Friends._friends[0];
            row.OnClick();
            Assert.True(f.Pages.tooltip.gameObject.activeSelf);
            Assert.Equal(invited, f.Pages.tooltip._inviteButton.isEnabled);
            f.Pages.tooltip.StartMatch();
            Engine.RunSteps(1);
            var sent = f.Sent<Models.InviteMatch>("invite-match");
            var making = MatchMakingManager.Instance;
            Assert.Equal(invited, sent.Count == 1);
            Assert.Equal(invited, BoosterPageShown());
            if (!invited) return;
            Assert.Equal(("invite_7", Me, 7u, "Me"), (sent[0].matchName, sent[0].originId, sent[0].invitedId, sent[0].userName));
            Assert.Equal("invite_7", MatchMakingManager.MatchName);
            Assert.False(f.Pages.tooltip.gameObject.activeSelf);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void The_banner_names_the_inviter_and_sends_the_answer_with_its_analytics(bool accept)
        {
            using var f = WithSara();
            var analytics = Pelmaviston.Game.Tests.Meta.RecordingAnalytics.Install();
            var invite = new Models.InviteMatch { originId = 7, invitedId = Me, userName = "Sara", matchName = "invite_5" };
            f.Deliver("invite-match", invite);
            var banner = f.Pages.banner;
            Assert.True(banner.gameObject.activeSelf);
            Assert.Equal(Localization.Format("invite_match", "Sara"), banner._nameLabel.text);
            Assert.Contains("InviteMatch:Users:75:State:Start", analytics.events);

            if (accept) banner.Accept(); else banner.Reject();
            Engine.RunSteps(1);
            Assert.False(banner.gameObject.activeSelf);
            var answer = Assert.Single(f.Sent<Models.InviteMatch>(accept ? "invite-match-accept" : "invite-match-reject"));
            Assert.Equal(("invite_5", 7u), (answer.matchName, answer.originId));
            Assert.Contains("InviteMatch:Users:75:State:" + (accept ? "Accept" : "Reject"), analytics.events);

            // The server's accept opens the booster choice with the invitation's name.
            if (accept)
            {
                f.Deliver("invite-match-accept", invite);
                Assert.True(BoosterPageShown());
                Assert.Equal("invite_5", MatchMakingManager.MatchName);
            }
        }

        [Fact]
        public void The_inviters_cancel_sends_the_rejection_before_leaving_the_search_and_ends_the_invitation()
        {
            using var f = WithSara();
            var making = MatchMakingManager.Instance;
            f.Pages.OpenFriends();
            f.Deliver("player-state", new PlayerState { originId = Me, userId = 7, userState = UserState.ONLINE });
            f.Friends._friends[0].InviteMatch();
            making.StartMatchMaking(1);
            making.Reject();
            Engine.RunSteps(1);
            var names = f.Socket.Sent.Select(s => s.name).ToList();
            Assert.True(names.LastIndexOf("invite-match-reject") < names.LastIndexOf("reject"));
            Assert.Equal("invite_7", Assert.Single(f.Sent<Models.InviteMatch>("invite-match-reject")).matchName);
            // The booster page's play makes a null name a normal search.
            Assert.Null(MatchMakingManager.MatchName);
        }

        /// <summary>
        /// The other side's rejection, wherever it finds the player: the inviter on the booster choice or already
        /// waiting, the invited friend on the booster choice after accepting. Every page of that invitation closes,
        /// the player is told, and the next play is a normal search: a play pressed on the stale invitation name
        /// would be refused by the server without a word.
        /// </summary>
        [Theory]
        [InlineData(true, false)]
        [InlineData(true, true)]
        [InlineData(false, false)]
        public void The_other_sides_rejection_closes_the_invitations_pages_and_says_so(bool inviter, bool waiting)
        {
            using var f = WithSara();
            var making = MatchMakingManager.Instance;
            Models.InviteMatch invite;
            if (inviter)
            {
                f.Pages.OpenFriends();
                f.Deliver("player-state", new PlayerState { originId = Me, userId = 7, userState = UserState.ONLINE });
                f.Friends._friends[0].InviteMatch();
                invite = MatchMakingManager.InviteMatch;
            }
            else
            {
                invite = new Models.InviteMatch { originId = 7, invitedId = Me, userName = "Sara", matchName = "invite_5" };
                f.Deliver("invite-match", invite);
                f.Pages.banner.Accept();
                f.Deliver("invite-match-accept", invite);
            }
            Engine.RunSteps(1);
            Assert.True(BoosterPageShown());
            if (waiting) making.StartMatchMaking(1);
            Engine.RunSteps(1);

            f.Deliver("invite-match-reject", invite);
            Engine.RunSteps(2);
            Assert.False(making._matchMakingPage.activeSelf);
            Assert.False(BoosterPageShown());
            Assert.False(f.Pages.banner.gameObject.activeSelf);
            var dialogs = Views.DialogBox.Instance;
            Assert.True(dialogs._notificationGo.activeSelf);
            Assert.Equal(inviter ? Localization.Get("invite_not_accepted") : Localization.Format("invite_called_off", "Sara"),
                dialogs._notificationMessage.text);

            // The booster page's play makes a null name a normal search.
            Assert.Null(MatchMakingManager.MatchName);
        }

        /// <summary>
        /// An invitation that meets a match already starting (a search found someone first): whether it arrives then,
        /// waits on the banner when "join" comes, or is accepted a moment before, the friend is answered with a
        /// rejection, and no booster choice opens behind the match.
        /// </summary>
        [Theory]
        [InlineData("arrives")]
        [InlineData("on the banner")]
        [InlineData("accepted")]
        public void An_invitation_that_meets_a_starting_match_is_turned_down(string when)
        {
            using var f = WithSara();
            var invite = new Models.InviteMatch { originId = 7, invitedId = Me, userName = "Sara", matchName = "invite_5" };
            var join = new List<TinyUser>
            {
                new() { matchId = "m", deviceId = Device.UniqueIdentifier, name = "Me", boosterId = 1, characterId = 1 },
                new() { matchId = "m", deviceId = "robot", name = "Bot", isBot = true, boosterId = 1, characterId = 2 },
            };
            if (when != "arrives") f.Deliver("invite-match", invite);
            if (when == "accepted") f.Pages.banner.Accept();
            f.Deliver("join", join);
            if (when == "arrives") f.Deliver("invite-match", invite);
            if (when == "accepted") f.Deliver("invite-match-accept", invite);
            Engine.RunSteps(1);

            Assert.False(f.Pages.banner.gameObject.activeSelf);
            Assert.False(BoosterPageShown());
            Assert.Equal("invite_5", Assert.Single(f.Sent<Models.InviteMatch>("invite-match-reject")).matchName);
        }

        /// <summary>
        /// Two friends inviting each other at once: the lower user id's invitation stands. With a friend of a higher
        /// id this side turns theirs down and keeps waiting for its own; with a lower one it withdraws its own and
        /// accepts theirs, and a later cancel withdraws the one it plays for.
        /// </summary>
        [Theory]
        [InlineData(7u)]
        [InlineData(3u)]
        public void Crossing_invitations_end_in_one_friendly_match(uint friend)
        {
            using var f = new SocialFixture(u => u.friends.Add(new Models.Friend { userId = Me, userName = "Me", friendId = friend, friendName = "Sara" }));
            var making = MatchMakingManager.Instance;
            f.Pages.OpenFriends();
            f.Deliver("player-state", new PlayerState { originId = Me, userId = friend, userState = UserState.ONLINE });
            f.Friends._friends[0].InviteMatch();
            making.StartMatchMaking(1);
            Engine.RunSteps(1);
            var theirs = new Models.InviteMatch { originId = friend, invitedId = Me, userName = "Sara", matchName = "invite_5" };
            f.Deliver("invite-match", theirs);
            Engine.RunSteps(1);
            Assert.False(f.Pages.banner.gameObject.activeSelf);
            var rejected = f.Sent<Models.InviteMatch>("invite-match-reject").Select(i => i.matchName).ToList();
            if (friend > Me)
            {
                Assert.Equal(new[] { "invite_5" }, rejected);
                Assert.Empty(f.Sent<Models.InviteMatch>("invite-match-accept"));
                Assert.True(making._matchMakingPage.activeSelf);
                Assert.Equal("invite_" + friend, MatchMakingManager.MatchName);
                // The friend withdrawing their own, as their side does, leaves this side waiting.
                f.Deliver("invite-match-reject", theirs);
                Assert.True(making._matchMakingPage.activeSelf);
                return;
            }
            Assert.Equal(new[] { "invite_" + friend }, rejected);
            Assert.Equal("invite_5", Assert.Single(f.Sent<Models.InviteMatch>("invite-match-accept")).matchName);
            Assert.False(making._matchMakingPage.activeSelf);
            // The friend's side turning this side's own down changes nothing now.
            f.Deliver("invite-match-reject", new Models.InviteMatch { originId = Me, invitedId = friend, userName = "Me", matchName = "invite_" + friend });
            f.Deliver("invite-match-accept", theirs);
            Engine.RunSteps(1);
            Assert.True(BoosterPageShown());
            Assert.Equal("invite_5", MatchMakingManager.MatchName);
            making.StartMatchMaking(1);
            making.Reject();
            Engine.RunSteps(1);
            Assert.Equal("invite_5", f.Sent<Models.InviteMatch>("invite-match-reject")[^1].matchName);
        }

        [Fact]
        public void Inviting_a_friend_whose_invitation_is_on_the_banner_accepts_it_and_a_rejection_of_another_keeps_it()
        {
            using var f = WithSara();
            f.Pages.OpenFriends();
            f.Deliver("player-state", new PlayerState { originId = Me, userId = 7, userState = UserState.ONLINE });
            var theirs = new Models.InviteMatch { originId = 7, invitedId = Me, userName = "Sara", matchName = "invite_5" };
            f.Deliver("invite-match", theirs);
            // A rejection of some other invitation (one this side is not part of) leaves the banner up.
            f.Deliver("invite-match-reject", new Models.InviteMatch { originId = Me, invitedId = 7, userName = "Me", matchName = "invite_7" });
            Assert.True(f.Pages.banner.gameObject.activeSelf);

            f.Friends._friends[0].InviteMatch();
            Engine.RunSteps(1);
            Assert.Empty(f.Sent<Models.InviteMatch>("invite-match"));
            Assert.Equal("invite_5", Assert.Single(f.Sent<Models.InviteMatch>("invite-match-accept")).matchName);
            Assert.False(f.Pages.banner.gameObject.activeSelf);
        }

        /// <summary>The menu's row shows the booster page (the booster choice before a search).</summary>
        static bool BoosterPageShown() =>
            Views.PageController.Instance.CurrentPage == Scenes.Main.MenuPages.IndexOf(Scenes.Main.BoosterPageScene.Name);
    }
}
