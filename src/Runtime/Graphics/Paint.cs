using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>One colour stop of a gradient: position 0..1 along the gradient and its colour.</summary>
    public readonly struct GradientStop
    {
        public readonly float position;
        public readonly Color color;

        public GradientStop(float position, Color color)
        {
            this.position = position;
            this.color = color;
        }
    }

    public enum GradientSpread { Pad, Repeat, Reflect }

    /// <summary>
    /// What a <see cref="Canvas"/> fills with: a solid colour, or a linear or radial gradient given in canvas
    /// units (the canvas transform at the time of drawing applies to the gradient too).
    /// </summary>
    public sealed class Paint
    {
        internal enum Kind { Solid, Linear, Radial }

        internal readonly Kind kind;
        internal readonly Vector4 solid;          // premultiplied
        internal readonly Vector2 p0, p1;         // linear: start/end; radial: centre/focal
        internal readonly float radius;
        internal readonly Vector2 radialScale = Vector2.One;
        internal GradientSpread spread;
        internal readonly Vector4[] lut;          // premultiplied, 256 entries

        /// <summary>Multiplies the paint's alpha; lets one gradient be drawn faded.</summary>
        public float opacity = 1f;

        Paint(Color c)
        {
            kind = Kind.Solid;
            solid = Premultiply(c);
        }

        Paint(Kind kind, Vector2 p0, Vector2 p1, float radius, Vector2 radialScale, GradientStop[] stops, GradientSpread spread)
        {
            if (stops == null || stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop");
            this.kind = kind;
            this.p0 = p0;
            this.p1 = p1;
            this.radius = MathF.Max(radius, 1e-4f);
            this.radialScale = radialScale;
            this.spread = spread;
            lut = BuildLut(stops);
        }

        public static implicit operator Paint(Color c) => new(c);

        public static Paint Solid(Color c) => new(c);

        public static Paint Linear(float x0, float y0, float x1, float y1, params GradientStop[] stops) =>
            new(Kind.Linear, new Vector2(x0, y0), new Vector2(x1, y1), 1, Vector2.One, stops, GradientSpread.Pad);

        /// <summary>Two-colour linear gradient from (x0, y0) to (x1, y1).</summary>
        public static Paint Linear(float x0, float y0, float x1, float y1, Color from, Color to) =>
            Linear(x0, y0, x1, y1, new GradientStop(0, from), new GradientStop(1, to));

        /// <summary>Radial gradient around (cx, cy); stop 0 at the centre, stop 1 at <paramref name="r"/>.</summary>
        public static Paint Radial(float cx, float cy, float r, params GradientStop[] stops) =>
            new(Kind.Radial, new Vector2(cx, cy), new Vector2(cx, cy), r, Vector2.One, stops, GradientSpread.Pad);

        public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
            Radial(cx, cy, r, new GradientStop(0, inner), new GradientStop(1, outer));

        /// <summary>Elliptical radial gradient with radii (rx, ry); the brightest point may sit off centre at the focus.</summary>
        public static Paint RadialEllipse(float cx, float cy, float rx, float ry, float fx, float fy, params GradientStop[] stops) =>
            new(Kind.Radial, new Vector2(cx, cy), new Vector2(fx, fy), rx, new Vector2(1, rx / MathF.Max(ry, 1e-4f)), stops, GradientSpread.Pad);

        public Paint WithSpread(GradientSpread s)
        {
            if (kind == Kind.Solid) return this;
            var copy = (Paint)MemberwiseClone();
            copy.spread = s;
            return copy;
        }

        /// <summary>Premultiplied colour of the paint at a point in canvas units.</summary>
        internal Vector4 Sample(Vector2 p)
        {
            if (kind == Kind.Solid) return solid;
            float t;
            if (kind == Kind.Linear)
            {
                var d = p1 - p0;
                float len2 = d.LengthSquared();
                t = len2 < 1e-12f ? 0 : Vector2.Dot(p - p0, d) / len2;
            }
            else if (p0 == p1)
            {
                t = ((p - p0) * radialScale).Length() / radius;
            }
            else
            {
                // Focal radial: t where the point lies on the circle of radius t·r around the centre,
                // measured along the ray from the focus.
                var f = (p1 - p0) * radialScale;
                var q = (p - p0) * radialScale;
                var dir = q - f;
                float a = dir.LengthSquared();
                if (a < 1e-12f) t = 0;
                else
                {
                    float b = 2 * Vector2.Dot(f, dir);
                    float c = f.LengthSquared() - radius * radius;
                    float disc = MathF.Max(0, b * b - 4 * a * c);
                    float s = (-b + MathF.Sqrt(disc)) / (2 * a); // where the ray meets the outer circle
                    t = s <= 1e-6f ? 1 : 1 / s;
                }
            }
            t = spread switch
            {
                GradientSpread.Repeat => t - MathF.Floor(t),
                GradientSpread.Reflect => 1 - MathF.Abs((t % 2 + 2) % 2 - 1),
                _ => Math.Clamp(t, 0, 1),
            };
            return lut[(int)(t * 255 + 0.5f)];
        }

        internal static Vector4 Premultiply(Color c)
        {
            var v = ColorMath.ToVector(c);
            return new Vector4(v.X * v.W, v.Y * v.W, v.Z * v.W, v.W);
        }

        static Vector4[] BuildLut(GradientStop[] stops)
        {
            var sorted = stops.OrderBy(s => s.position).ToArray();
            var lut = new Vector4[256];
            for (int i = 0; i < 256; i++)
            {
                float t = i / 255f;
                Vector4 c;
                if (t <= sorted[0].position) c = Premultiply(sorted[0].color);
                else if (t >= sorted[^1].position) c = Premultiply(sorted[^1].color);
                else
                {
                    int k = 1;
                    while (sorted[k].position < t) k++;
                    var a = sorted[k - 1];
                    var b = sorted[k];
                    float span = b.position - a.position;
                    float u = span <= 0 ? 1 : (t - a.position) / span;
                    // Interpolating premultiplied colours keeps fades to transparent from turning grey.
                    c = Vector4.Lerp(Premultiply(a.color), Premultiply(b.color), u);
                }
                lut[i] = c;
            }
            return lut;
        }
    }
}
