using System.Collections.Frozen;
using System.Text;

namespace Pelmaviston.Runtime;

/// <summary>
/// Turns Persian text (logical order, base letters) into the form a renderer that draws one glyph per code point
/// from left to right can show: contextual letter forms, lam-alef ligatures, right-to-left order with Latin words
/// and numbers still reading left to right, mirrored brackets, optional Persian digits and word wrapping.
/// Stateless; safe to call from any thread.
/// </summary>
public static class RTL
{
    /// <summary>Punctuation and symbol characters.</summary>
    public static readonly FrozenSet<char> punctuationMarks = (
        ".,;:!?'\"-_()[]{}<>/\\|@#$%^&*+=~`" +
        "\u060C\u061B\u061F\u066A\u066B\u066C\u06D4" + // Arabic comma, semicolon, question mark, percent, decimal and thousands separators, full stop
        "\u00AB\u00BB\u2026\u2013\u2014\u2018\u2019\u201C\u201D\u00D7\u00F7").ToFrozenSet();

    /// <summary>The Latin digits and lower-case letters.</summary>
    public static readonly FrozenSet<char> latinChars = "0123456789abcdefghijklmnopqrstuvwxyz".ToFrozenSet();

    /// <summary>The Arabic-Indic digits, both the Arabic (U+0660…) and the Persian (U+06F0…) shapes.</summary>
    public static readonly FrozenSet<char> arabicIntegers =
        "\u0660\u0661\u0662\u0663\u0664\u0665\u0666\u0667\u0668\u0669\u06F0\u06F1\u06F2\u06F3\u06F4\u06F5\u06F6\u06F7\u06F8\u06F9".ToFrozenSet();

    /// <summary>
    /// Code points a font must be loaded with for shaped text to draw: Basic Latin, Latin-1, common typographic
    /// punctuation, the Arabic block and both Arabic presentation-form blocks.
    /// </summary>
    public static readonly int[] FontCodepoints = BuildFontCodepoints();

    private static int[] BuildFontCodepoints()
    {
        var list = new List<int>(800);
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC]);
        Range(0x0600, 0x06FF);
        Range(0xFB50, 0xFBFF);
        Range(0xFE70, 0xFEFF);
        return list.ToArray();
    }

    private const char PersianZero = '\u06F0';

    /// <summary>
    /// The display form of <paramref name="input"/>. Lines separated by line feeds are converted one by one.
    /// </summary>
    /// <param name="convertNumbers">write Latin and Arabic digits as Persian digits</param>
    /// <param name="isLtrText">the line reads left to right (words in order), with Persian runs reversed inside it</param>
    /// <param name="wordWrapBias">line width in characters at which words wrap onto a new line; 0 or less: no wrapping</param>
    /// <param name="keepLtrClean">a word holding Latin letters keeps its own punctuation and digits in its reading order</param>
    public static string GetText(string input, bool convertNumbers = false, bool isLtrText = false, int wordWrapBias = 0, bool keepLtrClean = false)
    {
        if (string.IsNullOrEmpty(input)) return string.Empty;
        var output = new StringBuilder(input.Length + 8);
        int lineStart = 0;
        while (true)
        {
            int feed = input.IndexOf('\n', lineStart);
            int end = feed < 0 ? input.Length : feed;
            var line = input.AsSpan(lineStart, end - lineStart);
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            ConvertLine(line, convertNumbers, !isLtrText, wordWrapBias, keepLtrClean, output);
            if (feed < 0) break;
            output.Append('\n');
            lineStart = feed + 1;
        }
        return output.ToString();
    }

    /// <summary>
    /// True for a combining mark (a vowel sign, shadda, hamza or madda above…), which GetText keeps right after
    /// its letter: the font draws it over the glyph before it, so a renderer should not advance the pen for it.
    /// </summary>
    public static bool IsCombiningMark(int codepoint) =>
        codepoint is >= 0x0300 and <= 0xFFFF && ArabicShaper.IsMark((char)codepoint);

    /// <summary>True when the first letter of <paramref name="text"/> with a direction is right-to-left, so the
    /// text is a Persian sentence (perhaps quoting Latin) rather than a Latin one.</summary>
    public static bool IsRightToLeft(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
        {
            var k = BidiLine.KindOf(c);
            if (k == BidiLine.Kind.R) return true;
            if (k == BidiLine.Kind.L) return false;
        }
        return false;
    }

    private static void ConvertLine(ReadOnlySpan<char> line, bool convertNumbers, bool rtl, int wordWrapBias, bool keepLtrClean, StringBuilder output)
    {
        if (line.IsEmpty) return;
        int n = line.Length;
        char[] heap = null;
        Span<char> logical = n <= 256 ? stackalloc char[n] : (heap = new char[n * 2]).AsSpan(0, n);
        n = Compose(line, logical, convertNumbers);
        logical = logical[..n];

        Span<char> shaped = heap == null ? stackalloc char[n] : heap.AsSpan(n, n);
        int len = ArabicShaper.Shape(logical, shaped);
        shaped = shaped[..len];

        if (wordWrapBias <= 0 || VisibleCount(shaped) <= wordWrapBias)
        {
            BidiLine.AppendVisual(shaped, rtl, keepLtrClean, output);
            return;
        }
        Wrap(shaped, rtl, wordWrapBias, keepLtrClean, output);
    }

    // Folds a letter followed by a combining hamza or madda into the precomposed letter, which has presentation
    // forms of its own (heh + hamza becomes the ezafe heh), and converts digits when asked.
    private static int Compose(ReadOnlySpan<char> src, Span<char> dst, bool convertNumbers)
    {
        int o = 0;
        for (int i = 0; i < src.Length; i++)
        {
            char c = src[i];
            if (convertNumbers)
            {
                if (c >= '0' && c <= '9') c = (char)(PersianZero + (c - '0'));
                else if (c >= '\u0660' && c <= '\u0669') c = (char)(PersianZero + (c - '\u0660'));
            }
            if (i + 1 < src.Length)
            {
                char composed = (c, src[i + 1]) switch
                {
                    ('\u0627', '\u0653') => '\u0622',
                    ('\u0627', '\u0654') => '\u0623',
                    ('\u0627', '\u0655') => '\u0625',
                    ('\u0648', '\u0654') => '\u0624',
                    ('\u064A', '\u0654') => '\u0626',
                    ('\u06CC', '\u0654') => '\u0626',
                    ('\u0647', '\u0654') => '\u06C0', // Persian ezafe on heh
                    ('\u06D5', '\u0654') => '\u06C0',
                    _ => '\0',
                };
                if (composed != '\0') { dst[o++] = composed; i++; continue; }
            }
            dst[o++] = c;
        }
        return o;
    }

    // Greedy wrapping in reading order: a line takes words while its width stays within the bias; a word wider
    // than the bias gets a line of its own. Each wrapped line is then reordered on its own, so the first words
    // read on the top line.
    private static void Wrap(ReadOnlySpan<char> text, bool rtl, int width, bool keepLtrClean, StringBuilder output)
    {
        int n = text.Length;
        int lineStart = 0, lineWidth = 0, i = 0;
        bool firstLine = true;
        // Leading spaces stay on the first line.
        while (i < n && text[i] == ' ') { i++; lineWidth++; }
        int lastWordEnd = -1;
        while (i < n)
        {
            int wordStart = i;
            int wordWidth = 0;
            while (i < n && text[i] != ' ') { if (Visible(text[i])) wordWidth++; i++; }
            int wordEnd = i;
            int gap = lastWordEnd >= 0 ? wordStart - lastWordEnd : 0;

            if (lastWordEnd >= 0 && lineWidth + gap + wordWidth > width)
            {
                if (!firstLine) output.Append('\n');
                BidiLine.AppendVisual(text[lineStart..lastWordEnd], rtl, keepLtrClean, output);
                firstLine = false;
                lineStart = wordStart;
                lineWidth = wordWidth;
            }
            else
            {
                lineWidth += gap + wordWidth;
            }
            lastWordEnd = wordEnd;
            while (i < n && text[i] == ' ') i++;
        }
        if (!firstLine) output.Append('\n');
        // The last line keeps any trailing spaces of the input.
        BidiLine.AppendVisual(text[lineStart..], rtl, keepLtrClean, output);
    }

    private static bool Visible(char c) => !ArabicShaper.IsMark(c) && !BidiLine.IsFormatControl(c);

    private static int VisibleCount(ReadOnlySpan<char> s)
    {
        int count = 0;
        foreach (char c in s) if (Visible(c)) count++;
        return count;
    }
}
