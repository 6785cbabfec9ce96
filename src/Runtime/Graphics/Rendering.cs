/*
 * Fills a DrawList with one frame, the world first and the UI roots over it. BuildFrame hands one
 * DrawContext to DrawWorld and then to DrawUI for each root; both set its matrix, scale, alpha and
 * scissor before they draw. OrderUI decides the back-to-front order for DrawUI as well as for
 * OrderedWidgets, so the two agree. Draw calls go through Guard, which keeps one failing component
 * from ending the frame unless strict exceptions are on.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Builds a frame: the world through <see cref="Camera.main"/> (renderers by sorting layer, order and
    /// hierarchy), then each UI root through the UI camera (by panel depth, widget depth, hierarchy), with
    /// clipping panels as scissor rectangles. The window executes the list; tests inspect it.
    /// </summary>
    public static class Rendering
    {
        /// <summary>The last frame's draw calls and vertices, for the on-screen readout and benchmarks.</summary>
        public static int lastDrawCalls { get; private set; }
        public static int lastVertexCount { get; private set; }

        /// <summary>
        /// Sort record for both passes: the world compares layer, order and seq, the UI panelDepth,
        /// panelSeq, order and seq. Fields a pass does not use stay at zero.
        /// </summary>
        struct Item
        {
            public Component drawable;
            public int layer, order, panelDepth, panelSeq, seq;
            public UIPanel panel;
        }

        /// <summary>
        /// Reused by DrawWorld from frame to frame; OrderUI builds a new list per call instead.
        /// </summary>
        static readonly List<Item> _items = new();

        static Rendering()
        {
            // An engine reset forgets the reported widgets, and -1000 lies far enough back for a
            // check at frame 0 to run at once.
            Engine.resetting += () => { _warnedStray.Clear(); _lastStrayCheck = -1000; };
        }

        /// <summary>
        /// Without a main camera the fallback colour applies.
        /// </summary>
        public static Color BackgroundColor => Camera.main?.backgroundColor ?? new Color(0.08f, 0.09f, 0.14f, 1);

        static readonly HashSet<int> _warnedStray = new();
        static int _lastStrayCheck = -1000;

        public static void BuildFrame(DrawList list)
        {
            WarnAboutStrayWidgets();
            list.Clear();
            var ctx = new DrawContext(list);
            DrawWorld(ctx);
            foreach (var root in GameObject.FindAll<UIRoot>()) DrawUI(ctx, root);
            // Leaves the list without a clip, whatever the last root used.
            list.Scissor = null;
            lastDrawCalls = list.DrawCalls;
            lastVertexCount = list.VertexCount;
        }

        static void DrawWorld(DrawContext ctx)
        {
            var cam = Camera.main;
            // No main camera means no world, but BuildFrame still goes on to the UI.
            if (cam == null) return;
            _items.Clear();
            int seq = 0;
            foreach (var r in GameObject.FindAll<Renderer>())
            {
                // Renderers below a UI root belong to DrawUI and would otherwise appear twice.
                if (UIRoot.Of(r.transform) != null) continue;
                _items.Add(new Item { drawable = r, layer = SortingLayers.IndexOf(r.sortingLayer), order = r.sortingOrder, seq = seq++ });
            }
            // List.Sort does not keep the order of equal items, so seq decides ties; without it,
            // overlapping renderers could swap places between frames.
            _items.Sort((a, b) => a.layer != b.layer ? a.layer.CompareTo(b.layer) : a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
            ctx.worldToScreen = cam.worldToScreenMatrix;
            ctx.pixelsPerUnit = cam.pixelsPerUnit;
            ctx.alpha = 1;
            // World drawables have no panel, so they start unclipped and at full alpha.
            ctx.list.Scissor = null;
            foreach (var it in _items)
            {
                var r = (Renderer)it.drawable;
                ctx.SetObject(r.transform);
                Guard(() => r.Draw(ctx), r);
            }
        }

        /// <summary>
        /// Widgets are drawn only under a <see cref="UIRoot"/>; one placed elsewhere would silently never show,
        /// so say so once per widget (checked every two seconds of steps).
        /// </summary>
        static void WarnAboutStrayWidgets()
        {
            // The absolute difference lets the check also run after the frame counter has jumped
            // back, when a plain difference would be negative.
            if (Math.Abs(Time.frameCount - _lastStrayCheck) < 120) return;
            _lastStrayCheck = Time.frameCount;
            foreach (var w in GameObject.FindAll<UIWidget>())
                if (UIRoot.Of(w.transform) == null && _warnedStray.Add(w.GetInstanceID()))
                    Log.Warning($"widget \"{w.name}\" is not under a UIRoot and is not drawn");
        }

        /// <summary>Everything drawn under a UI root, back to front: by panel depth, panel, depth, hierarchy.</summary>
        static List<Item> OrderUI(UIRoot root)
        {
            var items = new List<Item>();
            var panelSeq = new Dictionary<UIPanel, int>();
            int seq = 0;
            // Items get seq in the order this search returns them, which serves as the last sort
            // key.
            foreach (var c in root.GetComponentsInChildren<Component>())
            {
                int depth;
                // Widget depth and renderer sorting order share one scale here, so a renderer can
                // sit between two widgets of a panel.
                if (c is UIWidget w) depth = w.depth;
                else if (c is Renderer r) depth = r.sortingOrder;
                else continue;
                if (!c.isActiveAndEnabled) continue;
                var panel = c.GetComponentInParent<UIPanel>();
                int ps = 0;
                // Panels are numbered as they first appear, which keeps panels of equal depth
                // apart: with A before B, a widget of depth 9 in A still draws before one of depth
                // 1 in B. Without a panel both panel keys are 0.
                if (panel != null && !panelSeq.TryGetValue(panel, out ps)) { ps = panelSeq.Count; panelSeq[panel] = ps; }
                items.Add(new Item { drawable = c, panel = panel, panelDepth = panel?.depth ?? 0, panelSeq = ps, order = depth, seq = seq++ });
            }
            items.Sort((a, b) =>
                a.panelDepth != b.panelDepth ? a.panelDepth.CompareTo(b.panelDepth)
                : a.panelSeq != b.panelSeq ? a.panelSeq.CompareTo(b.panelSeq)
                : a.order != b.order ? a.order.CompareTo(b.order)
                : a.seq.CompareTo(b.seq));
            return items;
        }

        /// <summary>The widgets under a UI root in drawing order (back to front).</summary>
        public static List<UIWidget> OrderedWidgets(UIRoot root)
        {
            // Also holds widgets that DrawUI then skips because their panel is fully transparent
            // or clipped to nothing.
            var result = new List<UIWidget>();
            foreach (var it in OrderUI(root))
                if (it.drawable is UIWidget w) result.Add(w);
            return result;
        }

        static void DrawUI(DrawContext ctx, UIRoot root)
        {
            var items = OrderUI(root);
            // System.Numerics applies the left matrix first, so a point goes from world to root
            // space and then to the screen. This cancels the root's own transform: moving the root
            // does not move its widgets on screen.
            Matrix3x2.Invert(root.transform.localToWorldMatrix, out var rootInv);
            ctx.worldToScreen = rootInv * UICamera.VirtualToScreen;
            ctx.pixelsPerUnit = UICamera.Scale;
            // Both caches last for this call only, since panels may move or fade before the next
            // frame.
            var scissors = new Dictionary<UIPanel, ScissorRect?>();
            var alphas = new Dictionary<UIPanel, float>();
            foreach (var it in items)
            {
                ctx.list.Scissor = it.panel == null ? null : ScissorOf(it.panel, ctx.worldToScreen, scissors);
                // A null scissor matches neither pattern, so unclipped items pass; an empty one
                // skips the draw.
                if (ctx.list.Scissor is { width: <= 0 } or { height: <= 0 }) continue;
                ctx.alpha = it.panel == null ? 1 : alphas.TryGetValue(it.panel, out var a) ? a : alphas[it.panel] = it.panel.finalAlpha;
                if (ctx.alpha <= 0) continue;
                ctx.SetObject(it.drawable.transform);
                if (it.drawable is UIWidget w) Guard(() => w.OnFill(ctx), w);
                else { var r = (Renderer)it.drawable; Guard(() => r.Draw(ctx), r); }
            }
            ctx.list.Scissor = null;
        }

        /// <summary>The screen scissor of a panel: its clip rectangle's screen bounds, cut by its parents'.</summary>
        internal static ScissorRect? ScissorOf(UIPanel panel, Matrix3x2 worldToScreen, Dictionary<UIPanel, ScissorRect?> cache)
        {
            // A cached null means known to be unclipped, which TryGetValue tells apart from a
            // panel not yet worked out.
            if (cache.TryGetValue(panel, out var known)) return known;
            var parent = panel.parentPanel;
            // The parent comes first, so an unclipped panel inherits its parent's scissor and a
            // clipping one can only narrow it.
            ScissorRect? result = parent == null ? null : ScissorOf(parent, worldToScreen, cache);
            if (panel.clipping == UIClipping.Clip)
            {
                var m = panel.transform.localToWorldMatrix * worldToScreen;
                var r = panel.clipRect;
                var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
                var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
                // The transform may flip an axis, so min and max put the corners in order.
                // Rounding edges rather than sizes lets neighbouring clips meet without a gap:
                // 10.4 to 20.6 becomes 10 to 21, width 11.
                int x0 = (int)MathF.Round(MathF.Min(a.X, b.X)), y0 = (int)MathF.Round(MathF.Min(a.Y, b.Y));
                int x1 = (int)MathF.Round(MathF.Max(a.X, b.X)), y1 = (int)MathF.Round(MathF.Max(a.Y, b.Y));
                var own = new ScissorRect(x0, y0, x1 - x0, y1 - y0);
                result = result == null ? own : result.Value.Intersect(own);
            }
            cache[panel] = result;
            return result;
        }

        /// <summary>
        /// Geometry added before an exception stays in the list. With StrictExceptions set the
        /// filter does not match, and the exception leaves BuildFrame.
        /// </summary>
        static void Guard(Action draw, Component who)
        {
            try { draw(); }
            catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, $"drawing \"{who.name}\""); }
        }
    }
}
