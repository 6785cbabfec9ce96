/*
 * Plays the way from the menu into a match and back, with a fake event connection in place of the
 * server. The tests register a menu scene of their own that keeps the MatchSocketManager and hands
 * it the fake, put a player in place, load the scene and deliver "connect". From then on Deliver
 * acts as the server and Sent shows what the game sent, while Engine.RunSteps moves the clock by
 * exact steps, 60 to a second, so the timed pages can be checked to the step. The second class
 * follows a robot match to its board and back to the menu.
 */
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Game.Tests.Net;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>The menu's way into a match over a scripted event connection: what is sent, the pages, the seed, the switch.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class MatchMakingTests : IDisposable
    {
        readonly FakeMatchConnection _socket = new();
        readonly string _own;
        readonly MatchMakingManager _making;

        /// <summary>
        /// The order matters: the player and FirstLogin must be set before the scene loads, because
        /// the menu reads both as it starts, and "connect" can be delivered only once the scene has
        /// given the fake connection to its manager.
        /// </summary>
        public MatchMakingTests()
        {
            FlowFixture.Reset("http://127.0.0.1:9", "salt");
            // A separate name is used because the fixture has already registered the menu under
            // its usual one, with a builder that destroys the socket manager these tests need.
            SceneManager.Register(Scenes.Main.MainScene.Name + "-test", () =>
            {
                Scenes.Main.MainScene.Build();
                GameObject.FindFirst<MatchSocketManager>().socketIoComponent = _socket;
            });
            _own = Device.UniqueIdentifier;
            // The object is not kept: constructing it is what makes it the current player, whose
            // name, character 3 and 42 trophies turn up in the request.
            new User { ID = 5, name = "Me", deviceId = _own, selectedCharacter = 3, trophy = 42 };
            PreloadManager.FirstLogin = true; // as if start-up had just logged in
            SceneManager.LoadScene(Scenes.Main.MainScene.Name + "-test");
            Engine.RunSteps(2);
            _socket.Deliver("connect");
            _making = MatchMakingManager.Instance;
        }

        public void Dispose() => Engine.ResetForTests();

        GameObject Page => _making._matchMakingPage;

        /// <summary>
        /// A booster number of 0, meaning none chosen, goes out as 1; other numbers go out as they
        /// are, as 4 does.
        /// </summary>
        [Theory]
        [InlineData(0u, 1u)]
        [InlineData(4u, 4u)]
        public void Start_match_sends_the_player_and_the_booster_with_zero_sent_as_one(uint chosen, uint sent)
        {
            _making.StartMatchMaking("normal_2", chosen);
            Engine.RunSteps(1);

            Assert.True(Page.activeSelf);
            Assert.True(_making._cancelButton.activeSelf);
            Assert.Equal("Me", _making._playerInfo._characterName.text);
            Assert.False(_making._opponentInfo._characterIcon.gameObject.activeSelf); // locked
            var json = Assert.Single(_socket.SentOf("startMatch"));
            // The whole text is compared, so the order of the fields and the absence of white
            // space are checked along with the values.
            Assert.Equal("{\"boosterId\":" + sent + ",\"characterId\":3,\"deviceId\":\"" + _own + "\",\"matchName\":\"normal_2\",\"trophy\":42}", json);
        }

        [Fact]
        public void Play_while_no_server_answers_says_so_instead_of_searching()
        {
            _socket.Deliver("disconnect");
            _making.StartMatchMaking("normal_2", 4);
            Engine.RunSteps(1);
            Assert.False(Page.activeSelf);
            // Nothing is sent and nothing is kept for later: after the reconnection below, the
            // single request is the one made by the second press.
            Assert.Empty(_socket.SentOf("startMatch"));
            var dialogs = DialogBox.Instance;
            Assert.True(dialogs._serverDownGo.activeSelf);
            Assert.Equal(Localization.Get("server_down"), dialogs._serverDownLabel.text);

            // The panel has nothing to press: the server coming back is what takes it down.
            _socket.Deliver("connect");
            Assert.False(dialogs._serverDownGo.activeSelf);
            _making.StartMatchMaking("normal_2", 4);
            Engine.RunSteps(1);
            Assert.True(Page.activeSelf);
            Assert.Single(_socket.SentOf("startMatch"));
        }

        [Fact]
        public void A_reconnection_while_searching_asks_again_and_one_after_the_join_does_not()
        {
            _making.StartMatchMaking("normal_2", 4);
            Engine.RunSteps(1);
            _socket.Deliver("disconnect");
            _socket.Deliver("connect"); // a server back after a restart knows nothing of the request
            Assert.Equal(2, _socket.SentOf("startMatch").Count);
            // The repeated request is the same text as the first, so the search goes on with the
            // same match name and booster.
            Assert.Equal(_socket.SentOf("startMatch")[0], _socket.SentOf("startMatch")[1]);

            _socket.Deliver("join", Json.Serialize(new List<TinyUser>
            {
                new() { matchId = "m2", deviceId = "other", name = "Rival", boosterId = 2, characterId = 1 },
                new() { matchId = "m2", deviceId = _own, name = "Me", boosterId = 4, characterId = 3 },
            }));
            Engine.RunSteps(1);
            _socket.Deliver("disconnect");
            _socket.Deliver("connect");
            // Still two: after "join" the request has been answered, and asking again would start
            // a second search.
            Assert.Equal(2, _socket.SentOf("startMatch").Count);
        }

        /// <summary>
        /// The invitation is pending in both cases. It is turned down only when the match being
        /// searched is the invited one, "invite_17"; leaving "normal_1" sends the plain reject
        /// alone.
        /// </summary>
        [Theory]
        [InlineData("invite_17", new[] { "invite-match-reject", "reject" })]
        [InlineData("normal_1", new[] { "reject" })]
        public void Cancel_leaves_an_invitation_first_and_the_servers_reject_closes_the_page(string matchName, string[] expected)
        {
            MatchMakingManager.InviteMatch = new InviteMatch { matchName = "invite_17", originId = 5, invitedId = 17, userName = "Me" };
            _making.StartMatchMaking(matchName, 1);
            Engine.RunSteps(1);
            // Drops the "startMatch" sent above, so that the exact comparison below sees only what
            // the cancel sends.
            _socket.Sent.Clear();

            _making.Reject();
            Engine.RunSteps(1);
            Assert.Equal(expected, _socket.Sent.Select(s => s.name));
            Assert.Equal("", _socket.SentOf("reject").Single());
            if (expected.Length == 2) Assert.Contains("\"invitedId\":17", _socket.SentOf("invite-match-reject").Single());
            Assert.True(Page.activeSelf); // only the server's answer closes it

            _socket.Deliver("reject");
            Assert.False(Page.activeSelf);
        }

        [Fact]
        public void Join_shows_the_opponent_then_the_hint_then_switches_to_the_match_with_the_shared_seed()
        {
            // The opponent stands first here, so the pages have to find the player by device
            // identifier and not by position.
            var users = new List<TinyUser>
            {
                new() { matchId = "m1", deviceId = "other", name = "Rival", boosterId = 2, characterId = 1 },
                new() { matchId = "m1", deviceId = _own, name = "Me", boosterId = 1, characterId = 3 },
            };
            _making.StartMatchMaking("normal_1", 1);
            Engine.RunSteps(1);
            _socket.Deliver("join", Json.Serialize(users));
            Engine.RunSteps(1);
            Assert.Equal("Rival", _making._opponentInfo._characterName.text);
            Assert.Equal(Localization.Get("opponent_found"), _making._statusLabel.text);
            Assert.Equal("m1", MatchSocketManager.MATCH_ID);
            Assert.False(_making._cancelButton.activeSelf); // no dead button while the match starts
            var clock = _making._estimateTime._label.text;
            _socket.Sent.Clear();
            _making.Reject(); // too late: the match is starting
            Engine.RunSteps(1);
            Assert.Empty(_socket.Sent);

            var hint = _making._hintPage;
            // At 60 steps a second, 3 s are 180 steps. One step ran after "join" and one after the
            // late cancel, so these 177 reach 179, just short of the change, and the next two go
            // past it.
            Engine.RunSteps(177); // 3 s after "join", counting the step above
            Assert.False(hint.gameObject.activeSelf);
            Engine.RunSteps(2);
            Assert.True(hint.gameObject.activeSelf);
            Assert.Equal("Me", hint._playerName.text);
            Assert.Equal("Rival", hint._opponentName.text);
            Assert.Single(hint._hints, h => h.activeSelf);
            Assert.Equal(clock, _making._estimateTime._label.text); // the wait is over: the clock holds

            var switcher = LoadSceneManager.Instance;
            // The hint page also stays for about 3 s: after 178 more steps the menu is still up,
            // and two steps later the match has taken its place.
            Engine.RunSteps(178);
            Assert.True(switcher._menuRoot.activeSelf);
            Engine.RunSteps(2);
            Assert.False(switcher._menuRoot.activeSelf);
            Assert.True(switcher._matchRoot.activeSelf);
            // Comparing the serialized text checks each field and the order at once. The order
            // counts because the seed is made from this very list.
            Assert.Equal(Json.Serialize(users), Json.Serialize(GameConstants.CurrentMatchUsers)); // in the order the server sent
            Assert.Equal(MatchMakingManager.DeriveSeed(GameConstants.CurrentMatchUsers), GameConstants.RandomSeed);
            Assert.NotNull(GridNormal.Instance); // the match was built under its root
        }

        [Fact]
        public void The_seed_reads_the_first_four_digest_characters_as_little_endian_bytes()
        {
            // The characters themselves are the bytes, not the hex values they spell: '3', 'f',
            // 'a', '9' are 0x33, 0x66, 0x61, 0x39, and with the first as the lowest byte they give
            // 0x39616633, which is 962684467. The 60 characters after them have no influence.
            Assert.Equal(962684467, MatchMakingManager.SeedOfDigest("3fa9" + new string('0', 60)));

            var a = new TinyUser { matchId = "m", deviceId = "a", name = "A", isBot = false, boosterId = 1, characterId = 2 };
            var b = new TinyUser { matchId = "m", deviceId = "robot", name = "B", isBot = true, boosterId = 3, characterId = 4 };
            // The text both clients hash: fields in their declared order, no white space.
            Assert.Equal("[{\"matchId\":\"m\",\"deviceId\":\"a\",\"name\":\"A\",\"isBot\":false,\"boosterId\":1,\"characterId\":2}," +
                "{\"matchId\":\"m\",\"deviceId\":\"robot\",\"name\":\"B\",\"isBot\":true,\"boosterId\":3,\"characterId\":4}]", Json.Serialize(new List<TinyUser> { a, b }));
            var digest = RequestManager.ComputeSha256Hash(Json.Serialize(new List<TinyUser> { a, b }));
            int expected = digest[0] | digest[1] << 8 | digest[2] << 16 | digest[3] << 24;
            Assert.Equal(expected, MatchMakingManager.DeriveSeed(new List<TinyUser> { a, b }));
            // Swapping the two players changes the seed, so both clients must keep the list in the
            // order the server sent, or their boards would differ.
            Assert.NotEqual(MatchMakingManager.DeriveSeed(new List<TinyUser> { a, b }), MatchMakingManager.DeriveSeed(new List<TinyUser> { b, a }));
        }

        /// <summary>
        /// Fractions are cut off, not rounded: 59.99 reads 00:59. Hours appear from 3600 on,
        /// without a leading zero, and do not roll over into days: 90061 is 25 × 3600 + 60 + 1, so
        /// 25:01:01.
        /// </summary>
        [Theory]
        [InlineData(0f, "00:00")]
        [InlineData(11f, "00:11")]
        [InlineData(75f, "01:15")]
        [InlineData(59.99f, "00:59")]
        [InlineData(3599f, "59:59")]
        [InlineData(3600f, "1:00:00")]
        [InlineData(90061f, "25:01:01")]
        public void The_waiting_time_reads_as_a_clock(float seconds, string expected)
            => Assert.Equal(expected, EstimateTime.Format(seconds));

        [Fact]
        public void The_waiting_time_counts_frames_from_when_the_page_opens()
        {
            _making.StartMatchMaking("normal_1", 1);
            var label = Page.GetComponentInChildren<EstimateTime>();
            // 75 s at 60 steps each are 4500 steps, which the label shows as 01:15.
            Engine.RunSteps(75 * 60);
            Assert.Equal("01:15", label._label.text);
            // Hiding and showing the page stands for opening it again, and the count must begin
            // anew instead of going on from 01:15.
            Page.SetActive(false);
            Page.SetActive(true);
            Engine.RunSteps(1);
            Assert.Equal("00:00", label._label.text);
        }
    }
}

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>The match root shown by matchmaking, and the way back to the menu.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class MatchRootTests : IDisposable
    {
        readonly FakeMatchConnection _socket = new();

        public void Dispose() => Engine.ResetForTests();

        [Fact]
        public void A_robot_match_starts_with_the_human_and_the_way_back_is_a_new_menu()
        {
            FlowFixture.Reset("http://127.0.0.1:9", "salt");
            // As above, this name keeps the fixture's own "Main" free, and it is that scene which
            // the way back loads.
            SceneManager.Register("Main-test", () =>
            {
                Scenes.Main.MainScene.Build();
                GameObject.FindFirst<MatchSocketManager>().socketIoComponent = _socket;
            });
            var own = Device.UniqueIdentifier;
            new User { ID = 5, name = "Me", deviceId = own };
            PreloadManager.FirstLogin = true;
            SceneManager.LoadScene("Main-test");
            Engine.RunSteps(2);
            _socket.Deliver("connect");
            var users = new List<TinyUser>
            {
                new() { matchId = "m9", deviceId = own, name = "Me", boosterId = 1, characterId = 1 },
                new() { matchId = "m9", deviceId = "robot", name = "Bot", isBot = true, boosterId = 1, characterId = 2 },
            };
            MatchMakingManager.Instance.StartMatchMaking("normal_1", 1);
            _socket.Deliver("join", Json.Serialize(users));
            // Three seconds with the opponent and three with the hint are 360 steps; the two extra
            // ones let the match be built and started.
            Engine.RunSteps(6 * 60 + 2);

            var mm = MovementManager.Instance;
            Assert.NotNull(mm);
            Assert.Equal(TurnType.PLAYER, mm.TurnType);
            Assert.True(mm.IsRobot);

            // Back to the menu: "Main" afresh, menu shown, match hidden.
            int loads = FlowFixture.Loaded.Count;
            // The first menu used up this flag when it took over the login. Without setting it
            // again the new menu would log in by itself, at an address where these tests run no
            // server.
            PreloadManager.FirstLogin = true;
            LoadSceneManager.Instance.GoToMain();
            Engine.RunSteps(2);
            // Exactly one more load shows that the menu is entered directly, without passing
            // through the start-up scene.
            Assert.Equal(loads + 1, FlowFixture.Loaded.Count);
            Assert.True(LoadSceneManager.Instance._menuRoot.activeSelf);
            Assert.False(LoadSceneManager.Instance._matchRoot.activeSelf);
        }
    }
}
