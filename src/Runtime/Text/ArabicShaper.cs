using System.Globalization;

namespace Pelmaviston.Runtime;

/// <summary>
/// Replaces the letters of the Arabic block with their contextual presentation forms, following the Unicode
/// joining types (dual-joining, right-joining, join-causing, transparent, non-joining) and fusing lam with a
/// following alef into one ligature. Works in logical order; reordering is done afterwards.
/// </summary>
internal static class ArabicShaper
{
    internal enum Joining : byte { None, Dual, Right, Causing, Transparent }

    // Per letter: isolated, final, initial, medial. A zero initial form marks a right-joining letter.
    private readonly struct Forms
    {
        public readonly char Isolated, Final, Initial, Medial;
        public Forms(int isolated, int final, int initial, int medial)
        {
            Isolated = (char)isolated; Final = (char)final; Initial = (char)initial; Medial = (char)medial;
        }
        public bool Exists => Isolated != 0;
        public bool JoinsForward => Initial != 0;
    }

    private const char Lam = '\u0644';
    private const char Zwnj = '\u200C';
    private const char Zwj = '\u200D';
    private const char Tatweel = '\u0640';

    private const int TableStart = 0x0620;
    private static readonly Forms[] Table = BuildTable();

    private static Forms[] BuildTable()
    {
        var t = new Forms[0x0700 - TableStart];
        void Dual(int letter, int first) => t[letter - TableStart] = new Forms(first, first + 1, first + 2, first + 3);
        void Right(int letter, int isolated, int final) => t[letter - TableStart] = new Forms(isolated, final, 0, 0);

        Right(0x0622, 0xFE81, 0xFE82); // alef with madda above
        Right(0x0623, 0xFE83, 0xFE84); // alef with hamza above
        Right(0x0624, 0xFE85, 0xFE86); // waw with hamza above
        Right(0x0625, 0xFE87, 0xFE88); // alef with hamza below
        Dual(0x0626, 0xFE89);          // yeh with hamza above
        Right(0x0627, 0xFE8D, 0xFE8E); // alef
        Dual(0x0628, 0xFE8F);          // beh
        Right(0x0629, 0xFE93, 0xFE94); // teh marbuta
        Dual(0x062A, 0xFE95);          // teh
        Dual(0x062B, 0xFE99);          // theh
        Dual(0x062C, 0xFE9D);          // jeem
        Dual(0x062D, 0xFEA1);          // hah
        Dual(0x062E, 0xFEA5);          // khah
        Right(0x062F, 0xFEA9, 0xFEAA); // dal
        Right(0x0630, 0xFEAB, 0xFEAC); // thal
        Right(0x0631, 0xFEAD, 0xFEAE); // reh
        Right(0x0632, 0xFEAF, 0xFEB0); // zain
        Dual(0x0633, 0xFEB1);          // seen
        Dual(0x0634, 0xFEB5);          // sheen
        Dual(0x0635, 0xFEB9);          // sad
        Dual(0x0636, 0xFEBD);          // dad
        Dual(0x0637, 0xFEC1);          // tah
        Dual(0x0638, 0xFEC5);          // zah
        Dual(0x0639, 0xFEC9);          // ain
        Dual(0x063A, 0xFECD);          // ghain
        Dual(0x0641, 0xFED1);          // feh
        Dual(0x0642, 0xFED5);          // qaf
        Dual(0x0643, 0xFED9);          // kaf
        Dual(0x0644, 0xFEDD);          // lam
        Dual(0x0645, 0xFEE1);          // meem
        Dual(0x0646, 0xFEE5);          // noon
        Dual(0x0647, 0xFEE9);          // heh
        Right(0x0648, 0xFEED, 0xFEEE); // waw
        t[0x0649 - TableStart] = new Forms(0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9); // alef maksura
        Dual(0x064A, 0xFEF1);          // yeh
        Right(0x0671, 0xFB50, 0xFB51); // alef wasla
        Dual(0x0679, 0xFB66);          // tteh
        Dual(0x067E, 0xFB56);          // peh
        Dual(0x0686, 0xFB7A);          // tcheh
        Right(0x0688, 0xFB88, 0xFB89); // ddal
        Right(0x0691, 0xFB8C, 0xFB8D); // rreh
        Right(0x0698, 0xFB8A, 0xFB8B); // jeh
        Dual(0x06A9, 0xFB8E);          // keheh
        Dual(0x06AF, 0xFB92);          // gaf
        Right(0x06BA, 0xFB9E, 0xFB9F); // noon ghunna
        Dual(0x06BE, 0xFBAA);          // heh doachashmee
        // Heh with yeh above: the isolated presentation form is missing from the bundled font, and the base
        // letter draws the same glyph.
        Right(0x06C0, 0x06C0, 0xFBA5);
        Dual(0x06C1, 0xFBA6);          // heh goal
        Right(0x06D2, 0xFBAE, 0xFBAF); // yeh barree
        Dual(0x06CC, 0xFBFC);          // farsi yeh
        return t;
    }

    private static Forms FormsOf(char c)
    {
        int i = c - TableStart;
        return (uint)i < (uint)Table.Length ? Table[i] : default;
    }

    internal static Joining JoiningOf(char c)
    {
        var f = FormsOf(c);
        if (f.Exists) return f.JoinsForward ? Joining.Dual : Joining.Right;
        if (c == Tatweel || c == Zwj) return Joining.Causing;
        if (c == Zwnj) return Joining.None;
        if (c >= 0x0300 && IsMark(c)) return Joining.Transparent;
        return Joining.None;
    }

    internal static bool IsMark(char c)
    {
        if (c < 0x0300) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat == UnicodeCategory.NonSpacingMark || cat == UnicodeCategory.EnclosingMark;
    }

    private static char LamAlef(char alef, bool final) => alef switch
    {
        '\u0622' => final ? '\uFEF6' : '\uFEF5',
        '\u0623' => final ? '\uFEF8' : '\uFEF7',
        '\u0625' => final ? '\uFEFA' : '\uFEF9',
        '\u0627' => final ? '\uFEFC' : '\uFEFB',
        _ => '\0',
    };

    /// <summary>Shapes <paramref name="count"/> characters of <paramref name="src"/> into <paramref name="dst"/>
    /// (at least as long) and returns the shaped length. Zero-width joiners and non-joiners are dropped once they
    /// have done their work.</summary>
    internal static int Shape(ReadOnlySpan<char> src, Span<char> dst)
    {
        int n = src.Length, o = 0;
        for (int i = 0; i < n; i++)
        {
            char c = src[i];
            if (c == Zwnj || c == Zwj) continue;
            var forms = FormsOf(c);
            if (!forms.Exists) { dst[o++] = c; continue; }

            int prev = PreviousJoiner(src, i);
            bool joinsPrev = prev >= 0 && JoinsForward(JoiningOf(src[prev]));
            int next = NextJoiner(src, i);

            if (c == Lam && next >= 0)
            {
                char lig = LamAlef(src[next], joinsPrev);
                if (lig != '\0')
                {
                    dst[o++] = lig;
                    // Marks between lam and alef ride on the ligature.
                    for (int k = i + 1; k < next; k++)
                        if (src[k] != Zwnj && src[k] != Zwj) dst[o++] = src[k];
                    i = next;
                    continue;
                }
            }

            bool joinsNext = forms.JoinsForward && next >= 0 && JoinsBackward(JoiningOf(src[next]));
            dst[o++] = joinsPrev
                ? (joinsNext ? forms.Medial : forms.Final)
                : (joinsNext ? forms.Initial : forms.Isolated);
        }
        return o;
    }

    private static bool JoinsForward(Joining j) => j == Joining.Dual || j == Joining.Causing;
    private static bool JoinsBackward(Joining j) => j == Joining.Dual || j == Joining.Right || j == Joining.Causing;

    private static int PreviousJoiner(ReadOnlySpan<char> s, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (JoiningOf(s[k]) != Joining.Transparent) return k;
        return -1;
    }

    private static int NextJoiner(ReadOnlySpan<char> s, int i)
    {
        for (int k = i + 1; k < s.Length; k++)
            if (JoiningOf(s[k]) != Joining.Transparent) return k;
        return -1;
    }
}
