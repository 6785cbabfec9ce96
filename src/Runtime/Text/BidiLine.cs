namespace Pelmaviston.Runtime;

/// <summary>
/// Puts one shaped line into visual (left-to-right drawing) order: a compact form of the Unicode bidirectional
/// algorithm without explicit embeddings — weak types for numbers and their separators, neutrals resolved from
/// their strong neighbours, implicit levels, trailing spaces at the line's level, reversal by level and
/// mirroring of brackets in right-to-left runs. A base letter and the marks that follow it move as one unit.
/// </summary>
internal static class BidiLine
{
    internal enum Kind : byte { L, R, EN, ES, ET, CS, WS, ON, NSM, Control }

    internal static Kind KindOf(char c)
    {
        if (c < 0x80)
        {
            if (c >= '0' && c <= '9') return Kind.EN;
            if ((c | 0x20) >= 'a' && (c | 0x20) <= 'z') return Kind.L;
            if (c == ' ' || c == '\t') return Kind.WS;
            if (c == '+' || c == '-') return Kind.ES;
            if (c == '#' || c == '$' || c == '%') return Kind.ET;
            if (c == ',' || c == '.' || c == ':' || c == '/') return Kind.CS;
            return Kind.ON;
        }
        if (c >= '\u06F0' && c <= '\u06F9') return Kind.EN;  // Persian digits
        if (c >= '\u0660' && c <= '\u0669') return Kind.EN;  // Arabic-Indic digits
        if (c == '\u066A') return Kind.ET;                   // Arabic percent sign
        if (c == '\u066B' || c == '\u066C' || c == '\u060C') return Kind.CS;
        if (c == '\u200E') return Kind.L;                    // left-to-right mark
        if (c == '\u200F' || c == '\u061C') return Kind.R;   // right-to-left / Arabic letter mark
        if (IsFormatControl(c)) return Kind.Control;
        if (ArabicShaper.IsMark(c)) return Kind.NSM;
        if (char.IsLowSurrogate(c)) return Kind.NSM;         // stays glued to its high half
        if (c >= '\u0590' && c <= '\u08FF') return Kind.R;   // Hebrew, Arabic, Syriac, Thaana… and their supplements
        if (c >= '\uFB1D' && c <= '\uFDFF') return Kind.R;   // presentation forms A (and Hebrew forms)
        if (c >= '\uFE70' && c <= '\uFEFE') return Kind.R;   // presentation forms B
        if (c == '\u00B0' || c == '\u00B1' || c == '\u2030' || c == '\u20AC' || c == '\u00A3') return Kind.ET;
        if (c == '\u00A0' || c == '\u2000' || (c >= '\u2002' && c <= '\u200A')) return Kind.WS;
        if (char.IsLetter(c)) return Kind.L;
        return Kind.ON;
    }

    /// <summary>Zero-width controls that steer direction and are not drawn.</summary>
    internal static bool IsFormatControl(char c) =>
        c == '\u200E' || c == '\u200F' || c == '\u061C' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');

    internal static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        '\u2039' => '\u203A', '\u203A' => '\u2039',
        _ => c,
    };

    /// <summary>Appends the visual form of <paramref name="line"/> to <paramref name="output"/>.</summary>
    internal static void AppendVisual(ReadOnlySpan<char> line, bool rtl, bool keepLtrClean, System.Text.StringBuilder output)
    {
        int n = line.Length;
        if (n == 0) return;
        Span<Kind> raw = n <= 512 ? stackalloc Kind[n] : new Kind[n];
        Span<Kind> kinds = n <= 512 ? stackalloc Kind[n] : new Kind[n];
        Span<byte> levels = n <= 512 ? stackalloc byte[n] : new byte[n];
        Kind sos = rtl ? Kind.R : Kind.L;
        bool anyRtl = false;

        // Weak types. Marks take the type of what they sit on.
        Kind last = sos;
        for (int i = 0; i < n; i++)
        {
            var k = raw[i] = KindOf(line[i]);
            if (k == Kind.NSM) k = i == 0 ? sos : (kinds[i - 1] == Kind.Control ? last : kinds[i - 1]);
            kinds[i] = k;
            if (k == Kind.R) anyRtl = true;
            if (k != Kind.Control) last = k;
        }

        // A line without right-to-left letters reads left to right whatever the requested direction, so that
        // Latin texts, numbers and signs ("-5", "v1.2.") show as written.
        if (!anyRtl)
        {
            for (int i = 0; i < n; i++) if (!IsFormatControl(line[i])) output.Append(line[i]);
            return;
        }

        // A single separator between two numbers, and terminators touching a number, belong to the number.
        for (int i = 1; i < n - 1; i++)
        {
            if ((kinds[i] == Kind.CS || kinds[i] == Kind.ES) && kinds[i - 1] == Kind.EN && kinds[i + 1] == Kind.EN)
                kinds[i] = Kind.EN;
        }
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.ET) continue;
            int j = i;
            while (j < n && kinds[j] == Kind.ET) j++;
            bool touches = (i > 0 && kinds[i - 1] == Kind.EN) || (j < n && kinds[j] == Kind.EN);
            for (int k = i; k < j; k++) kinds[k] = touches ? Kind.EN : Kind.ON;
            i = j - 1;
        }
        for (int i = 0; i < n; i++)
            if (kinds[i] == Kind.CS || kinds[i] == Kind.ES || kinds[i] == Kind.ET) kinds[i] = Kind.ON;

        // Numbers inside left-to-right text are part of it.
        Kind strong = sos;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.L || kinds[i] == Kind.R) strong = kinds[i];
            else if (kinds[i] == Kind.EN && strong == Kind.L) kinds[i] = Kind.L;
        }

        // A word that holds left-to-right letters keeps all of its own punctuation and numbers in that order.
        if (keepLtrClean)
        {
            for (int i = 0; i < n;)
            {
                if (kinds[i] == Kind.WS) { i++; continue; }
                int j = i;
                bool hasL = false;
                while (j < n && kinds[j] != Kind.WS) { if (kinds[j] == Kind.L) hasL = true; j++; }
                if (hasL)
                    for (int k = i; k < j; k++)
                        if (kinds[k] == Kind.ON || kinds[k] == Kind.EN) kinds[k] = Kind.L;
                i = j;
            }
        }

        // Neutrals between two strong sides of the same direction take it; others take the line's direction.
        // Numbers count as right-to-left here.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(kinds[i])) continue;
            int j = i;
            while (j < n && IsNeutral(kinds[j])) j++;
            Kind before = i == 0 ? sos : StrongFor(kinds[i - 1]);
            Kind after = j == n ? sos : StrongFor(kinds[j]);
            Kind resolved = before == after ? before : sos;
            for (int k = i; k < j; k++) kinds[k] = resolved;
            i = j - 1;
        }

        // Implicit levels.
        byte baseLevel = (byte)(rtl ? 1 : 0);
        byte maxLevel = baseLevel;
        for (int i = 0; i < n; i++)
        {
            byte lv = kinds[i] switch
            {
                Kind.R => 1,
                Kind.EN => 2,
                Kind.L => rtl ? (byte)2 : (byte)0,
                _ => baseLevel,
            };
            levels[i] = lv;
            if (lv > maxLevel) maxLevel = lv;
        }
        // Trailing white space sits at the line's own level.
        for (int i = n - 1; i >= 0; i--)
        {
            if (raw[i] != Kind.WS && raw[i] != Kind.Control) break;
            levels[i] = baseLevel;
        }
        // Marks and low surrogates share the level of their base so clusters stay whole.
        for (int i = 1; i < n; i++)
            if (raw[i] == Kind.NSM) levels[i] = levels[i - 1];

        // Work on clusters (a base plus the marks after it): order of indices after reversal.
        Span<int> order = n <= 512 ? stackalloc int[n] : new int[n];
        int clusters = 0;
        for (int i = 0; i < n; i++)
            if (i == 0 || raw[i] != Kind.NSM) order[clusters++] = i;
        var ord = order[..clusters];

        byte lowestOdd = (byte)(baseLevel | 1);
        for (byte lv = maxLevel; lv >= lowestOdd && lv > 0; lv--)
        {
            int i = 0;
            while (i < clusters)
            {
                if (levels[ord[i]] < lv) { i++; continue; }
                int j = i;
                while (j < clusters && levels[ord[j]] >= lv) j++;
                ord[i..j].Reverse();
                i = j;
            }
        }

        for (int c = 0; c < clusters; c++)
        {
            int start = ord[c];
            bool odd = (levels[start] & 1) == 1;
            int end = start + 1;
            while (end < n && raw[end] == Kind.NSM) end++;
            for (int i = start; i < end; i++)
            {
                char ch = line[i];
                if (IsFormatControl(ch)) continue;
                output.Append(odd ? Mirror(ch) : ch);
            }
        }
    }

    private static bool IsNeutral(Kind k) => k == Kind.WS || k == Kind.ON || k == Kind.Control;
    private static Kind StrongFor(Kind k) => k == Kind.L ? Kind.L : Kind.R;
}
