/*
 * Parses the font once, in the constructor, into a character-to-glyph map and a table of advance
 * widths; later queries use just those two. ReadTables finds where each table starts, Table
 * insists that a needed one exists, and ReadCmap fills the map from the best Unicode subtable.
 * Advance then goes from character to glyph to width. Values are in font units, so callers scale
 * them by unitsPerEm.
 */
using System.Buffers.Binary;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Reads what text layout needs from a TrueType/OpenType file: units per em, ascent, descent, line gap
    /// and each character's advance width. Layout is then the same with or without a window.
    /// </summary>
    internal sealed class TrueTypeMetrics
    {
        public int unitsPerEm, ascent, descent, lineGap;
        readonly ushort[] _advances;
        readonly Dictionary<int, int> _glyphOf = new();

        public TrueTypeMetrics(byte[] data)
        {
            var tables = ReadTables(data);
            int head = Table(tables, "head"), hhea = Table(tables, "hhea"), hmtx = Table(tables, "hmtx"), cmap = Table(tables, "cmap");
            unitsPerEm = U16(data, head + 18);
            ascent = S16(data, hhea + 4);
            descent = S16(data, hhea + 6);
            lineGap = S16(data, hhea + 8);
            int longMetrics = U16(data, hhea + 34);
            _advances = new ushort[longMetrics];
            // Records are four bytes, the advance followed by a side bearing that is skipped here.
            for (int i = 0; i < longMetrics; i++) _advances[i] = (ushort)U16(data, hmtx + i * 4);
            ReadCmap(data, cmap);
        }

        public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

        /// <summary>The glyph drawn for a character; 0 (the missing-glyph box) when the font lacks it.</summary>
        public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out int g) ? g : 0;

        /// <summary>Advance width in font units; 0 for a missing character.</summary>
        public int Advance(int codepoint)
        {
            if (!_glyphOf.TryGetValue(codepoint, out int g)) return 0;
            if (_advances.Length == 0) return 0;
            // Glyphs past the end of the table share the last advance: with 3 entries, glyph 7
            // uses entry 2.
            return _advances[Math.Min(g, _advances.Length - 1)];
        }

        /// <summary>
        /// The table directory follows a 12-byte header in 16-byte records: tag, checksum, offset,
        /// length. The offsets count from the start of the file.
        /// </summary>
        static Dictionary<string, int> ReadTables(byte[] d)
        {
            int n = U16(d, 4);
            var t = new Dictionary<string, int>();
            for (int i = 0; i < n; i++)
            {
                int rec = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
                t[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            }
            return t;
        }

        static int Table(Dictionary<string, int> t, string tag) =>
            t.TryGetValue(tag, out int o) ? o : throw new InvalidDataException($"font has no '{tag}' table");

        /// <summary>
        /// Works in two steps: choose a subtable, then expand its ranges into one map entry per
        /// character.
        /// </summary>
        void ReadCmap(byte[] d, int cmap)
        {
            int n = U16(d, cmap + 2);
            int best = -1, bestFormat = 0;
            for (int i = 0; i < n; i++)
            {
                int platform = U16(d, cmap + 4 + i * 8), encoding = U16(d, cmap + 6 + i * 8);
                int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(cmap + 8 + i * 8));
                int format = U16(d, off);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                // Format 12 wins over format 4 wherever it stands in the list, because it also
                // covers characters above 0xFFFF. Among subtables of the same format the first is
                // kept.
                if (format == 12 && bestFormat != 12) { best = off; bestFormat = 12; }
                else if (format == 4 && bestFormat == 0) { best = off; bestFormat = 4; }
            }
            if (best < 0) throw new InvalidDataException("font has no Unicode character map");
            if (bestFormat == 12)
            {
                uint groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(best + 12));
                for (uint g = 0; g < groups; g++)
                {
                    int rec = best + 16 + (int)g * 12;
                    uint start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec));
                    uint end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
                    uint glyph = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
                    // A group maps consecutive characters to consecutive glyphs: with start 65 and
                    // glyph 10, character 67 gets 12. The upper bound stops at the end of the
                    // Unicode range.
                    for (uint c = start; c <= end && c < 0x110000; c++) _glyphOf[(int)c] = (int)(glyph + c - start);
                }
                return;
            }
            int segX2 = U16(d, best + 6);
            // Four parallel arrays, each segX2 bytes long (two per segment), with two padding
            // bytes after the first.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
                int delta = S16(d, deltas + s * 2), rangeOff = U16(d, ranges + s * 2);
                // 0xFFFF closes the segment list and is not mapped.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 65536: character 65 with delta -29 gives glyph 36.
                    if (rangeOff == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // A non-zero range offset counts from its own position in the ranges
                        // array, not from the start of the table.
                        int at = ranges + s * 2 + rangeOff + (c - start) * 2;
                        glyph = U16(d, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    // Glyph 0 means missing, so it is left out and HasGlyph answers false.
                    if (glyph != 0) _glyphOf[c] = glyph;
                }
            }
        }

        /// <summary>
        /// Font files store numbers big-endian, whatever the machine's own order.
        /// </summary>
        static int U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o));
        static int S16(byte[] d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o));
    }
}
