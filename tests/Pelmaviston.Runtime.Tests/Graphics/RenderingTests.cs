/*
 * Checks the batches and vertices that Rendering.BuildFrame produces, without drawing pixels. A
 * typical test sets up a scene, calls Engine.Step, then reads _list through Order or VerticesOf,
 * both of which build the frame again. Expected numbers assume a 720 × 1280 canvas: widgets are
 * placed from its centre with y up, while vertices and scissors count from the top left with y
 * down. A world unit is 100 pixels until a test changes the camera. The mapping tests for window,
 * canvas and world need no frame and call the conversions directly.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Pelmaviston.Runtime.Tests.UI;

namespace Pelmaviston.Runtime.Tests.Graphics
{
    public class RenderingTests : UITest
    {
        readonly DrawList _list = new();

        static Texture Tex(string name) => new(new Bitmap(10, 10), name);

        /// <summary>
        /// At 100 pixels per unit the default sprite is one world unit wide. Each call makes a new
        /// texture with the sprite's name, and the tests find the batch by that name.
        /// </summary>
        static Sprite SpriteOf(string name, int px = 100) => Sprite.Create(new Texture(new Bitmap(px, px), name), 100, name);

        string[] Order()
        {
            Rendering.BuildFrame(_list);
            return _list.Batches.Select(b => b.texture?.name ?? "-").ToArray();
        }

        /// <summary>
        /// As an iterator this builds the frame only when its result is enumerated, and again on
        /// each enumeration. Callers that need several figures call ToArray first, so that all of
        /// them come from one frame.
        /// </summary>
        IEnumerable<DrawVertex> VerticesOf(string texture)
        {
            Rendering.BuildFrame(_list);
            var v = _list.Vertices.ToArray();
            foreach (var b in _list.Batches.Where(b => b.texture?.name == texture))
                for (int i = b.firstVertex; i < b.firstVertex + b.vertexCount; i++) yield return v[i];
        }

        /// <summary>
        /// Reads the vertices as a triangle list, three to a triangle, and adds up half the
        /// absolute cross product of two sides. Winding therefore doesn't matter, but overlapping
        /// triangles would count twice.
        /// </summary>
        static float Area(IEnumerable<DrawVertex> vs)
        {
            var v = vs.ToArray();
            float a = 0;
            for (int i = 0; i + 2 < v.Length; i += 3)
            {
                var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
                a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
            }
            return a;
        }

        [Fact]
        public void World_draws_by_layer_then_order_then_hierarchy_and_the_ui_after_it_by_panel_and_depth()
        {
            SortingLayers.Define("Back", "Default", "Front");
            SpriteRenderer Add(string name, string layer, int order)
            {
                var r = new GameObject(name).AddComponent<SpriteRenderer>();
                r.sprite = SpriteOf(name);
                r.sortingLayer = layer;
                r.sortingOrder = order;
                return r;
            }
            Add("front", "Front", -5);
            Add("default-2", "Default", 2);
            Add("default-1a", "Default", 1);
            Add("default-1b", "Default", 1);
            Add("back", "Back", 50);
            // This layer isn't defined. It must sort as Default does, so order 0 puts it ahead of
            // the two sprites with order 1.
            Add("unknown-layer", "Nope", 0);

            var top = new GameObject("Top Panel", Root.transform).AddComponent<UIPanel>();
            top.depth = 10;
            UITexture W(string name, int depth, Transform parent)
            {
                var t = new GameObject(name, parent).AddComponent<UITexture>();
                t.mainTexture = Tex(name);
                t.depth = depth;
                return t;
            }
            // Depth -100 is the lowest of the three widgets, yet this one is drawn last, because
            // the panel's depth of 10 is compared before the widget's own.
            W("top-panel", -100, top.transform);
            W("ui-9", 9, Root.transform);
            W("ui-1", 1, Root.transform);
            Engine.Step();
            Assert.Equal(new[] { "back", "unknown-layer", "default-1a", "default-1b", "default-2", "front", "ui-1", "ui-9", "top-panel" }, Order());
        }

        [Fact]
        public void Clipping_panels_become_screen_scissors_cut_by_their_parents()
        {
            var outer = new GameObject("Outer", Root.transform);
            outer.transform.localPosition = new Vector3(100, 50, 0);
            var po = outer.AddComponent<UIPanel>();
            po.clipping = UIClipping.Clip;
            // The region is a centre in the panel's own space, then a width and height. The outer
            // centre lands at screen (360 + 100, 640 - 50) = (460, 590), and subtracting half the
            // size gives the scissor's top left, (360, 540).
            po.baseClipRegion = new Vector4(0, 0, 200, 100);
            var inner = new GameObject("Inner", outer.transform);
            var pi = inner.AddComponent<UIPanel>();
            pi.clipping = UIClipping.Clip;
            pi.baseClipRegion = new Vector4(100, 0, 200, 40);
            var a = Box("A", 0, 0, 10, 10, outer.transform);
            a.solid = false; a.sprite = SpriteOf("a");
            var b = Box("B", 0, 0, 10, 10, inner.transform);
            b.solid = false; b.sprite = SpriteOf("b");
            Engine.Step();
            Rendering.BuildFrame(_list);
            // ToDictionary throws on a repeated key, so this also requires a single batch per
            // texture.
            var byTex = _list.Batches.ToDictionary(x => x.texture.name, x => x.scissor);
            // Outer: centre (100, 50) in the canvas → screen x 360..560, y 540..640.
            Assert.Equal(new ScissorRect(360, 540, 200, 100), byTex["a"]);
            // Inner: x 460..660 and y 570..610 on screen, cut by the outer one.
            Assert.Equal(new ScissorRect(460, 570, 100, 40), byTex["b"]);
        }

        /// <summary>
        /// Window width and height, expected scale, then the bar at the left and at the top. The
        /// scale is the smaller of width / 720 and height / 1280: a 1440 × 1280 window gives min(2,
        /// 1) = 1, which leaves (1440 - 720) / 2 = 360 on each side.
        /// </summary>
        public static TheoryData<int, int, float, Vector2> Windows => new()
        {
            { 720, 1280, 1f, new Vector2(0, 0) },
            { 1440, 1280, 1f, new Vector2(360, 0) },     // wide: bars left and right
            { 720, 1600, 1f, new Vector2(0, 160) },      // tall: bars top and bottom
            { 360, 640, 0.5f, new Vector2(0, 0) },
        };

        [Theory]
        [MemberData(nameof(Windows))]
        public void The_design_canvas_fits_whole_into_any_window(int w, int h, float scale, Vector2 bars)
        {
            Pelmaviston.Runtime.Screen.SetSize(w, h);
            Assert.Equal(scale, UICamera.Scale);
            var vp = UICamera.Viewport;
            Assert.Equal(((int)bars.X, (int)bars.Y, (int)(720 * scale), (int)(1280 * scale)), (vp.x, vp.y, vp.width, vp.height));
            // The canvas corner (-360, 640) lands on the viewport's top-left; events map back to it.
            var corner = Vector2.Transform(new Vector2(-360, 640), UICamera.VirtualToScreen);
            Assert.Equal(new Vector2(vp.x, vp.y), corner);
            // ScreenToVirtual counts y from the bottom of the window and the viewport counts it
            // from the top, hence h - vp.y.
            var back = UICamera.ScreenToVirtual(new Vector2(vp.x, h - vp.y));
            Assert.Equal(new Vector2(-360, 640), back);
        }

        [Fact]
        public void World_sprites_take_their_size_from_pixels_per_unit_and_the_camera()
        {
            var r = new GameObject("S").AddComponent<SpriteRenderer>();
            r.sprite = SpriteOf("s", 50); // 0.5 units
            r.transform.position = new Vector3(1, 2, 0);
            r.transform.localScale = new Vector3(2, 2, 1);
            Engine.Step();
            var v = VerticesOf("s").ToArray();
            float x0 = v.Min(p => p.position.X), x1 = v.Max(p => p.position.X);
            float y0 = v.Min(p => p.position.Y), y1 = v.Max(p => p.position.Y);
            // 100 screen pixels per unit: one unit wide, centred 100 px right and 200 px up from the centre.
            Assert.Equal((410f, 510f, 390f, 490f), (x0, x1, y0, y1));
            WorldCamera.transform.position = new Vector3(1, 2, 0);
            WorldCamera.orthographicSize = 3.2f;                        // zoom in twice
            // No Engine.Step comes before this, so BuildFrame itself must notice the moved camera.
            // At 200 pixels per unit the sprite is 200 wide around the centre, from 260 to 460.
            v = VerticesOf("s").ToArray();
            Assert.Equal((260f, 460f), (v.Min(p => p.position.X), v.Max(p => p.position.X)));
        }

        /// <summary>
        /// Method, fill amount, origin and expected share of the area. In most radial rows symmetry
        /// makes the share equal the amount: half of a Radial90 sweep is 45° and cuts the square
        /// along its diagonal. The 1/6 row shows that this isn't general: 15° gives a triangle with
        /// legs 1 and tan 15° = 0.268, a share of 0.134 rather than 0.167.
        /// </summary>
        public static TheoryData<FillMethod, float, int, float> Fills => new()
        {
            { FillMethod.Horizontal, 0.3f, 0, 0.3f },
            { FillMethod.Vertical, 0.6f, 1, 0.6f },
            { FillMethod.Radial90, 0.5f, 0, 0.5f },
            { FillMethod.Radial180, 0.5f, 2, 0.5f },
            { FillMethod.Radial90, 1 / 6f, 3, 0.5f * MathF.Tan(MathF.PI / 12) }, // 15° from a corner: a thin triangle
            { FillMethod.Radial360, 0.75f, 2, 0.75f },
            { FillMethod.Radial360, 0.125f, 0, 0.125f },
        };

        [Theory]
        [MemberData(nameof(Fills))]
        public void Filled_sprites_cover_their_fill_amount_of_the_rectangle(FillMethod method, float amount, int origin, float share)
        {
            // A square widget, so the expected areas are simple: sweeps from a corner or an edge are not linear in area.
            var s = Box("Fill", 0, 0, 200, 200);
            s.solid = false;
            s.sprite = SpriteOf("fill");
            s.type = UISpriteType.Filled;
            s.fillDirection = method;
            s.fillOrigin = origin;
            s.fillAmount = amount;
            Engine.Step();
            float area = Area(VerticesOf("fill"));
            // The third argument is a tolerance of 400 square pixels, 1% of the widget.
            Assert.Equal(40000 * share, area, 40000 * 0.01);
        }

        [Fact]
        public void Horizontal_fill_crops_the_texture_with_the_rectangle()
        {
            var s = Box("Fill", 0, 0, 200, 100);
            s.solid = false;
            s.sprite = SpriteOf("bar");
            s.type = UISpriteType.Filled;
            // Direction and origin keep their defaults, which must fill from the left. A quarter
            // of 200 is 50, so x runs from 260 to 310, and the texture has to end at the same
            // quarter instead of being squeezed into the smaller rectangle.
            s.fillAmount = 0.25f;
            Engine.Step();
            var v = VerticesOf("bar").ToArray();
            Assert.Equal((260f, 310f), (v.Min(p => p.position.X), v.Max(p => p.position.X)));
            Assert.Equal((0f, 0.25f), (v.Min(p => p.uv.X), v.Max(p => p.uv.X)));
        }

        [Fact]
        public void Nine_slices_keep_their_borders_while_the_middle_stretches()
        {
            var sprite = SpriteOf("frame", 30);
            sprite.border = new Vector4(10, 10, 10, 10);
            var s = Box("Frame", 0, 0, 300, 100);
            s.solid = false;
            s.sprite = sprite;
            s.type = UISpriteType.Sliced;
            Engine.Step();
            var v = VerticesOf("frame").ToArray();
            // Three by three cells of two triangles each, with no vertices shared between them.
            Assert.Equal(9 * 6, v.Length);
            // The widget spans 360 ± 150 and its borders stay 10 pixels wide, so only 220 to 500
            // stretches. Distinct compares exactly, so neighbouring cells must give the same value
            // for a common edge or the list grows beyond four.
            var xs = v.Select(p => p.position.X).Distinct().OrderBy(x => x).ToArray();
            Assert.Equal(new[] { 210f, 220f, 500f, 510f }, xs);
            var us = v.Select(p => p.uv.X).Distinct().OrderBy(x => x).ToArray();
            Assert.Equal(new[] { 0f, 1 / 3f, 2 / 3f, 1f }, us.Select(u => MathF.Round(u, 4)).ToArray(), new FloatNear(1e-3f));
        }

        [Fact]
        public void Panel_alpha_fades_every_widget_below_it()
        {
            var panel = Root.GetComponent<UIPanel>();
            var inner = new GameObject("Inner", Root.transform).AddComponent<UIPanel>();
            var s = Box("Faded", 0, 0, 10, 10, inner.transform);
            s.solid = false; s.sprite = SpriteOf("faded");
            s.alpha = 0.8f;
            panel.alpha = 0.5f;
            inner.alpha = 0.5f;
            Engine.Step();
            Assert.All(VerticesOf("faded"), p => Assert.Equal(51, p.a)); // 0.8 × 0.5 × 0.5
            panel.alpha = 0;
            // A panel faded to zero must give no vertices at all, not transparent ones, and
            // BuildFrame must see the change without another step.
            Assert.Empty(VerticesOf("faded"));
        }

        [Fact]
        public void One_texture_in_a_row_is_one_draw_call()
        {
            var shared = SpriteOf("shared");
            for (int i = 0; i < 50; i++)
            {
                var s = Box("S" + i, i, 0, 10, 10);
                s.solid = false;
                s.sprite = shared;
            }
            // The higher depth places this after all fifty; drawn among them, it would split their
            // batch.
            var other = Box("Other", 0, 0, 10, 10, depth: 1);
            other.solid = false; other.sprite = SpriteOf("other");
            Engine.Step();
            Assert.Equal(new[] { "shared", "other" }, Order());
        }

        [Fact]
        public void Lines_are_strips_of_their_width_with_colours_along_them()
        {
            var line = new GameObject("Line").AddComponent<LineRenderer>();
            line.texture = Tex("line");
            // On screen the path goes from (360, 640) right to (460, 640), then up to (460, 540).
            line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
            line.startWidth = line.endWidth = 0.2f;
            line.startColor = Color.red;
            line.endColor = Color.blue;
            Engine.Step();
            var v = VerticesOf("line").ToArray();
            Assert.Equal(12, v.Length); // two segments, two triangles each
            // 100 px per unit: the first segment runs 360..470 px wide (mitred corner) and 20 px tall.
            var first = v.Take(6).ToArray();
            Assert.Equal((630f, 650f), (first.Min(p => p.position.Y), first.Max(p => p.position.Y)));
            Assert.Equal(360f, first.Min(p => p.position.X), 3);
            Assert.Equal(470f, first.Max(p => p.position.X), 3);
            // A mitre lengthens one edge by as much as it shortens the other: the first segment is
            // 110 long outside and 90 inside, so its area is still 100 × 20.
            Assert.Equal(2 * 100 * 20, Area(v), 1); // each segment a trapezoid between its mitres
            Assert.Equal((255, 0), (v[0].r, v[0].b));
            Assert.All(v.Where(p => p.position.Y < 541), p => Assert.Equal((0, 255), (p.r, p.b))); // the far end
            var mid = v.Where(p => MathF.Abs(p.position.X - 470) < 0.01f && MathF.Abs(p.position.Y - 650) < 0.01f).First(); // the outer corner
            Assert.InRange(mid.r, 126, 129); // half-way along the length
        }

        [Fact]
        public void World_and_screen_points_map_back_and_forth()
        {
            WorldCamera.transform.position = new Vector3(3, -2, 0);
            WorldCamera.orthographicSize = 5;
            foreach (var w in new[] { new Vector3(3, -2, 0), new Vector3(0, 0, 0), new Vector3(-1.5f, 4.25f, 0) })
            {
                var s = WorldCamera.WorldToScreenPoint(w);
                var back = WorldCamera.ScreenToWorldPoint(s);
                Assert.Equal(w.X, back.X, 3);
                Assert.Equal(w.Y, back.Y, 3);
            }
            Assert.Equal(new Vector2(360, 640), WorldCamera.WorldToScreenPoint(new Vector3(3, -2, 0)));
            // These points count y from the bottom, unlike the frame's vertices: one unit above
            // the camera is 768 here, where a vertex would have 512.
            Assert.Equal(640 + 128, WorldCamera.WorldToScreenPoint(new Vector3(3, -1, 0)).Y, 3); // 1280 / 10 px per unit, y up
        }

        /// <summary>
        /// Treats floats within a tolerance as equal when lists are compared. The hash is constant
        /// because values that compare as equal must also hash alike, which the hashes of two
        /// nearby floats would not.
        /// </summary>
        sealed class FloatNear : IEqualityComparer<float>
        {
            readonly float _eps;
            public FloatNear(float eps) => _eps = eps;
            public bool Equals(float a, float b) => MathF.Abs(a - b) <= _eps;
            public int GetHashCode(float f) => 0;
        }
    }
}
