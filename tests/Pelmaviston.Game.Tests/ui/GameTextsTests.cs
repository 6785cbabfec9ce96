using System.Text.RegularExpressions;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class GameTextsTests
{
    private static readonly Regex Placeholder = new(@"\{(\d+)\}");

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
        var (_, fa, en) = GameTexts.Entries.Single(e => e.key == key);
        string[] expected = Enumerable.Range(0, arguments).Select(i => "{" + i + "}").ToArray();
        Assert.Equal(expected, Placeholders(fa));
        Assert.Equal(expected, Placeholders(en));
    }

    [Fact]
    public void PersianTextsUsePersianLettersAndDrawWithTheFont()
    {
        var loaded = RTL.FontCodepoints.ToHashSet();
        foreach (var (key, fa, _) in GameTexts.Entries)
        {
            // Arabic kaf and yeh look alike on a keyboard but are different letters (and join differently at the end).
            Assert.False(fa.Contains('\u0643') || fa.Contains('\u064A'), $"{key} uses an Arabic kaf or yeh: {fa}");
            // Vowel marks are left out: a label gives a mark glyph an advance of its own, opening a gap in the word.
            Assert.False(fa.Any(c => c >= '\u064B' && c <= '\u0652'), $"{key} carries a vowel mark: {fa}");
            foreach (char c in RTL.GetText(fa))
                Assert.True(loaded.Contains(c), $"{key}: U+{(int)c:X4} is not in the loaded font range");
        }
    }

    [Fact]
    public void TablesFollowTheLanguage()
    {
        Assert.Equal("Ready!", GameTexts.Table(GameTexts.English)["booster_ready"]);
        Assert.Equal("آماده!", GameTexts.Table(GameTexts.Persian)["booster_ready"]);
        Assert.Equal(GameTexts.Entries.Length, GameTexts.Table(GameTexts.Persian).Count);
    }
}
