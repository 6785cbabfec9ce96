/*
 * Checks how pointer input reaches UI widgets and 2D world colliders, and which press, drag and
 * click events come out. The tests place objects, step the engine once so they are ready to be
 * hit, then inject input through Click or Drag, which step the engine themselves. Handlers on
 * UIEventListener (one object), UICamera (whatever was hit) or a button's onClick record what
 * happened, and the record is compared at the end.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.UI
{
    public class EventTests : UITest
    {
        /// <summary>
        /// UIButton.current is read inside the callback, where it names the button being run. The
        /// box spans 50 by 30 px either side of its centre, so (10, 5) is inside it.
        /// </summary>
        [Fact]
        public void A_click_runs_the_button_once_and_reports_press_and_release_in_order()
        {
            var b = Box("Button", 0, 0);
            var button = b.gameObject.AddComponent<UIButton>();
            var log = new List<string>();
            button.onClick.Add(() => log.Add("click " + UIButton.current.name));
            UIEventListener.Get(b.gameObject).onPress += (go, down) => log.Add($"press {down}");
            Engine.Step();
            Click(10, 5);
            Assert.Equal(new[] { "press True", "press False", "click Button" }, log);
        }

        /// <summary>
        /// The press handler gets null when nothing is hit, and the down filter drops releases, so
        /// seen gains one entry per click. Back reaches 100 px from the centre and Front 50, so
        /// (80, 80) is on Back alone. The circle's 0.5 unit radius is 50 px, so a press 60 px above
        /// its centre misses.
        /// </summary>
        [Fact]
        public void Front_most_widget_takes_the_press_and_ui_beats_the_world()
        {
            var back = Box("Back", 0, 0, 200, 200, depth: 1);
            var front = Box("Front", 0, 0, 100, 100, depth: 5);
            var world = new GameObject("Piece");
            world.transform.position = new Vector3(2.5f, 0, 0); // 250 px right of centre
            world.AddComponent<CircleCollider2D>().radius = 0.5f;
            var label = Box("Label only", -250, 0, 120, 120);
            label.raycastTarget = false;
            var seen = new List<string>();
            UICamera.onPress += (go, down) => { if (down) seen.Add(go?.name ?? "nothing"); };
            Engine.Step();

            Click(0, 0);      // both widgets: the deeper one is in front
            Click(80, 80);    // only the back one
            Click(250, 0);    // no widget: the world collider
            Click(250, 60);   // outside the circle: nothing
            Click(-250, 0);   // a widget that does not take presses lets it through to nothing
            front.depth = 0;
            Click(0, 0);      // now the back one is in front
            Assert.Equal(new[] { "Front", "Back", "Piece", "nothing", "nothing", "Back" }, seen);
        }

        [Fact]
        public void World_press_under_a_ui_widget_is_blocked()
        {
            var piece = new GameObject("Piece");
            piece.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
            int worldPresses = 0;
            UIEventListener.Get(piece).onPress += (_, down) => { if (down) worldPresses++; };
            Engine.Step();
            // The 1 by 1 unit collider covers 100 by 100 px, so this click proves it can be hit
            // before the dialog covers it.
            Click(0, 0);
            Assert.Equal(1, worldPresses);
            Box("Dialog", 0, 0, 300, 300);
            Engine.Step();
            Click(0, 0);
            Assert.Equal(1, worldPresses);
        }

        [Fact]
        public void Drag_events_report_screen_deltas_with_y_up_and_the_last_event_position()
        {
            var b = Box("Piece", 0, 0, 200, 200);
            var deltas = new List<Vector2>();
            var positions = new List<Vector2>();
            var l = UIEventListener.Get(b.gameObject);
            int starts = 0, ends = 0, clicks = 0;
            l.onDragStart += _ => starts++;
            l.onDragEnd += _ => ends++;
            l.onClick += _ => clicks++;
            l.onDrag += (_, d) => { deltas.Add(d); positions.Add(UICamera.lastEventPosition); };
            Engine.Step();
            // Two pixels is below the drag threshold; then up 20 and right 40.
            Drag(new Vector2(0, 0), new Vector2(0, 2), new Vector2(0, 22), new Vector2(40, 22));
            // The 2 px move raises no drag and is not carried into the next delta, which is
            // therefore 20 and not 22. Event positions count up from the bottom of the screen:
            // canvas y 22 is 618 px down, or 1280 - 618 = 662 up.
            Assert.Equal(new[] { new Vector2(0, 20), new Vector2(40, 0) }, deltas);
            Assert.Equal(new Vector2(360 + 40, 640 + 22), positions[^1]);
            Assert.Equal((1, 1), (starts, ends));
            Assert.Equal(0, clicks); // it moved too far to be a click
        }

        [Fact]
        public void A_release_away_from_the_pressed_object_is_not_a_click()
        {
            var a = Box("A", -200, 0);
            var b = Box("B", 200, 0);
            var clicked = new List<string>();
            UICamera.onClick += go => clicked.Add(go.name);
            // The drag covers 400 px, so a threshold of 1000 stops distance from ruling out the
            // click; only the change of object can.
            UICamera.clickThreshold = 1000;
            Engine.Step();
            Drag(new Vector2(-200, 0), new Vector2(200, 0));
            Assert.Empty(clicked);
            Click(200, 0);
            Assert.Equal(new[] { "B" }, clicked);
        }

        [Fact]
        public void Disabled_buttons_ignore_clicks_and_handler_faults_do_not_stop_other_handlers()
        {
            var b = Box("Button", 0, 0);
            var button = b.gameObject.AddComponent<UIButton>();
            int runs = 0;
            button.onClick.Add(() => runs++);
            Engine.Step();
            button.isEnabled = false;
            Click(0, 0);
            Assert.Equal(0, runs);
            button.isEnabled = true;
            // With strict exceptions off, the throw in the UICamera handler must not keep the
            // button's own callback from running.
            Engine.StrictExceptions = false;
            UICamera.onClick += _ => throw new InvalidOperationException("faulty handler");
            Click(0, 0);
            Assert.Equal(1, runs);
        }

        [Fact]
        public void Pressing_a_button_scales_it_down_and_releasing_restores_it()
        {
            var b = Box("Button", 0, 0);
            b.gameObject.AddComponent<UIButton>();
            Engine.Step();
            // Press and release are injected separately because Click puts both ahead of one step,
            // leaving no time to see the held scale.
            Input.InjectPointerDown(Screen(0, 0));
            Engine.RunSteps(20);
            Assert.Equal(0.92f, b.transform.localScale.X, 2);
            Input.InjectPointerUp(Screen(0, 0));
            Engine.RunSteps(20);
            Assert.Equal(1f, b.transform.localScale.X, 3);
            // Between presses the button leaves its scale to others (a punch, a throb).
            Tween.Scale(b.transform, 2f, 0.1f);
            // The 0.1 s tween ends well within these steps, so a scale still at 2 shows that the
            // idle button does not pull it back to 1.
            Engine.RunSteps(20);
            Assert.Equal(2f, b.transform.localScale.X, 3);
        }

        [Fact]
        public void Clipped_widgets_cannot_be_hit_outside_their_panel()
        {
            var clip = new GameObject("Clip", Root.transform);
            var panel = clip.AddComponent<UIPanel>();
            panel.clipping = UIClipping.Clip;
            // The region is centre x, centre y, width and height. It reaches 100 px sideways while
            // Row reaches 300, so x = 250 is on the widget but outside the window.
            panel.baseClipRegion = new Vector4(0, 0, 200, 100);
            var inside = Box("Row", 0, 0, 600, 40, clip.transform);
            var seen = new List<string>();
            UICamera.onPress += (go, down) => { if (down) seen.Add(go?.name ?? "nothing"); };
            Engine.Step();
            Click(50, 0);
            Click(250, 0);
            Assert.Equal(new[] { "Row", "nothing" }, seen);
        }
    }
}
