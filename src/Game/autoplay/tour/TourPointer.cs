using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;

namespace Autoplay
{
    /// <summary>
    /// The tour's hands: taps, drags and typing injected through the window's own input path, each checking
    /// first that the widget it aims at is the one a finger would touch there.
    /// </summary>
    public static class TourPointer
    {
        /// <summary>
        /// When set, the tour does not inject its taps, drags and typing: it prints each as a line ("tour: tap X Y",
        /// "tour: drag X Y DX DY", "tour: type TEXT", in design-canvas points, y up from the centre) and waits until
        /// the real pointer (or keyboard) has done it, so a script driving the window's pointer can walk the tour.
        /// </summary>
        public static bool external;

        static int _releases;
        static bool _hooked;

        static void Hook()
        {
            if (_hooked) return;
            _hooked = true;
            Input.onEvent += e =>
            {
                if (e.type == InputEventType.PointerUp) _releases++;
            };
        }

        static IEnumerator Ask(string line, Func<bool> done)
        {
            Hook();
            Console.Out.WriteLine("tour: " + line);
            Console.Out.Flush();
            while (!done()) yield return null;
            for (int i = 0; i < 6; i++) yield return null;
        }

        /// <summary>A screen point (input space, y down) as a design-canvas point (y up from the centre).</summary>
        static Vector2 Design(Vector2 input)
        {
            float k = UICamera.Scale;
            return new Vector2((input.X - Screen.width / 2f) / k, (Screen.height / 2f - input.Y) / k);
        }

        static string N(float v) => MathF.Round(v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        /// <summary>Screen point of a widget's centre, y down from the top-left (the input's space).</summary>
        public static Vector2 At(Transform widget) => AutoPlayer.UiToInput(widget);

        /// <summary>Screen point of the middle of a scroll view's window (the view's own object moves with its content).</summary>
        public static Vector2 Centre(UIScrollView view)
        {
            var world = view.transform.TransformPoint(new Vector3(view.panel.clipRect.center, 0));
            var root = UIRoot.Of(view.transform);
            var v = root != null ? root.transform.InverseTransformPoint(world) : world;
            float k = UICamera.Scale;
            return new Vector2(Screen.width / 2f + v.X * k, Screen.height / 2f - v.Y * k);
        }

        /// <summary>What a tap at a screen point would hit: the widget's object, or null.</summary>
        public static GameObject HitAt(Vector2 input)
        {
            var w = UICamera.RaycastUI(new Vector2(input.X, Screen.height - input.Y));
            return w != null ? w.gameObject : null;
        }

        /// <summary>Whether a tap at <paramref name="aim"/>'s centre reaches the widget (or something inside it), on screen.</summary>
        public static bool Reachable(Transform widget, Transform aim, out string why)
        {
            var p = At(aim);
            why = null;
            if (p.X < 0 || p.Y < 0 || p.X >= Screen.width || p.Y >= Screen.height)
            {
                why = widget.gameObject.name + " is off screen at " + (int)p.X + "," + (int)p.Y;
                return false;
            }
            var hit = HitAt(p);
            for (var t = hit?.transform; t != null; t = t.parent)
                if (t == widget) return true;
            // A tap on a part drawn over the widget that belongs to the same control (a tab's icon) counts too.
            if (hit != null && hit.transform.parent == widget.parent) return true;
            why = widget.gameObject.name + " is covered by " + (hit != null ? hit.name : "nothing that takes a tap");
            return false;
        }

        public static IEnumerator Tap(Vector2 p)
        {
            if (external)
            {
                Hook();
                int before = _releases;
                var d = Design(p);
                yield return Ask("tap " + N(d.X) + " " + N(d.Y), () => _releases > before);
                yield break;
            }
            Input.InjectPointerMove(p);
            yield return null;
            Input.InjectPointerDown(p);
            yield return null;
            yield return null;
            Input.InjectPointerUp(p);
            yield return null;
            yield return null;
        }

        /// <summary>A drag from a point by a screen offset over the given number of steps, then the release.</summary>
        public static IEnumerator Drag(Vector2 from, Vector2 by, int steps = 12)
        {
            if (external)
            {
                Hook();
                int before = _releases;
                var d = Design(from);
                float k = UICamera.Scale;
                yield return Ask("drag " + N(d.X) + " " + N(d.Y) + " " + N(by.X / k) + " " + N(-by.Y / k), () => _releases > before);
                yield return null;
                yield break;
            }
            Input.InjectPointerMove(from);
            yield return null;
            Input.InjectPointerDown(from);
            yield return null;
            for (int k = 1; k <= steps; k++)
            {
                Input.InjectPointerMove(from + by * (k / (float)steps));
                yield return null;
            }
            Input.InjectPointerUp(from + by);
            yield return null;
        }

        public static IEnumerator Type(string text)
        {
            if (external)
            {
                yield return Ask("type " + text, () => Typed(text));
                yield break;
            }
            Input.InjectText(text);
            yield return null;
            yield return null;
        }

        /// <summary>Whether the focused input now ends with the text (a window may hand typed characters over in one event or several).</summary>
        static bool Typed(string text)
        {
            var input = UICamera.selectedObject != null ? UICamera.selectedObject.GetComponent<UIInput>() : null;
            return input != null && (input.value ?? "").EndsWith(text, StringComparison.Ordinal);
        }
    }
}
