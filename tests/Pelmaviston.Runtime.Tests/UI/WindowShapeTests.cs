/*
 * Drives Screen.SetSize through five window sizes and compares what WorldCamera, UICamera and the
 * anchoring components settle on. The world test reads the cameras straight after the resize,
 * without a frame. The node test builds its nodes under Root, steps the engine, resizes, steps
 * again, and measures the nodes against UICamera.visibleSize.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.UI
{
    /// <summary>
    /// Windows of other shapes than the design: the world keeps the UI's scale and never loses its sides, edge
    /// anchors keep headers and footers at the window's edges, and backdrops cover the letterbox bands.
    /// </summary>
    public class WindowShapeTests : UITest
    {
        /// <summary>
        /// At 540 x 1280 the width decides: 7.2 units across 540 pixels allow at most 75 pixels per
        /// unit, so 17.07 units or more show vertically.
        /// </summary>
        public static TheoryData<int, int> Shapes => new() { { 720, 1280 }, { 720, 1600 }, { 900, 1280 }, { 540, 1280 }, { 1080, 1920 } };

        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_world_and_the_ui_share_one_scale_and_the_design_view_is_always_whole(int w, int h)
        {
            Pelmaviston.Runtime.Screen.SetSize(w, h);
            Assert.Equal(UICamera.Scale * 100, WorldCamera.pixelsPerUnit, 3);
            var visible = new Vector2(w, h) / WorldCamera.pixelsPerUnit;
            Assert.True(visible.X >= 7.2f - 1e-3f && visible.Y >= 12.8f - 1e-3f, $"{visible} cuts into the 7.2 x 12.8 design view");
        }

        [Theory]
        [MemberData(nameof(Shapes))]
        public void Anchored_nodes_keep_their_distance_from_the_window_edge_and_backdrops_cover_it(int w, int h)
        {
            var header = new GameObject("Header", Root.transform);
            header.transform.localPosition = new Vector3(0, 578, 0);
            header.AddComponent<UIAnchor>().side = UIAnchor.Side.Top;
            var footer = new GameObject("Footer", Root.transform);
            footer.transform.localPosition = new Vector3(0, -700, 0);
            footer.AddComponent<UIAnchor>().side = UIAnchor.Side.Bottom;
            var backdrop = Box("Backdrop", 0, 0, 760, 1350);
            backdrop.gameObject.AddComponent<CoverWindow>();
            Engine.Step();

            Pelmaviston.Runtime.Screen.SetSize(w, h);
            Engine.Step();
            var visible = UICamera.visibleSize;
            // Half the 1280 design height is 640, so the header starts 62 below the top edge and
            // must stay there; the footer starts 60 beyond the bottom edge, hence the expected
            // -60.
            Assert.Equal(640 - 578, visible.Y / 2 - header.transform.localPosition.Y, 2);
            Assert.Equal(-700 + 640, footer.transform.localPosition.Y + visible.Y / 2, 2);
            Assert.True(backdrop.width >= visible.X - 0.01f && backdrop.height >= visible.Y - 0.01f, $"{backdrop.localSize} leaves bands in {visible}");
            Assert.Equal(760f / 1350f, backdrop.width / backdrop.height, 3);
        }
    }
}
