using System.Globalization;
using System.Text;

namespace Pelmaviston.Server.Storage
{
    /// <summary>
    /// What a display name may be. Its length is counted as it is stored (Unicode characters, and UTF-8 bytes), so
    /// a letter carrying thousands of combining marks is as long as it looks to the database, not one "character".
    /// A name must show at least one letter; it may not carry control characters, line breaks, bidirectional
    /// embeddings or overrides (which would turn the text around it on every screen it appears on), or more
    /// combining marks on one letter than any script writes. Persian's zero-width non-joiner stays allowed.
    /// </summary>
    public static class PlayerName
    {
        public const int MaxCharacters = 20;
        public const int MaxBytes = 64;
        // Persian stacks at most a shadda and a vowel sign; a few more leaves room for other scripts.
        const int MaxMarksInARow = 3;

        /// <summary>The name as stored (trimmed), or null when it is not allowed.</summary>
        public static string Clean(string name)
        {
            if (name == null) return null;
            var n = name.Trim();
            if (n.Length == 0 || Encoding.UTF8.GetByteCount(n) > MaxBytes) return null;
            int characters = 0, marks = 0;
            var letter = false;
            var rest = n.AsSpan();
            while (!rest.IsEmpty)
            {
                if (Rune.DecodeFromUtf16(rest, out var r, out var used) != System.Buffers.OperationStatus.Done) return null;
                rest = rest[used..];
                if (++characters > MaxCharacters || Refused(r)) return null;
                var cat = Rune.GetUnicodeCategory(r);
                var isMark = cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
                marks = isMark ? marks + 1 : 0;
                if (marks > MaxMarksInARow) return null;
                letter |= Rune.IsLetter(r);
            }
            return letter ? n : null;
        }

        static bool Refused(Rune r)
        {
            if (Rune.IsControl(r)) return true;
            var cat = Rune.GetUnicodeCategory(r);
            if (cat is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return true;
            var v = r.Value;
            // LRE, RLE, PDF, LRO, RLO and the isolates LRI, RLI, FSI, PDI.
            return (v >= 0x202A && v <= 0x202E) || (v >= 0x2066 && v <= 0x2069);
        }
    }
}
