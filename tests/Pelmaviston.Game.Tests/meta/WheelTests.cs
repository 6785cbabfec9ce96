/*
 * Runs the fortune wheel inside the shop page scene, with the prize request caught instead of
 * sent. Each test calls Build for the scene, sets the static FortuneWheelManager.Countdown itself
 * and moves time on with Engine.RunSteps or RunUntil. A test plays the server by invoking a caught
 * success callback, or by putting in a requestPrize that fails. Results are read from the panel,
 * the shared DialogBox and User.Instance.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Meta
{
    /// <summary>The fortune wheel: when it may open and spin, where it stops for each answer, and what it credits.</summary>
    [Collection(BoardEngineCollection.Name)]
    public sealed class WheelTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test case, theory rows included, so the engine is
        /// reset after each row.
        /// </summary>
        public void Dispose() => Engine.ResetForTests();

        static (ShopCoinManager shop, FortuneWheelManager wheel, List<Action<FortuneWheelPrize>> asked) Build()
        {
            var ui = MetaFixture.Start();
            var page = new GameObject("Shop", ui);
            var shop = Scenes.Main.ShopPageScene.Build(page.transform, ui, 10);
            var wheel = shop._fortuneWheelPanel.GetComponent<FortuneWheelManager>();
            var asked = new List<Action<FortuneWheelPrize>>();
            // Spin's success callback lands in the list: its count is the number of requests, and
            // invoking an entry delivers an answer. The failure callback is ignored here.
            wheel.requestPrize = (ok, _) => asked.Add(ok);
            Engine.RunSteps(2);
            return (shop, wheel, asked);
        }

        /// <summary>
        /// Zero is the edge: the panel opens, yet a spin is refused without a request.
        /// </summary>
        [Theory]
        [InlineData(5f, false, false)]
        [InlineData(0f, true, false)]
        [InlineData(-1f, true, true)]
        public void The_panel_opens_at_zero_but_a_spin_needs_the_wait_below_zero(float countdown, bool opens, bool spins)
        {
            var (shop, wheel, asked) = Build();
            FortuneWheelManager.Countdown = countdown;
            shop.OpenFortuneWheelPanel();
            Assert.Equal(opens, wheel.gameObject.activeSelf);
            Assert.Equal(!opens, DialogBox.Instance.errorPanelGo.activeSelf);
            // Closed so that the later check sees only an error raised by Spin.
            DialogBox.Instance.CloseError();
            // With 5 seconds left the panel stayed shut; it is forced active so Spin's own check
            // is tested apart from the panel's.
            wheel.gameObject.SetActive(true);
            Engine.RunSteps(1);
            wheel.Spin();
            Assert.Equal(spins ? 1 : 0, asked.Count);
            Assert.Equal(!spins, DialogBox.Instance.errorPanelGo.activeSelf);
            Assert.Equal(!spins, wheel._spinGo.activeSelf);
        }

        [Fact]
        public void The_label_counts_down_and_says_open_once_the_wait_is_over()
        {
            var (shop, _, _) = Build();
            // Read as a clock: hours, minutes, seconds.
            FortuneWheelManager.Countdown = 3725;
            Engine.RunSteps(1);
            Assert.Equal("1:02:05", shop._fortuneWheelLabel.text);
            FortuneWheelManager.Countdown = 0;
            Engine.RunSteps(1);
            Assert.Equal(Localization.Get("fortune_wheel_open"), shop._fortuneWheelLabel.text);
        }

        public static IEnumerable<object[]> Answers => Enumerable.Range(1, 8).Select(i => new object[] { i });

        [Fact]
        public void Every_slice_reads_the_right_way_up_wherever_the_wheel_turns_it()
        {
            var (shop, wheel, _) = Build();
            FortuneWheelManager.Countdown = 0;
            shop.OpenFortuneWheelPanel();
            // A few steps of the ring at each of many turns, through a whole revolution.
            for (int turn = 0; turn < 24; turn++)
            {
                // The ring moves 24 × 0.37 = 8.88 in all, with two steps after each move before
                // the labels are read.
                wheel._circleGrid.Distance += 0.37f;
                Engine.RunSteps(2);
                foreach (var slice in wheel._prizes)
                {
                    var content = slice._prizeLabel.transform.parent;
                    // The angle may pass the horizontal by 10 degrees before a label counts as
                    // upside down.
                    Assert.True(MathF.Abs(UprightContent.Normalize(content.rotation)) <= 100f, $"turn {turn}: {slice.gameObject.name} at {content.rotation}");
                }
            }
            // Guards against an empty pass: at the last turn at least one label must be upright
            // because it was flipped.
            Assert.Contains(wheel._prizes, s => s._prizeLabel.transform.parent.GetComponent<UprightContent>().Flipped);
        }

        [Theory]
        [MemberData(nameof(Answers))]
        public void Each_answer_stops_the_wheel_on_its_slice_and_credits_it_once(int fortuneId)
        {
            var (shop, wheel, asked) = Build();
            var seen = RecordingAnalytics.Install();
            FortuneWheelManager.Countdown = -1;
            shop.OpenFortuneWheelPanel();
            Engine.RunSteps(1);
            wheel.Spin();
            // Read before the answer arrives, so the later comparison shows just what the prize
            // added.
            int gold = User.Instance.gold;
            // Single also proves that one spin made one request. The boosterId matters only for
            // slices that give a booster.
            asked.Single()(new FortuneWheelPrize { fortuneId = fortuneId, boosterId = 9 });
            Assert.Equal(GameConstants.FortuneWheelTime, FortuneWheelManager.Countdown);
            Assert.Equal(wheel.FastSpeed, wheel._maxSpeed);
            // At most 1800 steps; a wheel still turning by then fails here.
            Assert.True(Engine.RunUntil(() => !wheel.Spinning, 60 * 30));

            var slice = wheel.Prize;
            Assert.Equal((uint)fortuneId, slice.FortuneWheelModel.ID);
            Assert.True(wheel.ReceivedToTarget());
            Assert.True(wheel._prizeGo.activeSelf);
            Assert.Equal(0, wheel.Pitch);
            var model = slice.FortuneWheelModel;
            string currency = model.fortuneType == FortuneType.COIN ? "GOLD" : "BOOSTER";
            // Both reports carry the slice's own number, even for a booster, where the entry
            // credited below has an amount of one.
            Assert.Equal(new[] { "FortuneWheel:Spin:Start:UserID:42", $"Prize:{currency}:{model.prize}:ItemType:FORTUNE" }, seen.events);
            Assert.Equal(new[] { $"Source {currency} {model.prize} FORTUNE|FortuneGold|Fortune" }, seen.flows);
            if (model.fortuneType == FortuneType.COIN)
                Assert.Equal(gold + model.prize, User.Instance.gold);
            else
            {
                // A booster the user never owned: a new entry of exactly one, whatever the slice's number.
                var entry = Assert.Single(User.Instance.userBoosters, b => b.boosterId == 9);
                Assert.Equal((0u, 1), (entry.ID, entry.amount));
                Assert.Equal(gold, User.Instance.gold);
            }
        }

        [Fact]
        public void A_failed_request_neither_spins_nor_restarts_the_wait_and_says_so()
        {
            var (shop, wheel, _) = Build();
            // Fails inside the call to Spin, so the result can be checked without another step.
            wheel.requestPrize = (_, fail) => fail();
            FortuneWheelManager.Countdown = -1;
            shop.OpenFortuneWheelPanel();
            Engine.RunSteps(1);
            wheel.Spin();
            Assert.False(wheel.Spinning);
            Assert.True(wheel._spinGo.activeSelf);
            Assert.Equal(Localization.Get("purchase_unsure"), DialogBox.Instance.errorLabel.text);
            // Still below zero, the value a spin needs, so the player can try again.
            Assert.True(FortuneWheelManager.Countdown < 0);
        }

        /// <summary>
        /// With a maximum of 9 the rows fit fast = 9 × step and slow = 9 − 4 × step: a step of 0.5
        /// gives 4.5 and 7.
        /// </summary>
        [Theory]
        [InlineData(1f, 9f, 5f)]
        [InlineData(0.5f, 4.5f, 7f)]
        public void The_two_speeds_are_the_blends_the_step_gives(float step, float fast, float slow)
        {
            var (_, wheel, _) = Build();
            wheel._maxSpeed = 9;
            wheel._lerpStep = step;
            Assert.Equal(fast, wheel.FastSpeed, 3);
            Assert.Equal(slow, wheel.SlowSpeed, 3);
        }
    }
}
