/*
 * Decodes glyph shapes straight from the font bytes into a VectorPath. The constructor locates the
 * tables and loads the glyph offsets; AddGlyph then sends a glyph to AddSimple or AddComposite.
 * AddSimple unpacks the points and passes each contour to AddContour, which emits lines and
 * quadratic curves. AddComposite calls AddGlyph again for its parts with a combined matrix.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Reads glyph outlines from a TrueType ('glyf') font as paths in font units (y up), simple and
    /// composite glyphs alike, so text can be rasterised on the canvas without any native library.
    /// </summary>
    internal sealed class TrueTypeOutlines
    {
        readonly byte[] _d;
        readonly int _glyf, _numGlyphs;
        /// <summary>
        /// Glyph offsets relative to _glyf, with one extra entry so that a glyph's end is the next
        /// one's start.
        /// </summary>
        readonly int[] _loca;

        public TrueTypeOutlines(byte[] data)
        {
            _d = data;
            int n = U16(4);
            int head = -1, loca = -1, maxp = -1;
            _glyf = -1;
            for (int i = 0; i < n; i++)
            {
                int rec = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                switch (tag) { case "head": head = off; break; case "loca": loca = off; break; case "maxp": maxp = off; break; case "glyf": _glyf = off; break; }
            }
            if (head < 0 || loca < 0 || maxp < 0 || _glyf < 0) throw new InvalidDataException("not a TrueType outline font");
            _numGlyphs = U16(maxp + 4);
            // Short offsets are stored halved, so a stored 50 means byte 100; long ones are stored
            // as they are.
            bool longOffsets = S16(head + 50) != 0;
            _loca = new int[_numGlyphs + 1];
            for (int i = 0; i <= _numGlyphs; i++)
                _loca[i] = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(loca + i * 4)) : U16(loca + i * 2) * 2;
        }

        /// <summary>Bounds of a glyph in font units (x min, y min, x max, y max); empty glyphs are all zero.</summary>
        public (int xMin, int yMin, int xMax, int yMax) Bounds(int glyph)
        {
            // Equal neighbouring offsets mean a glyph without outline data, such as a space.
            if (glyph < 0 || glyph >= _numGlyphs || _loca[glyph + 1] <= _loca[glyph]) return (0, 0, 0, 0);
            int g = _glyf + _loca[glyph];
            return (S16(g + 2), S16(g + 4), S16(g + 6), S16(g + 8));
        }

        /// <summary>Adds the glyph's contours to <paramref name="path"/>, each point mapped through <paramref name="m"/>.</summary>
        public void AddGlyph(VectorPath path, int glyph, Matrix3x2 m, int depth = 0)
        {
            // The depth limit ends the recursion when composite glyphs refer to each other in a
            // loop.
            if (depth > 8 || glyph < 0 || glyph >= _numGlyphs || _loca[glyph + 1] <= _loca[glyph]) return;
            int g = _glyf + _loca[glyph];
            // A negative contour count marks a composite glyph.
            int contours = S16(g);
            if (contours >= 0) AddSimple(path, g, contours, m);
            else AddComposite(path, g, m, depth);
        }

        /// <summary>
        /// The data has no index: contour ends, instructions, flags, all x values, then all y
        /// values follow one another. So p must pass through them in this order, as each block's
        /// size comes from what was read before.
        /// </summary>
        void AddSimple(VectorPath path, int g, int contours, Matrix3x2 m)
        {
            int p = g + 10;
            var ends = new int[contours];
            for (int i = 0; i < contours; i++) ends[i] = U16(p + i * 2);
            // Ends hold the index of each contour's last point, so the last one plus 1 is the
            // point count.
            int count = contours == 0 ? 0 : ends[^1] + 1;
            p += contours * 2;
            p += 2 + U16(p); // instructions
            var flags = new byte[count];
            for (int i = 0; i < count;)
            {
                byte f = _d[p++];
                flags[i++] = f;
                // Bit 8 means the next byte says how many more points share this flag: a 3 makes
                // four points in all.
                if ((f & 8) != 0)
                {
                    int repeat = _d[p++];
                    while (repeat-- > 0 && i < count) flags[i++] = f;
                }
            }
            var xs = new int[count];
            var ys = new int[count];
            int v = 0;
            for (int i = 0; i < count; i++)
            {
                byte f = flags[i];
                // Coordinates are stored as differences from the previous point. With bit 2 set
                // the difference is one byte and bit 16 gives its sign; without it, bit 16 means
                // no change and no bytes, otherwise a signed 16-bit value follows. So 100, then a
                // byte 20 with bit 16 clear, gives 80.
                if ((f & 2) != 0) { int dx = _d[p++]; v += (f & 16) != 0 ? dx : -dx; }
                else if ((f & 16) == 0) { v += S16(p); p += 2; }
                xs[i] = v;
            }
            // The y values use the same scheme with bits 4 and 32, and start again from zero.
            v = 0;
            for (int i = 0; i < count; i++)
            {
                byte f = flags[i];
                if ((f & 4) != 0) { int dy = _d[p++]; v += (f & 32) != 0 ? dy : -dy; }
                else if ((f & 32) == 0) { v += S16(p); p += 2; }
                ys[i] = v;
            }
            int start = 0;
            foreach (int end in ends)
            {
                AddContour(path, xs, ys, flags, start, end, m);
                start = end + 1;
            }
        }

        static void AddContour(VectorPath path, int[] xs, int[] ys, byte[] flags, int start, int end, Matrix3x2 m)
        {
            int n = end - start + 1;
            if (n < 2) return;
            Vector2 P(int i) => Vector2.Transform(new Vector2(xs[start + i], ys[start + i]), m);
            bool On(int i) => (flags[start + i] & 1) != 0;
            // Start on an on-curve point; a contour of only off-curve points starts between its first two.
            int first = -1;
            for (int i = 0; i < n; i++) if (On(i)) { first = i; break; }
            Vector2 startPt;
            var sequence = new List<int>(n);
            if (first >= 0)
            {
                startPt = P(first);
                // The starting point is left out, since closing the path returns to it.
                for (int k = 1; k < n; k++) sequence.Add((first + k) % n);
            }
            else
            {
                startPt = (P(0) + P(1)) / 2;
                // Point 0 comes last here, because the start lies between points 0 and 1; its
                // curve then ends at the start.
                for (int k = 1; k <= n; k++) sequence.Add(k % n);
            }
            path.MoveTo(startPt);
            Vector2? control = null;
            foreach (int i in sequence)
            {
                var pt = P(i);
                // control holds an off-curve point waiting for its curve's end: an on-curve point
                // ends it, or gives a straight line if none is waiting.
                if (first >= 0 && On(i))
                {
                    if (control is { } c) path.QuadTo(c, pt); else path.LineTo(pt);
                    control = null;
                }
                else
                {
                    // Two off-curve points in a row imply an on-curve point half-way between them.
                    if (control is { } c) path.QuadTo(c, (c + pt) / 2);
                    control = pt;
                }
            }
            // A control point still waiting after the last point bends the closing piece back to
            // the start.
            if (control is { } last) path.QuadTo(last, startPt);
            path.Close();
        }

        /// <summary>
        /// Reads component records until one lacks the 0x20 flag; their lengths vary, so p has to
        /// step over exactly the fields that the flags announce.
        /// </summary>
        void AddComposite(VectorPath path, int g, Matrix3x2 m, int depth)
        {
            int p = g + 10;
            while (true)
            {
                int flags = U16(p), glyph = U16(p + 2);
                p += 4;
                float dx, dy;
                // Offsets are two signed 16-bit values or two signed bytes; they are read even
                // when dropped below, to keep p in step.
                if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
                else { dx = (sbyte)_d[p]; dy = (sbyte)_d[p + 1]; p += 2; }
                float a = 1, b = 0, c = 0, d = 1;
                // At most one scale form is read: one factor for both axes, one for each, or a
                // full 2x2 matrix. Without any, the part keeps its size.
                if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
                else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
                else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
                // Only offsets given as x/y values are supported (point matching is rare in text fonts).
                if ((flags & 2) == 0) { dx = 0; dy = 0; }
                var local = new Matrix3x2(a, b, c, d, dx, dy);
                // The part's own placement applies first, then the matrix of the enclosing glyph.
                AddGlyph(path, glyph, local * m, depth + 1);
                if ((flags & 0x20) == 0) break;
            }
        }

        /// <summary>
        /// Signed fixed point with 14 fraction bits: 16384 is 1.0 and -8192 is -0.5.
        /// </summary>
        float F2Dot14(int o) => S16(o) / 16384f;
        int U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(_d.AsSpan(o));
        int S16(int o) => BinaryPrimitives.ReadInt16BigEndian(_d.AsSpan(o));
    }
}
