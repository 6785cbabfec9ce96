/*
 * Checks the Persian and English game texts, first as plain data and then through the runtime's
 * Localization. The data tests walk GameTexts.Entries, tuples of key, Persian text and English
 * text, and start no engine. The load tests derive from UiEngineTest, since loading changes
 * process-wide language state that must be reset around each test.
 */
using System.Text.RegularExpressions;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class GameTextsTests
{
    private static readonly Regex Placeholder = new(@"\{(\d+)\}");

    /// <summary>
    /// Reduces a text to its distinct, sorted placeholders, so "{1} of {0}, {1}" gives {0} and {1}.
    /// The languages may thus order or repeat arguments differently and still match. The pattern
    /// takes bare numbers only; a form such as {0:N0} is not seen.
    /// </summary>
    private static string[] Placeholders(string text) =>
        Placeholder.Matches(text).Select(m => m.Value).Distinct().Order().ToArray();

    [Fact]
    public void EveryKeyIsUniqueAndHasBothLanguages()
    {
        var duplicates = GameTexts.Entries.GroupBy(e => e.key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);
        foreach (var (key, fa, en) in GameTexts.Entries)
        {
            Assert.False(string.IsNullOrWhiteSpace(fa), key);
            Assert.False(string.IsNullOrWhiteSpace(en), key);
            // Both languages fill the same arguments, so a format call works whichever is chosen.
            Assert.True(Placeholders(fa).SequenceEqual(Placeholders(en)), $"{key}: '{fa}' vs '{en}'");
            // string.Format throws on a stray brace or an index above 2, which fails the test.
            // Unused arguments are ignored, so texts with fewer placeholders pass.
            Assert.True(string.Format(fa, 1, 2, 3).Length > 0);
        }
    }

    [Theory]
    [InlineData("booster_count", 2)]
    [InlineData("change_name_time_error", 1)]
    [InlineData("shop_gold_price", 1)]
    [InlineData("shop_amount", 1)]
    [InlineData("invite_match", 1)]
    [InlineData("winTrophy", 1)]
    [InlineData("loseTrophy", 1)]
    public void FormatsTakeTheirArguments(string key, int arguments)
    {
        // Single also fails the case when the key is missing or appears twice.
        var (_, fa, en) = GameTexts.Entries.Single(e => e.key == key);
        // For 2 arguments this expects {0} and {1}, so indexes must start at 0 and leave no gap.
        string[] expected = Enumerable.Range(0, arguments).Select(i => "{" + i + "}").ToArray();
        Assert.Equal(expected, Placeholders(fa));
        Assert.Equal(expected, Placeholders(en));
    }

    [Fact]
    public void PersianTextsUsePersianLettersAndDrawWithTheFont()
    {
        // The font check runs on the output of RTL.GetText rather than on the stored text, because
        // letters can change code point when prepared for display.
        var loaded = RTL.FontCodepoints.ToHashSet();
        foreach (var (key, fa, _) in GameTexts.Entries)
        {
            // Arabic kaf and yeh look alike on a keyboard but are different letters (and join differently at the end).
            Assert.False(fa.Contains('\u0643') || fa.Contains('\u064A'), $"{key} uses an Arabic kaf or yeh: {fa}");
            foreach (char c in RTL.GetText(fa))
                Assert.True(loaded.Contains(c), $"{key}: U+{(int)c:X4} is not in the loaded font range");
        }
    }

    [Fact]
    public void HoldsEveryKeyTheGameLooksUp()
    {
        // This list is kept by hand: a key newly looked up by the game is covered only once it is
        // added here. Extra keys in the table do not fail the test.
        string[] used =
        [
            "low_gold", "low_booster", "connection_lost", "noResponse", "plz_set_name", "change_name_time_error",
            "change_name_succeed", "shop_gold_price", "shop_amount", "request_sent", "invite_match",
            "opponent-disconnected", "player_win", "opponent_win", "winTrophy", "loseTrophy", "booster_count",
            "booster_ready", "booster_deactive", "select_piece", "drag_piece", "fortune_wheel_time_error",
            "fortune_wheel_open", "PLAYER", "OPPONENT", "OTHER", "booster_rarity_0", "booster_rarity_1",
            "dynamite_booster", "boy_name", "boy_desc", "rooster_name", "rooster_desc", "arena_garden", "hey",
        ];
        var keys = GameTexts.Entries.Select(e => e.key).ToHashSet();
        Assert.Empty(used.Where(k => !keys.Contains(k)));
    }

    [Fact]
    public void TablesFollowTheLanguage()
    {
        Assert.Equal("Ready!", GameTexts.Table(GameTexts.English)["booster_ready"]);
        Assert.Equal("آماده!", GameTexts.Table(GameTexts.Persian)["booster_ready"]);
        Assert.Equal(GameTexts.Entries.Length, GameTexts.Table(GameTexts.Persian).Count);
    }
}

public class GameTextsLoadTests : UiEngineTest
{
    [Fact]
    public void LoadsIntoTheRuntimeUnderBothNamesAndFormats()
    {
        GameTexts.Load();
        // The runtime starts in its own default language code, which must already be Persian.
        Assert.Equal("سکهٔ کافی نداری!", Localization.Get("low_gold"));
        Assert.Equal("3/5", Localization.Format("booster_count", 3, 5));

        GameTexts.Load("English");
        Assert.Equal("You don't have enough gold!", Localization.Get("low_gold"));
        Assert.Equal("Ali invites you to a match!", Localization.Format("invite_match", "Ali"));

        GameTexts.Load("Persian");
        // The expected sentence is typed with a Persian digit, but Format inserts the argument as
        // a Latin 2, hence the replacement.
        Assert.Equal("۲ روز دیگر می‌توانی دوباره نامت را عوض کنی.".Replace('۲', '2'), Localization.Format("change_name_time_error", 2));
        Assert.Equal("نوبت توست", Localization.Get("PLAYER"));
    }
}
