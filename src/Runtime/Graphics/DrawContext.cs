using System.Numerics;

namespace Pelmaviston.Runtime
{
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>
    /// What a drawable component gets when the frame is built: the draw list, the matrix from its object's
    /// space to screen pixels, and helpers that turn rectangles of a sprite into triangles.
    /// </summary>
    public sealed class DrawContext
    {
        public DrawList list { get; }
        /// <summary>Maps the current object's local space to screen pixels (y down).</summary>
        public Matrix3x2 toScreen;
        /// <summary>Maps world space (the pass's space: world units or UI virtual pixels) to screen pixels.</summary>
        public Matrix3x2 worldToScreen;
        /// <summary>Multiplies the alpha of everything drawn (panel alpha in the UI pass).</summary>
        public float alpha = 1;
        /// <summary>Screen pixels per unit of the pass's space.</summary>
        public float pixelsPerUnit = 1;

        public DrawContext(DrawList list) { this.list = list; }

        internal void SetObject(Transform t) => toScreen = t.localToWorldMatrix * worldToScreen;

        Color Tint(Color c) => alpha >= 1 ? c : new Color(c.r, c.g, c.b, c.a * alpha);

        DrawVertex V(Vector2 local, Vector2 uv, Color c) => new(Vector2.Transform(local, toScreen), uv, c);

        /// <summary>Axis-aligned local rectangle (y up) with the texture region uv (v down: uv.y is the top edge).</summary>
        public void Quad(Texture tex, Rect local, Rect uv, Color color)
        {
            var c = Tint(color);
            if (c.a <= 0) return;
            list.AddQuad(tex,
                V(new Vector2(local.xMin, local.yMax), new Vector2(uv.xMin, uv.yMin), c),
                V(new Vector2(local.xMax, local.yMax), new Vector2(uv.xMax, uv.yMin), c),
                V(new Vector2(local.xMax, local.yMin), new Vector2(uv.xMax, uv.yMax), c),
                V(new Vector2(local.xMin, local.yMin), new Vector2(uv.xMin, uv.yMax), c));
        }

        /// <summary>Quad with four arbitrary local corners (top-left, top-right, bottom-right, bottom-left).</summary>
        public void Quad(Texture tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Rect uv, Color color)
        {
            var c = Tint(color);
            if (c.a <= 0) return;
            list.AddQuad(tex,
                V(tl, new Vector2(uv.xMin, uv.yMin), c), V(tr, new Vector2(uv.xMax, uv.yMin), c),
                V(br, new Vector2(uv.xMax, uv.yMax), c), V(bl, new Vector2(uv.xMin, uv.yMax), c));
        }

        public void Triangle(Texture tex, Vector2 a, Vector2 ua, Color ca, Vector2 b, Vector2 ub, Color cb, Vector2 c, Vector2 uc, Color cc)
        {
            list.AddTriangle(tex, V(a, ua, Tint(ca)), V(b, ub, Tint(cb)), V(c, uc, Tint(cc)));
        }

        /// <summary>
        /// A sprite drawn into a local rectangle: stretched whole, nine-sliced when it has borders and
        /// <paramref name="sliced"/> is set, and cut by a fill amount when <paramref name="fillAmount"/> &lt; 1.
        /// </summary>
        public void Sprite(Sprite sprite, Rect local, Color color, bool flipX = false, bool flipY = false,
            bool sliced = false, float fillAmount = 1, FillMethod fillMethod = FillMethod.Horizontal,
            int fillOrigin = 0, bool fillClockwise = true)
        {
            var tex = sprite?.texture;
            Rect uv = UvRect(sprite);
            if (flipX) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
            if (flipY) uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
            fillAmount = Math.Clamp(fillAmount, 0, 1);
            if (fillAmount <= 0) return;
            if (sliced && sprite != null && sprite.hasBorder && fillAmount >= 1)
            {
                Sliced(sprite, local, uv, color);
                return;
            }
            if (fillAmount >= 1)
            {
                Quad(tex, local, uv, color);
                return;
            }
            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                {
                    // Origin 0 fills from the left, 1 from the right.
                    float w = local.width * fillAmount, uw = uv.width * fillAmount;
                    if (fillOrigin == 0) Quad(tex, new Rect(local.x, local.y, w, local.height), new Rect(uv.x, uv.y, uw, uv.height), color);
                    else Quad(tex, new Rect(local.xMax - w, local.y, w, local.height), new Rect(uv.xMax - uw, uv.y, uw, uv.height), color);
                    break;
                }
                case FillMethod.Vertical:
                {
                    // Origin 0 fills from the bottom, 1 from the top (uv v runs downwards).
                    float h = local.height * fillAmount, uh = uv.height * fillAmount;
                    if (fillOrigin == 0) Quad(tex, new Rect(local.x, local.y, local.width, h), new Rect(uv.x, uv.yMax - uh, uv.width, uh), color);
                    else Quad(tex, new Rect(local.x, local.yMax - h, local.width, h), new Rect(uv.x, uv.y, uv.width, uh), color);
                    break;
                }
                default:
                    Radial(tex, local, uv, color, fillAmount, fillMethod, fillOrigin, fillClockwise);
                    break;
            }
        }

        internal static Rect UvRect(Sprite sprite)
        {
            var tex = sprite?.texture;
            if (tex == null || tex.Width == 0 || tex.Height == 0) return new Rect(0, 0, 1, 1);
            var r = sprite.rect;
            return new Rect(r.x / tex.Width, r.y / tex.Height, r.width / tex.Width, r.height / tex.Height);
        }

        void Sliced(Sprite sprite, Rect local, Rect uv, Color color)
        {
            var tex = sprite.texture;
            var b = sprite.border; // left, bottom, right, top in texture pixels
            float scale = 1;
            // Borders keep their pixel size in local units unless the rectangle is too small for them.
            float bw = b.X + b.Z, bh = b.Y + b.W;
            if (bw > local.width && bw > 0) scale = MathF.Min(scale, local.width / bw);
            if (bh > local.height && bh > 0) scale = MathF.Min(scale, local.height / bh);
            float[] xs = { local.xMin, local.xMin + b.X * scale, local.xMax - b.Z * scale, local.xMax };
            float[] ys = { local.yMin, local.yMin + b.Y * scale, local.yMax - b.W * scale, local.yMax };
            float pw = sprite.rect.width, ph = sprite.rect.height;
            float[] us = { uv.xMin, uv.xMin + uv.width * b.X / pw, uv.xMax - uv.width * b.Z / pw, uv.xMax };
            // v runs downwards: the bottom of the picture is uv.yMax.
            float[] vs = { uv.yMax, uv.yMax - uv.height * b.Y / ph, uv.yMin + uv.height * b.W / ph, uv.yMin };
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                    Quad(tex, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]),
                        Rect.MinMax(us[i], vs[j + 1], us[i + 1], vs[j]), color);
                }
        }

        void Radial(Texture tex, Rect local, Rect uv, Color color, float amount, FillMethod method, int origin, bool clockwise)
        {
            // Angles in degrees counter-clockwise from +x (y up). Each method sweeps the region
            // [lo, lo + sweep] about its centre; clockwise fills eat into it from its high end.
            Vector2 centre;
            float lo, sweep;
            int o = origin & 3;
            switch (method)
            {
                case FillMethod.Radial90: // origin: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right corner
                    centre = o switch
                    {
                        0 => new Vector2(local.xMin, local.yMin),
                        1 => new Vector2(local.xMin, local.yMax),
                        2 => new Vector2(local.xMax, local.yMax),
                        _ => new Vector2(local.xMax, local.yMin),
                    };
                    lo = o switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                    sweep = 90;
                    break;
                case FillMethod.Radial180: // origin: 0 bottom, 1 left, 2 top, 3 right edge
                    centre = o switch
                    {
                        0 => new Vector2(local.center.X, local.yMin),
                        1 => new Vector2(local.xMin, local.center.Y),
                        2 => new Vector2(local.center.X, local.yMax),
                        _ => new Vector2(local.xMax, local.center.Y),
                    };
                    lo = o switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                    sweep = 180;
                    break;
                default: // Radial360, origin: 0 bottom, 1 right, 2 top, 3 left
                    centre = local.center;
                    float start = o switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                    lo = clockwise ? start - 360 : start;
                    sweep = 360;
                    break;
            }
            float total = sweep * amount;
            float a0 = clockwise ? lo + sweep - total : lo;
            float a1 = a0 + total;
            var pts = SweepPoints(local, centre, a0, a1);
            var c = Tint(color);
            if (c.a <= 0) return;
            var uvc = UvAt(local, uv, centre);
            for (int i = 0; i + 1 < pts.Count; i++)
                list.AddTriangle(tex, V(centre, uvc, c), V(pts[i], UvAt(local, uv, pts[i]), c), V(pts[i + 1], UvAt(local, uv, pts[i + 1]), c));
        }

        static Vector2 UvAt(Rect local, Rect uv, Vector2 p)
        {
            float u = (p.X - local.x) / local.width, v = (p.Y - local.y) / local.height;
            return new Vector2(uv.x + u * uv.width, uv.yMax - v * uv.height);
        }

        /// <summary>Points where rays from the centre at angles a0..a1 (degrees, ccw) leave the rectangle, corners included.</summary>
        static List<Vector2> SweepPoints(Rect r, Vector2 c, float a0, float a1)
        {
            var angles = new List<float> { a0 };
            var corners = new[] { new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax), new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin) };
            foreach (var k in corners)
            {
                var d = k - c;
                if (d.LengthSquared() < 1e-8f) continue;
                float a = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
                for (float t = a - 720; t <= a1; t += 360)
                    if (t > a0 && t < a1) angles.Add(t);
            }
            angles.Add(a1);
            angles.Sort();
            var pts = new List<Vector2>(angles.Count);
            foreach (var a in angles) pts.Add(RayToRect(r, c, a));
            return pts;
        }

        static Vector2 RayToRect(Rect r, Vector2 c, float deg)
        {
            float rad = deg * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float t = float.MaxValue;
            if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / d.X);
            if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / d.X);
            if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / d.Y);
            if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
            if (t == float.MaxValue || t < 0) t = 0;
            return c + d * t;
        }
    }
}
