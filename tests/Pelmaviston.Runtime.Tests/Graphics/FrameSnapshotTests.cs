using System.Numerics;
using Pelmaviston.Runtime;
using Pelmaviston.Runtime.Tests.UI;

namespace Pelmaviston.Runtime.Tests.Graphics
{
    /// <summary>
    /// The window skips frames that would look like the one on screen: a still scene matches its snapshot, and
    /// every kind of visible change (a move, a colour, new pixels in a texture, another window size or clear
    /// colour, a tween in flight) does not.
    /// </summary>
    public class FrameSnapshotTests : UITest
    {
        readonly DrawList _list = new();
        readonly FrameSnapshot _shown = new();
        readonly SpriteRenderer _piece;
        readonly UISprite _button;

        public FrameSnapshotTests()
        {
            _piece = new GameObject("piece").AddComponent<SpriteRenderer>();
            _piece.sprite = Sprite.Create(new Texture(new Bitmap(64, 64), "piece"), 100, "piece");
            _button = Box("button", 0, -300);
            Show();
        }

        void Show()
        {
            Rendering.BuildFrame(_list);
            _shown.Take(_list, Rendering.BackgroundColor, Pelmaviston.Runtime.Screen.width, Pelmaviston.Runtime.Screen.height);
        }

        bool LooksTheSame()
        {
            Rendering.BuildFrame(_list);
            return _shown.Matches(_list, Rendering.BackgroundColor, Pelmaviston.Runtime.Screen.width, Pelmaviston.Runtime.Screen.height);
        }

        public static TheoryData<string> Changes => new() { "move", "colour", "pixels", "size", "clear colour", "hide", "tween" };

        [Theory]
        [MemberData(nameof(Changes))]
        public void A_visible_change_is_drawn_and_a_still_frame_is_not(string change)
        {
            Engine.RunSteps(30);
            Assert.True(LooksTheSame(), "a still scene should not be drawn again");

            switch (change)
            {
                case "move": _piece.transform.position += new Vector3(0.01f, 0, 0); break;
                case "colour": _button.color = Color.red; break;
                case "pixels":
                    _piece.sprite.texture.Source.SetPixel(3, 3, Color.white);
                    _piece.sprite.texture.Apply();
                    break;
                case "size": Pelmaviston.Runtime.Screen.SetSize(720, 1600); break;
                case "clear colour": WorldCamera.backgroundColor = Color.white; break;
                case "hide": _button.gameObject.SetActive(false); break;
                case "tween": Tween.Scale(_piece.transform, 2f, 0.5f); break;
            }
            Engine.Step();
            Assert.False(LooksTheSame());
            Show();

            // Once the change has settled the screen is still again.
            Engine.RunSteps(40);
            if (change == "tween") Show();
            Engine.Step();
            Assert.True(LooksTheSame());
        }

        [Fact]
        public void Only_the_boxes_around_what_changed_are_drawn_again_at_most_four_of_them()
        {
            var boxes = new List<ScissorRect>();
            // The piece (64 px at 100 px a unit is 0.64 units; the camera shows 12.8 units over 1280 px) moves right.
            _piece.transform.position += new Vector3(1, 0, 0);
            Engine.Step();
            Rendering.BuildFrame(_list);
            _shown.Changed(_list, Rendering.BackgroundColor, 720, 1280, boxes);
            Assert.True(boxes.Any(b => b.Contains(new Vector2(360, 640))) && boxes.Any(b => b.Contains(new Vector2(460, 640))),
                $"{string.Join(" ", boxes)} should cover where it was and where it is");
            Assert.True(boxes.Sum(b => b.width * b.height) < 720 * 1280 / 20, $"{string.Join(" ", boxes)} is far larger than the piece's way");
            Show();

            // Ten small changes all over the screen: merged to a few boxes that still cover every one.
            var dots = Enumerable.Range(0, 10).Select(i => Box("dot" + i, -300 + i * 60, (i % 2 == 0 ? 1 : -1) * (100 + 50 * i), 10, 10)).ToList();
            Engine.Step();
            Rendering.BuildFrame(_list);
            _shown.Changed(_list, Rendering.BackgroundColor, 720, 1280, boxes);
            Assert.InRange(boxes.Count, 1, FrameSnapshot.MaxBoxes);
            foreach (var d in dots)
            {
                var p = d.transform.localPosition;
                var at = Screen(p.X, p.Y);
                Assert.True(boxes.Any(b => b.Contains(at)), $"the dot at {at} is in no box");
            }
        }

        [Theory]
        [InlineData("move")]
        [InlineData("hide")]
        [InlineData("show")]
        public void A_batch_that_spans_the_screen_is_drawn_again_only_where_it_changed(string change)
        {
            // Solid boxes share one texture, so these four corners and the middle one are one batch across the screen.
            var corners = new[] { (-340f, 600f), (340f, 600f), (-340f, -600f), (340f, -600f) }
                .Select((p, i) => Box("corner" + i, p.Item1, p.Item2, 20, 20, depth: 5)).ToList();
            var middle = Box("middle", 0, 0, 20, 20, depth: 5);
            if (change == "show") middle.gameObject.SetActive(false);
            Engine.Step();
            Show();

            switch (change)
            {
                case "move": middle.transform.localPosition += new Vector3(30, 0, 0); break;
                case "hide": middle.gameObject.SetActive(false); break;
                case "show": middle.gameObject.SetActive(true); break;
            }
            Engine.Step();
            Rendering.BuildFrame(_list);
            var boxes = new List<ScissorRect>();
            _shown.Changed(_list, Rendering.BackgroundColor, 720, 1280, boxes);

            Assert.NotEmpty(boxes);
            Assert.True(boxes.Any(b => b.Contains(Screen(change == "move" ? 30 : 0, 0))), $"{string.Join(" ", boxes)} misses the middle box");
            Assert.True(boxes.Sum(b => (long)b.width * b.height) < 100 * 100, $"{string.Join(" ", boxes)} redraws far more than the middle box");
            Assert.DoesNotContain(boxes, b => corners.Any(c => b.Contains(Screen(c.transform.localPosition.X, c.transform.localPosition.Y))));
        }

        [Fact]
        public void A_fading_shade_around_a_hole_marks_the_shade_and_not_the_hole()
        {
            // Four solid strips, one batch, frame the middle of the screen, as a shade around the board does.
            var strips = new[] { (0f, 500f, 720, 280), (-340f, 0f, 40, 720), (340f, 0f, 40, 720), (0f, -500f, 720, 280) }
                .Select((r, i) => Box("strip" + i, r.Item1, r.Item2, r.Item3, r.Item4, depth: 5)).ToList();
            Engine.Step();
            Show();

            foreach (var strip in strips) strip.color = new Color(0, 0, 0, 0.5f);
            Engine.Step();
            Rendering.BuildFrame(_list);
            var boxes = new List<ScissorRect>();
            _shown.Changed(_list, Rendering.BackgroundColor, 720, 1280, boxes);

            foreach (var strip in strips)
                Assert.Contains(boxes, b => b.Contains(Screen(strip.transform.localPosition.X, strip.transform.localPosition.Y)));
            Assert.DoesNotContain(boxes, b => b.Contains(Screen(0, 0)) || b.Contains(Screen(-200, 200)) || b.Contains(Screen(200, -200)));
        }

        [Fact]
        public void A_batch_that_comes_between_others_marks_only_itself()
        {
            // Drawn in this order: the solid boxes, a picture, a solid corner over all.
            UISprite Picture(string name, float x, float y, int depth)
            {
                var p = Box(name, x, y, 40, 40, depth: depth);
                p.solid = false;
                p.sprite = Sprite.Create(new Texture(new Bitmap(8, 8), name), 100, name);
                return p;
            }
            Picture("picture", 300, -500, 10);
            var corner = Box("corner", 340, 600, 20, 20, depth: 20);
            Engine.Step();
            Show();

            // An effect starts between the solid boxes and the picture: a batch of its own texture comes in.
            Picture("effect", 0, 0, 8);
            Engine.Step();
            Rendering.BuildFrame(_list);
            var boxes = new List<ScissorRect>();
            _shown.Changed(_list, Rendering.BackgroundColor, 720, 1280, boxes);

            Assert.Contains(boxes, b => b.Contains(Screen(0, 0)));
            Assert.True(boxes.Sum(b => (long)b.width * b.height) < 60 * 60, $"{string.Join(" ", boxes)} redraws more than the effect");
            Assert.DoesNotContain(boxes, b => b.Contains(Screen(340, 600)) || b.Contains(Screen(300, -500)));
        }

        [Fact]
        public void A_forgotten_snapshot_draws_the_next_frame_whatever_it_holds()
        {
            Assert.True(LooksTheSame());
            _shown.Forget();
            Assert.False(LooksTheSame());
        }
    }
}
