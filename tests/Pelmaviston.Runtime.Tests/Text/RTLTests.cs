using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Text;

public class RTLTests
{
    // Expected strings are written as code points in drawing order (left to right), e.g. "FEE1 20 41".
    private static string V(string codepoints) =>
        string.Concat(codepoints.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => char.ConvertFromUtf32(Convert.ToInt32(h, 16))));

    private const string Tatweel = "\u0640";

    // letter, isolated, final, initial, medial (initial/medial empty for letters that never join forward)
    public static TheoryData<char, string, string, string, string> Letters => new()
    {
        { '\u0622', "FE81", "FE82", "", "" },          // alef madda
        { '\u0623', "FE83", "FE84", "", "" },          // alef hamza above
        { '\u0624', "FE85", "FE86", "", "" },          // waw hamza
        { '\u0625', "FE87", "FE88", "", "" },          // alef hamza below
        { '\u0626', "FE89", "FE8A", "FE8B", "FE8C" },  // yeh hamza
        { '\u0627', "FE8D", "FE8E", "", "" },          // alef
        { '\u0628', "FE8F", "FE90", "FE91", "FE92" },  // beh
        { '\u0629', "FE93", "FE94", "", "" },          // teh marbuta
        { '\u062A', "FE95", "FE96", "FE97", "FE98" },  // teh
        { '\u062B', "FE99", "FE9A", "FE9B", "FE9C" },  // theh
        { '\u062C', "FE9D", "FE9E", "FE9F", "FEA0" },  // jeem
        { '\u062D', "FEA1", "FEA2", "FEA3", "FEA4" },  // hah
        { '\u062E', "FEA5", "FEA6", "FEA7", "FEA8" },  // khah
        { '\u062F', "FEA9", "FEAA", "", "" },          // dal
        { '\u0630', "FEAB", "FEAC", "", "" },          // thal
        { '\u0631', "FEAD", "FEAE", "", "" },          // reh
        { '\u0632', "FEAF", "FEB0", "", "" },          // zain
        { '\u0698', "FB8A", "FB8B", "", "" },          // jeh
        { '\u0633', "FEB1", "FEB2", "FEB3", "FEB4" },  // seen
        { '\u0634', "FEB5", "FEB6", "FEB7", "FEB8" },  // sheen
        { '\u0635', "FEB9", "FEBA", "FEBB", "FEBC" },  // sad
        { '\u0636', "FEBD", "FEBE", "FEBF", "FEC0" },  // dad
        { '\u0637', "FEC1", "FEC2", "FEC3", "FEC4" },  // tah
        { '\u0638', "FEC5", "FEC6", "FEC7", "FEC8" },  // zah
        { '\u0639', "FEC9", "FECA", "FECB", "FECC" },  // ain
        { '\u063A', "FECD", "FECE", "FECF", "FED0" },  // ghain
        { '\u0641', "FED1", "FED2", "FED3", "FED4" },  // feh
        { '\u0642', "FED5", "FED6", "FED7", "FED8" },  // qaf
        { '\u0643', "FED9", "FEDA", "FEDB", "FEDC" },  // arabic kaf
        { '\u06A9', "FB8E", "FB8F", "FB90", "FB91" },  // keheh
        { '\u06AF', "FB92", "FB93", "FB94", "FB95" },  // gaf
        { '\u0644', "FEDD", "FEDE", "FEDF", "FEE0" },  // lam
        { '\u0645', "FEE1", "FEE2", "FEE3", "FEE4" },  // meem
        { '\u0646', "FEE5", "FEE6", "FEE7", "FEE8" },  // noon
        { '\u0648', "FEED", "FEEE", "", "" },          // waw
        { '\u0647', "FEE9", "FEEA", "FEEB", "FEEC" },  // heh
        { '\u06C0', "06C0", "FBA5", "", "" },          // heh with yeh above: no FBA4 in the font
        { '\u064A', "FEF1", "FEF2", "FEF3", "FEF4" },  // arabic yeh
        { '\u06CC', "FBFC", "FBFD", "FBFE", "FBFF" },  // farsi yeh
        { '\u0649', "FEEF", "FEF0", "FBE8", "FBE9" },  // alef maksura
        { '\u067E', "FB56", "FB57", "FB58", "FB59" },  // peh
        { '\u0686', "FB7A", "FB7B", "FB7C", "FB7D" },  // tcheh
        { '\u0671', "FB50", "FB51", "", "" },          // alef wasla
    };

    [Theory]
    [MemberData(nameof(Letters))]
    public void EachLetterTakesItsFormFromItsNeighbours(char letter, string isolated, string final, string initial, string medial)
    {
        string x = letter.ToString();
        bool joinsForward = initial != "";
        // Tatweel joins on both sides and keeps its own code point; the line is reversed for drawing.
        Assert.Equal(V(isolated), RTL.GetText(x));
        Assert.Equal(V(final) + Tatweel, RTL.GetText(Tatweel + x));
        Assert.Equal(Tatweel + V(joinsForward ? initial : isolated), RTL.GetText(x + Tatweel));
        Assert.Equal(Tatweel + V(joinsForward ? medial : final) + Tatweel, RTL.GetText(Tatweel + x + Tatweel));
    }

    [Fact]
    public void HamzaNeverJoins()
    {
        Assert.Equal(Tatweel + "\u0621" + Tatweel, RTL.GetText(Tatweel + "\u0621" + Tatweel));
        // "جزء": jeem does not reach zain (zain never joins forward); hamza stands alone.
        Assert.Equal(V("621 FEB0 FE9F"), RTL.GetText("\u062C\u0632\u0621"));
    }

    [Theory]
    [InlineData("\u0644\u0627", "FEFB")]                 // la
    [InlineData("\u0644\u0622", "FEF5")]                 // lam + alef madda
    [InlineData("\u0644\u0623", "FEF7")]                 // lam + alef hamza above
    [InlineData("\u0644\u0625", "FEF9")]                 // lam + alef hamza below
    [InlineData("\u0628\u0644\u0627", "FEFC FE91")]      // joined from the right: final ligature
    [InlineData("\u0628\u0644\u0622", "FEF6 FE91")]
    [InlineData("\u0628\u0644\u0623", "FEF8 FE91")]
    [InlineData("\u0628\u0644\u0625", "FEFA FE91")]
    [InlineData("\u0633\u0644\u0627\u0645", "FEE1 FEFC FEB3")] // salam: meem after the ligature stands alone
    [InlineData("\u0644\u064E\u0627", "FEFB 64E")]       // a fatha between lam and alef rides on the ligature
    [InlineData("\u0644\u200C\u0627", "FE8D FEDD")]      // a non-joiner prevents the ligature
    [InlineData("\u0644\u0628", "FE90 FEDF")]            // lam before another letter is a plain initial
    public void LamAlefLigatures(string input, string expected) => Assert.Equal(V(expected), RTL.GetText(input));

    [Theory]
    [InlineData("\u0628\u064E\u0628", "FE90 FE91 64E")]        // fatha does not break the join; it stays after its letter
    [InlineData("\u0628\u0651\u064E\u0628", "FE90 FE91 651 64E")] // shadda + fatha
    [InlineData("\u0628\u064B", "FE8F 64B")]                   // a mark on an isolated letter
    public void HarakatAreTransparentForJoining(string input, string expected) => Assert.Equal(V(expected), RTL.GetText(input));

    [Theory]
    // mi-khaham with a non-joiner: the yeh ends its word, the khah starts a new one; the non-joiner is gone.
    [InlineData("\u0645\u06CC\u200C\u062E\u0648\u0627\u0647\u0645", "FEE2 FEEB FE8D FEEE FEA7 FBFD FEE3")]
    // A joiner forces a join and is removed too.
    [InlineData("\u0628\u200D", "FE91")]
    [InlineData("\u0647\u200C", "FEE9")]
    public void JoinerControlsSteerJoiningAndAreRemoved(string input, string expected) => Assert.Equal(V(expected), RTL.GetText(input));

    [Fact]
    public void HehWithYehAboveUsesTheBaseLetterWhenIsolated()
    {
        // "خانۀ": the last letter is final; alone it is the base letter, never the isolated form.
        Assert.Equal(V("FBA5 FEE7 FE8E FEA7"), RTL.GetText("\u062E\u0627\u0646\u06C0"));
        Assert.DoesNotContain('\uFBA4', RTL.GetText("\u06C0 \u062F\u06C0"));
    }

    [Theory]
    [InlineData("\u062E\u0627\u0646\u0647\u0654", "FBA5 FEE7 FE8E FEA7")] // heh + hamza above: ezafe
    [InlineData("\u0627\u0653", "FE81")]
    [InlineData("\u0628\u0627\u0654", "FE84 FE91")]
    [InlineData("\u0628\u06CC\u0654\u0628", "FE90 FE8C FE91")]
    public void CombiningHamzaAndMaddaFoldIntoTheirLetter(string input, string expected) => Assert.Equal(V(expected), RTL.GetText(input));

    private const string Salam = "\u0633\u0644\u0627\u0645";
    private const string SalamShown = "FEE1 FEFC FEB3";
    private const string Sekke = "\u0633\u06A9\u0647"; // coin
    private const string SekkeShown = "FEEA FB91 FEB3";

    [Theory]
    // Latin words and the numbers after them read left to right inside a right-to-left line.
    [InlineData(Salam + " Hello 123", "48 65 6C 6C 6F 20 31 32 33 20 " + SalamShown)]
    [InlineData("Hello " + Salam, SalamShown + " 20 48 65 6C 6C 6F")]
    [InlineData(Salam + " Hello World " + Sekke, SekkeShown + " 20 48 65 6C 6C 6F 20 57 6F 72 6C 64 20 " + SalamShown)]
    // Numbers keep their digit order, with their separators and signs.
    [InlineData(Sekke + " 1,250.5", "31 2C 32 35 30 2E 35 20 " + SekkeShown)]
    [InlineData("12:30 " + Sekke, SekkeShown + " 20 31 32 3A 33 30")]
    [InlineData(Sekke + " 50%", "35 30 25 20 " + SekkeShown)]
    [InlineData("\u06F1\u06F2\u06F3 " + Sekke, SekkeShown + " 20 6F1 6F2 6F3")]
    // Punctuation at the end of a right-to-left line goes to its left end; brackets are mirrored.
    [InlineData(Salam + "!", "21 " + SalamShown)]
    [InlineData(Salam + "\u061F", "61F " + SalamShown)]
    [InlineData("(" + Salam + ")", "28 " + SalamShown + " 29")]
    [InlineData("\u00AB" + Salam + "\u00BB", "AB " + SalamShown + " BB")]
    [InlineData(Salam + " (abc)", "28 61 62 63 29 20 " + SalamShown)]
    // Supplementary characters (emoji) keep their two halves in order.
    [InlineData(Salam + " \U0001F600", "1F600 20 " + SalamShown)]
    public void RightToLeftOrdering(string input, string expected) => Assert.Equal(V(expected), RTL.GetText(input));

    [Theory]
    [InlineData("Hello " + Salam + " world", "48 65 6C 6C 6F 20 " + SalamShown + " 20 77 6F 72 6C 64")]
    [InlineData("Score: 12", "53 63 6F 72 65 3A 20 31 32")]
    [InlineData(Salam + " " + Sekke + " ok", SekkeShown + " 20 " + SalamShown + " 20 6F 6B")] // Persian words reversed as one run
    public void LeftToRightLines(string input, string expected) => Assert.Equal(V(expected), RTL.GetText(input, isLtrText: true));

    [Fact]
    public void KeepLtrCleanKeepsAWordsPunctuationWithIt()
    {
        Assert.Equal(V("21 48 69 20 " + SalamShown), RTL.GetText(Salam + " Hi!"));
        Assert.Equal(V("48 69 21 20 " + SalamShown), RTL.GetText(Salam + " Hi!", keepLtrClean: true));
        // Without Latin letters in the word nothing changes.
        Assert.Equal(RTL.GetText(Salam + "!"), RTL.GetText(Salam + "!", keepLtrClean: true));
    }

    [Theory]
    [InlineData("123", false, "31 32 33")]
    [InlineData("123", true, "6F1 6F2 6F3")]
    [InlineData("\u0661\u0662", true, "6F1 6F2")]                       // Arabic-Indic digits become Persian ones
    [InlineData(Sekke + " 250", true, "6F2 6F5 6F0 20 " + SekkeShown)]
    [InlineData(Sekke + " 250", false, "32 35 30 20 " + SekkeShown)]
    [InlineData("v2 " + Salam, true, SalamShown + " 20 76 6F2")]
    public void DigitConversion(string input, bool convert, string expected) => Assert.Equal(V(expected), RTL.GetText(input, convert));

    [Fact]
    public void WrapsWordsAtTheBiasWithTheFirstWordsOnTop()
    {
        // yek do se chahar: widths 2, 2, 2, 4
        string yek = "\u06CC\u06A9", doo = "\u062F\u0648", se = "\u0633\u0647", chahar = "\u0686\u0647\u0627\u0631";
        string text = yek + " " + doo + " " + se + " " + chahar;
        string expected = RTL.GetText(yek + " " + doo) + "\n" + RTL.GetText(se) + "\n" + RTL.GetText(chahar);
        Assert.Equal(expected, RTL.GetText(text, wordWrapBias: 6));
        Assert.Equal(RTL.GetText(yek + " " + doo + " " + se) + "\n" + RTL.GetText(chahar), RTL.GetText(text, wordWrapBias: 8));
        // Wide enough, or no bias: one line.
        Assert.Equal(RTL.GetText(text), RTL.GetText(text, wordWrapBias: 13));
        Assert.DoesNotContain('\n', RTL.GetText(text, wordWrapBias: 0));
        // A word wider than the bias keeps a line of its own.
        Assert.Equal(RTL.GetText(chahar) + "\n" + RTL.GetText(yek), RTL.GetText(chahar + " " + yek, wordWrapBias: 3));
    }

    [Fact]
    public void WrappedLinesAreReorderedOneByOne()
    {
        // A Latin word on the second line stays on the second line.
        string text = Salam + " " + Sekke + " abc";
        Assert.Equal(V(SekkeShown + " 20 " + SalamShown + " A 61 62 63"), RTL.GetText(text, wordWrapBias: 8));
    }

    [Fact]
    public void LineFeedsSeparateLinesConvertedOneByOne()
    {
        Assert.Equal(V(SalamShown + " A " + SekkeShown), RTL.GetText(Salam + "\n" + Sekke));
        Assert.Equal(V(SalamShown + " A " + SekkeShown), RTL.GetText(Salam + "\r\n" + Sekke));
        // Joining does not run across a line feed, and empty lines survive.
        Assert.Equal(V("FE8F A A FE8F"), RTL.GetText("\u0628\n\n\u0628"));
        Assert.Equal("12\nab", RTL.GetText("12\nab", wordWrapBias: 1000));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("   ", "   ")]
    [InlineData("\n", "\n")]
    [InlineData("Plain text.", "Plain text.")]   // no Persian letter: nothing to turn round
    [InlineData("-5 (x2)", "-5 (x2)")]
    public void EmptyAndTrivialInput(string input, string expected)
    {
        Assert.Equal(expected, RTL.GetText(input));
        Assert.Equal(expected, RTL.GetText(input, false, true, 1000, true));
    }

    [Fact]
    public void TrailingSpacesStayAtTheLineEnd()
    {
        // A space typed after a Persian word ends the line, which in right-to-left text is its left end.
        Assert.Equal(V("20 " + SalamShown), RTL.GetText(Salam + " "));
    }

    [Fact]
    public void ShapedOutputDrawsWithTheFontCodepoints()
    {
        var codepoints = RTL.FontCodepoints.ToHashSet();
        string sample = "\u0628\u0627\u0632\u06CC \u06AF\u0631\u0648\u0647\u06CC \u067E\u0686\u0698 \u0644\u0627 (OK) 12 \u00AB\u00BB";
        foreach (char c in RTL.GetText(sample, true))
            Assert.True(codepoints.Contains(c), $"U+{(int)c:X4} is not loaded");
    }

    [Fact]
    public void FontsShipBesideTheProgram()
    {
        Assert.True(File.Exists(FontFiles.Regular));
        Assert.True(File.Exists(FontFiles.Bold));
        Assert.True(File.Exists(FontFiles.Black));
    }
}
