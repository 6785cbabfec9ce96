/*
 * Checks the arena ladder, the leaderboard and the length of a match through their managers, with
 * a fake connection in place of a server. The bar tests call ArenaManager.NormalizeTrophy
 * directly, while the page tests build a SocialFixture, open a page, run engine steps and then
 * read its rows, colours and positions. The match length test goes through static state in
 * GameConstants and MatchMakingManager, so it sets the arenas and the match name before it
 * delivers the join event.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Social
{
    /// <summary>The arena ladder's bar and rows, the leaderboard's rows, and how long a friendly match lasts.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class LadderTests
    {
        /// <summary>
        /// Builds a new list on each call, so an order stored by one check cannot reach another.
        /// The arenas stand as farm, garden, forest: a missing sort shows up, and the first entry
        /// is the level 2 arena, not the lowest.
        /// </summary>
        static List<Models.Arena> Three() => new()
        {
            new() { ID = 2, name = "arena_farm", level = 2, trophy = 100, turnNumber = 4 },
            new() { ID = 1, name = "arena_garden", level = 1, trophy = 0, turnNumber = 3 },
            new() { ID = 3, name = "arena_forest", level = 3, trophy = 300, turnNumber = 5 },
        };

        [Theory]
        [InlineData(0, 0f)]      // no trophies: empty, though the lowest arena starts at 0
        [InlineData(50, 0.25f)]   // 50 / (2 × 100)
        [InlineData(150, 0.625f)] // 0.5 + 50 / (2 × 200)
        [InlineData(300, 1f)]    // the highest arena: full
        [InlineData(900, 1f)]
        public void The_bar_gives_each_arena_an_equal_share(int trophies, float expected)
        {
            var arenas = Three();
            // The player's arena is the one with the highest threshold not above the trophies.
            // With 150 the sorted thresholds are 300, 100, 0, so the farm (100) is taken; with 900
            // it is the forest.
            var current = arenas.OrderByDescending(a => a.trophy).First(a => a.trophy <= trophies);
            Assert.Equal(expected, ArenaManager.NormalizeTrophy(trophies, current, arenas), 4);
        }

        [Fact]
        public void A_level_gap_fills_the_bar()
        {
            // Levels 1 and 3 exist but no level 2, so the player's arena has no direct successor
            // to measure against. The bar is then expected full even at 10 of 300 trophies.
            var arenas = new List<Models.Arena> { new() { ID = 1, level = 1, trophy = 0 }, new() { ID = 3, level = 3, trophy = 300 } };
            Assert.Equal(1f, ArenaManager.NormalizeTrophy(10, arenas[0], arenas));
        }

        [Fact]
        public void The_ladder_lists_the_arenas_highest_first_stores_that_order_and_springs_to_the_players()
        {
            using var f = new SocialFixture(u => u.trophy = 150);
            GameConstants.Arenas = Three();
            f.Pages.OpenLadder();
            var ladder = f.Pages.ladderPage.GetComponent<ArenaManager>();
            // The arenas were replaced after the fixture had built the menu, so the rows have to
            // be built again from the new list. With 150 trophies the farm is current, which is
            // row 1 once the order is highest first.
            ladder.Rebuild(); // as the next login does
            Engine.RunSteps(1);
            Assert.Equal(new[] { 3, 2, 1 }, GameConstants.Arenas.Select(a => a.level));
            Assert.Equal(new[] { "arena_forest", "arena_farm", "arena_garden" }, ladder.rows.Select(r => r.ArenaModel.name));
            Assert.Same(ladder.rows[1], ladder._currentArena);
            Assert.Equal(3 * ArenaManager.RowHeight, ladder._maxHeight);
            Assert.Equal(0.625f, ladder._progressBar.value, 4);
            Assert.True(ladder.rows[0]._lockedGo.activeSelf);
            Assert.False(ladder.rows[1]._lockedGo.activeSelf);
            Assert.True(ladder.rows[1]._currentGo.activeSelf);

            // Half a second later the list springs until the player's arena sits in the middle of the window.
            var view = ladder._scrollView;
            var start = view.transform.localPosition;
            Engine.RunSteps(20);
            Assert.Equal(start, view.transform.localPosition);
            Engine.RunSteps(200);
            var clip = view.panel.clipRect;
            // The row's world position is brought into the scroll view's own space, where the clip
            // rectangle is read, before the two are compared. Precision 0 rounds both to whole
            // units, so the spring need not land exactly.
            float rowY = view.transform.InverseTransformPoint(ladder._currentArena.transform.position).Y;
            Assert.Equal((clip.yMin + clip.yMax) / 2, rowY, 0);
        }

        static Models.Leaderboard Row(uint id, int rank) => new() { userId = id, rank = rank, name = "P" + rank, score = 1000 - rank };

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void The_leaderboard_shows_the_players_rows_after_a_separator_only_when_absent_from_the_top(bool inTop)
        {
            using var f = new SocialFixture();
            // Ranks 1 to 5 get the ids 101 to 105, except that rank 4 becomes the signed-in player
            // when inTop is true.
            var top = Enumerable.Range(1, 5).Select(i => Row(inTop && i == 4 ? SocialFixture.Me : 100u + (uint)i, i)).ToList();
            // The player is in this list in both cases, so when inTop is true a board that drew
            // both lists would show the player twice.
            var mine = new List<Models.Leaderboard> { Row(60, 40), Row(SocialFixture.Me, 41), Row(61, 42) };
            f.Pages.OpenLeaderboard();
            Engine.RunSteps(1);
            var board = f.Pages.leaderboardPage.GetComponent<LeaderboardManager>();
            board.Set(new LeaderboardStruct { leaderboards = top, myLeaderboards = mine });
            Engine.RunSteps(1);

            Assert.Equal(inTop ? new[] { 1, 2, 3, 4, 5 } : new[] { 1, 2, 3, 4, 5, 40, 41, 42 }, board.rows.Select(r => r.LeaderboardModel.rank));
            Assert.Equal(!inTop, board._leaderboardEtc.activeSelf);
            Assert.Equal(inTop, board._recieveMyRank);
            var r = board.rows;
            // The player's own row has rank 4 or 41, so its colour never replaces one of the three
            // medal colours compared here.
            Assert.Equal(new[] { r[0]._no1Color, r[0]._no2Color, r[0]._no3Color }, r.Take(3).Select(x => x._baseSprite.color));
            // Single throws when the player has no row or more than one, which also guards against
            // the duplicate.
            var own = r.Single(x => x.LeaderboardModel.userId == SocialFixture.Me);
            Assert.Equal(own._myColor, own._baseSprite.color);
            Assert.Equal(own._defColor, r.First(x => x.LeaderboardModel.rank == 5)._baseSprite.color);
            // A name reads as its player wrote it, digits included; the ranks read in Persian digits.
            Assert.All(r, x => Assert.Equal("P" + x.LeaderboardModel.rank, x._nameLabel.processedText));
            Assert.Equal("\u06f1", r[0]._rankLabel.processedText);
            if (!inTop)
            {
                // The separator sits between the top rows and the player's own.
                float etcY = board._leaderboardEtc.transform.localPosition.Y;
                // Y grows upwards: r[4] is the last top row and r[5], rank 40, the first of the
                // player's group.
                Assert.True(r[4].transform.localPosition.Y > etcY && etcY > r[5].transform.localPosition.Y);
            }
        }

        [Theory]
        [InlineData("normal_2", 4)]
        [InlineData("invite_17", 3)] // a friendly match lasts the first arena's turns, whoever plays
        public void A_friendly_match_lasts_the_first_arenas_turns_on_every_side(string matchName, int turns)
        {
            // A player of the farm (4 turns) joins a match under the given name.
            using var f = new SocialFixture(u => u.trophy = 150);
            GameConstants.Arenas = Three();
            // Set before the join event, whose handling works out MatchTurnNumber.
            MatchMakingManager.MatchName = matchName;
            f.Deliver("join", new List<TinyUser>
            {
                new() { matchId = "m1", deviceId = "other", name = "Sara", boosterId = 1, characterId = 1 },
                new() { matchId = "m1", deviceId = Device.UniqueIdentifier, name = "Me", boosterId = 1, characterId = 1 },
            });
            Assert.Equal(turns, GameConstants.MatchTurnNumber);
            // The friend, in the forest (5 turns), counts the same.
            var arenas = Three();
            // For an invite the forest (5 turns) is passed in, yet 3 is expected: the garden's
            // turns, taken from the lowest arena and not from the list's first entry, which has 4.
            Assert.Equal(turns, MatchLength.TurnNumber(matchName, arenas, matchName.StartsWith("invite_") ? arenas[2] : arenas[0]));
        }
    }
}
