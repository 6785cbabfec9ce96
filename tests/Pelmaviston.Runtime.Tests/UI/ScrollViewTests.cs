/*
 * Checks that a horizontal scroll view follows a drag, keeps its content within its ends and can
 * settle on a chosen child. Each test calls BuildList first, which fills the shared view, panel,
 * content and button fields and steps the engine once. The tests then drag or set the position and
 * compare the content's bounds or a child's place with the panel's clip rectangle, after extra
 * steps where momentum or a spring must die down.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.UI
{
    public class ScrollViewTests : UITest
    {
        UIScrollView _view;
        UIPanel _panel;
        Transform _content;
        readonly List<UIButton> _buttons = new();

        /// <summary>A horizontal list 400 wide showing five 200-wide buttons in a row, the first one centred.</summary>
        void BuildList(bool centre = false)
        {
            var go = new GameObject("List", Root.transform);
            _panel = go.AddComponent<UIPanel>();
            _panel.clipping = UIClipping.Clip;
            _panel.baseClipRegion = new Vector4(0, 0, 400, 100);
            _view = go.AddComponent<UIScrollView>();
            _view.movement = UIScrollView.Movement.Horizontal;
            _content = new GameObject("Content", go.transform).transform;
            // With items centred 200 apart, this puts Item0 from -200 to 0, its left edge on the
            // clip's left edge. The row ends at 800, so 600 px of it can be scrolled into the 400
            // px window.
            _content.localPosition = new Vector3(-100, 0, 0);
            for (int i = 0; i < 5; i++)
            {
                var b = Box("Item" + i, i * 200, 0, 200, 80, _content);
                _buttons.Add(b.gameObject.AddComponent<UIButton>());
            }
            if (centre) _content.gameObject.AddComponent<UICenterOnChild>();
            Engine.Step();
        }

        [Fact]
        public void Dragging_moves_the_content_not_the_window_and_cancels_the_click()
        {
            BuildList();
            int clicks = 0;
            _buttons[0].onClick.Add(() => clicks++);
            Drag(new Vector2(0, 0), new Vector2(-10, 0), new Vector2(-60, 0), new Vector2(-110, 0));
            Assert.Equal(0, clicks);
            float x = _view.transform.localPosition.X;
            Assert.True(x <= -110, $"moved to {x}"); // the drag, then some momentum
            // The clip moved the other way, so it stays where it was on screen.
            Assert.Equal(-x, _panel.clipOffset.X, 1);
            Engine.RunSteps(120);
            // Once still, a click on the item where it now is counts again.
            var at = _buttons[1].transform.position;
            // Momentum makes the resting place hard to predict, so click points are read from the
            // transforms. These two land on Item1 and Item2, and the counter belongs to Item0, so
            // it must stay at 0.
            Click(at.X, at.Y);
            Click(at.X + 200, at.Y);
            Assert.Equal(0, clicks);
            var first = _buttons[0].transform.position;
            // Item0's centre is inside the window only to the right of the clip's left edge at
            // -200, so the click is tried only then.
            if (first.X > -200) { Click(first.X, first.Y); Assert.Equal(1, clicks); }
        }

        [Fact]
        public void Content_dragged_past_its_end_springs_back_inside()
        {
            BuildList();
            Drag(new Vector2(0, 0), new Vector2(10, 0), new Vector2(90, 0), new Vector2(170, 0));
            // The row starts at its left end, so a shift to the right is already past the limit.
            Assert.True(_view.transform.localPosition.X > 0, "rubber band let it past the start");
            Engine.RunSteps(180);
            // Back with the first item's left edge on the clip's left edge.
            var (min, _) = _view.bounds;
            Assert.Equal(_panel.clipRect.xMin, min.X, 1);
        }

        [Fact]
        public void Drag_amount_and_reset_scroll_to_either_end()
        {
            BuildList();
            // The bounds are read with no engine step in between, so this call and ResetPosition
            // must move the content at once and not by a spring.
            _view.SetDragAmount(1, 0);
            var (min, max) = _view.bounds;
            Assert.Equal(_panel.clipRect.xMax, max.X, 1);
            _view.ResetPosition();
            (min, _) = _view.bounds;
            Assert.Equal(_panel.clipRect.xMin, min.X, 1);
        }

        [Fact]
        public void Centring_reports_and_springs_to_the_child_nearest_the_middle()
        {
            BuildList(centre: true);
            var centring = _content.GetComponent<UICenterOnChild>();
            var reported = new List<string>();
            // Set after BuildList, so a centring during its first step would not be recorded.
            centring.onCenter = go => reported.Add(go.name);
            // A slow drag of 330 px to the left leaves item 2 nearest the centre.
            var path = Enumerable.Range(1, 33).Select(i => new Vector2(-i * 10, 0)).ToArray();
            // From the starting layout Item2's centre goes from 300 to about -30, while Item1
            // lands near -230 and Item3 near 170.
            Drag(Vector2.Zero, path);
            Engine.RunSteps(240);
            Assert.Equal(new[] { "Item2" }, reported);
            Assert.Equal("Item2", centring.centeredObject.name);
            var item = _content.GetChild(2);
            // The clip rectangle is in the view's own space, which moves with the scroll, so the
            // item's position is converted to it first.
            var inPanel = _view.transform.InverseTransformPoint(item.position);
            Assert.Equal(_panel.clipRect.center.X, inPanel.X, 1);
        }
    }
}
