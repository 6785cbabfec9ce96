/*
 * Loads the texts for a language and checks that BoosterTexts returns its plain and formatted
 * strings, and agrees with Localization on a shared key.
 */
using Pelmaviston.Runtime;
using Utils;

/// <summary>The booster texts follow the language the player chose.</summary>
public class BoosterTextsTests : BoardEngineTest
{
    [Theory]
    [InlineData("English", "Ready!", "3/5")]
    [InlineData("Persian", "آماده!", "3/5")]
    public void TextsComeInTheChosenLanguage(string language, string ready, string count)
    {
        // The language is static state, so it is put back in the finally block even when an
        // assertion fails.
        var previous = Localization.Language;
        try
        {
            GameTexts.Load(language);
            Assert.Equal(ready, BoosterTexts.Get("booster_ready"));
            Assert.Equal(count, BoosterTexts.Format("booster_count", 3, 5));
            Assert.Equal(Localization.Get("select_piece"), BoosterTexts.Get("select_piece"));
        }
        finally
        {
            Localization.Language = previous;
        }
    }
}
