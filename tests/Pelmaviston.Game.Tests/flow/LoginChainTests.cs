/*
 * Runs PreloadManager.Login against a scripted HTTP server and checks the order of its calls, the
 * progress it reports and the state it leaves behind. Start puts up the server, points the freshly
 * reset game at it and makes the dialog box; a test then calls Login and pumps the engine until
 * the callback runs, a scene loads or a fixed time is over. The server's handler notes each path
 * together with the game's progress and wheel time at that moment, so the tests can tell what was
 * already set when a call went out.
 */
using System.Collections.Concurrent;
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>The login chain against a scripted server: the order of the calls, the progress, the version check
    /// and what the account sets up.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class LoginChainTests : IDisposable
    {
        /// <summary>
        /// The catalogue and the account fit together: booster 1 has product type 0 and booster 2
        /// type 1, while the account also owns a booster 9 that is not listed. Its 150 trophies lie
        /// between the thresholds 100 and 400, and its own arena is 0, so a level of 2 can only
        /// come from the calculation.
        /// </summary>
        const string Boosters = "[{\"ID\":1,\"name\":\"dynamite_booster\",\"productType\":0},{\"ID\":2,\"name\":\"duck_booster\",\"productType\":1}]";
        const string Arenas = "[{\"ID\":1,\"name\":\"arena_garden\",\"level\":1,\"trophy\":0},{\"ID\":2,\"name\":\"arena_farm\",\"level\":2,\"trophy\":100},{\"ID\":3,\"name\":\"arena_forest\",\"level\":3,\"trophy\":400}]";
        const string Account = "{\"ID\":7,\"name\":\"Sara\",\"deviceId\":\"d\",\"trophy\":150,\"gold\":90,\"arena\":0,\"fortuneWheelRemainingTime\":120," +
            "\"userBoosters\":[{\"ID\":1,\"boosterId\":1,\"amount\":3,\"remainingTime\":40},{\"ID\":2,\"boosterId\":2,\"amount\":2,\"remainingTime\":99},{\"ID\":3,\"boosterId\":9,\"amount\":1,\"remainingTime\":5}]}";

        /// <summary>
        /// The handler adds to this while the test pumps the engine, so the queue has to bear use
        /// from two threads.
        /// </summary>
        readonly ConcurrentQueue<(string path, int progress, int wheelTime)> _calls = new();
        /// <summary>
        /// Null until Start has run, which is why Dispose asks first.
        /// </summary>
        FakeHttpServer _server;
        string _config;
        /// <summary>
        /// The handler reads this at each request, so a test may set it after Start, as long as it
        /// does so before Login.
        /// </summary>
        bool _noAccount;

        public void Dispose()
        {
            _server?.Dispose();
            Engine.ResetForTests();
        }

        /// <summary>
        /// The server comes first because the reset needs its address. The wheel time is cleared
        /// here since the fixture's reset leaves it alone, and the dialog box is made by hand
        /// because these tests call Login without loading a scene.
        /// </summary>
        void Start(string config)
        {
            _config = config;
            _server = new FakeHttpServer((request, _) =>
            {
                var path = request.Url.AbsolutePath;
                _calls.Enqueue((path, PreloadManager.Progress, GameConstants.FortuneWheelTime));
                if (path == "/user/login" && _noAccount)
                    return FakeHttpServer.Text(404, "");
                // The remaining paths, the registration among them, get an empty list with status
                // 200, which is enough for the chain to go on.
                return FakeHttpServer.Text(200, path switch
                {
                    "/config" => _config,
                    "/booster" => Boosters,
                    "/arena" => Arenas,
                    "/user/login" => Account,
                    _ => "[]",
                });
            });
            FlowFixture.Reset(_server.Url, "salt");
            GameConstants.FortuneWheelTime = 0;
            DialogBoxLayout.Ensure();
        }

        [Fact]
        public void The_chain_calls_each_step_in_order_after_the_last_one_answers_and_sets_its_progress()
        {
            Start("[{\"key\":\"estimate_time\",\"value\":30},{\"key\":\"version\",\"value\":10},{\"key\":\"fortune_wheel_time_second\",\"value\":777},{\"key\":\"other\",\"value\":1}]");
            bool done = false;
            PreloadManager.Login(true, () => done = true);
            Assert.True(EngineLoop.PumpUntil(() => done));

            var calls = _calls.ToArray();
            Assert.Equal(new[] { "/config", "/fortune", "/arena", "/booster", "/character", "/emoji", "/chest", "/user/login" }, calls.Select(c => c.path));
            // Progress as each next call goes out: the value its predecessor set.
            Assert.Equal(new[] { 25, 35, 50, 75, 90, 95, 97 }, calls.Skip(1).Select(c => c.progress));
            Assert.Equal(100, PreloadManager.Progress);
            Assert.True(PreloadManager.FirstLogin);
            // The wheel's time came after "version" in the list, and was still in place before the wheel's answer was used.
            Assert.Equal(777, calls.Single(c => c.path == "/arena").wheelTime);
            // The unknown key "other" at the end of the list does no harm: the known values are
            // still taken over.
            Assert.Equal(30, GameConstants.EstimateTime);
        }

        [Fact]
        public void The_account_sets_the_arena_level_and_counts_down_only_free_boosters()
        {
            Start("[{\"key\":\"version\",\"value\":10}]");
            bool done = false;
            PreloadManager.Login(false, () => done = true);
            Assert.True(EngineLoop.PumpUntil(() => done));

            Assert.Equal("Sara", User.Instance.name);
            Assert.Equal(2, User.Instance.arena); // 150 trophies reach the 100 threshold
            var clock = TimeManager.Instance;
            // The free booster counts down even with a positive amount; the paid one and the unknown one never do.
            Assert.Equal(new Dictionary<uint, float> { [1] = 40f }, clock.BoostersTimer);
            Assert.Equal(120f, clock.FortuneWheel);
            Assert.False(PreloadManager.FirstLogin);
        }

        /// <summary>
        /// The limit lies between 10 and 11: an older or equal server version lets the chain run to
        /// its end, a higher one halts it after the first call.
        /// </summary>
        [Theory]
        [InlineData(9, false)]
        [InlineData(10, false)]
        [InlineData(11, true)]
        public void A_newer_server_version_stops_the_chain_on_the_update_panel(int version, bool stops)
        {
            Start("[{\"key\":\"version\",\"value\":" + version + "}]");
            bool done = false;
            PreloadManager.Login(true, () => done = true);
            // The result is dropped on purpose, since in the stopping case the wait is meant to
            // run out. Those 1.5 seconds give a chain that wrongly went on the time to show itself
            // in the list of calls.
            EngineLoop.PumpUntil(() => done, stops ? 1.5 : 10);

            Assert.Equal(!stops, done);
            Assert.Equal(stops, DialogBox.Instance.updateGo.activeSelf);
            if (stops) Assert.Equal(new[] { "/config" }, _calls.Select(c => c.path));
        }

        [Fact]
        public void Without_a_version_the_chain_never_reaches_the_second_step()
        {
            Start("[{\"key\":\"estimate_time\",\"value\":30}]");
            PreloadManager.Login(true, () => { });
            // There is no event to wait for when nothing should happen, so the engine runs for a
            // fixed second before the calls are counted.
            EngineLoop.PumpFor(1);
            Assert.Equal(new[] { "/config" }, _calls.Select(c => c.path));
        }

        [Fact]
        public void A_device_without_an_account_registers_a_guest_closes_the_name_panel_and_starts_again()
        {
            Start("[{\"key\":\"version\",\"value\":10}]");
            _noAccount = true;
            var dialogs = DialogBox.Instance;
            dialogs.Register(_ => { }); // left up by an earlier name prompt
            bool done = false;
            PreloadManager.Login(true, () => done = true);
            // No scene was loaded by the test itself, so the first entry in the trace is the
            // restart made by the chain. The callback stays uncalled, because this run ends in a
            // restart and not in a login.
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Loaded.Count > 0));

            Assert.False(done);
            Assert.Equal(new[] { "Startup" }, FlowFixture.Loaded);
            Assert.False(dialogs.RegisterShown);
            Assert.Equal(new[] { "/user/login", "/user/register" }, _calls.Select(c => c.path).TakeLast(2));
        }

        [Fact]
        public void A_guest_name_is_guest_and_five_hex_digits()
        {
            var names = Enumerable.Range(0, 50).Select(_ => PreloadManager.GuestName()).ToList();
            // Five hex digits give 1,048,576 names, so 50 random draws may repeat now and then;
            // the check lets up to four repeats pass.
            Assert.All(names, n => Assert.Matches("^Guest_[0-9a-f]{5}$", n));
            Assert.True(names.Distinct().Count() > 45);
        }
    }
}
