using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The world camera: orthographic, looking at its object's position; <see cref="orthographicSize"/> is half
    /// the visible height in world units of a window of the design's shape; a wider window sees more at the
    /// sides, a taller one more above and below. Everything not under a
    /// <see cref="UIRoot"/> is drawn through it.
    /// </summary>
    public class Camera : Component
    {
        /// <summary>Half the visible height in world units (at least: a window taller than the design shows more).</summary>
        public float orthographicSize = 6.4f;
        public Color backgroundColor = new(0.08f, 0.09f, 0.14f, 1);
        /// <summary>Cameras with a higher depth are preferred as <see cref="main"/>.</summary>
        public float depth;

        /// <summary>The enabled world camera tagged "MainCamera", else the first enabled one.</summary>
        public static Camera main
        {
            get
            {
                Camera first = null;
                foreach (var c in GameObject.FindAll<Camera>())
                {
                    if (c is UICamera) continue;
                    if (c.tag == "MainCamera") return c;
                    if (first == null || c.depth > first.depth) first = c;
                }
                return first;
            }
        }

        public float aspect => Screen.width / (float)Screen.height;

        /// <summary>
        /// Screen pixels per world unit: a view <see cref="orthographicSize"/> × 2 tall and of the design's shape
        /// is fitted whole into the window, as the UI canvas is, so the world and the UI keep one scale and a
        /// window taller than the design shows more above and below instead of cutting off the sides.
        /// </summary>
        public float pixelsPerUnit =>
            MathF.Min(Screen.height, Screen.width * (float)Screen.DesignHeight / Screen.DesignWidth) / (2 * MathF.Max(1e-6f, orthographicSize));

        /// <summary>World (y up) to screen pixels (y down, origin top-left).</summary>
        public virtual Matrix3x2 worldToScreenMatrix
        {
            get
            {
                var p = transform.position;
                float s = pixelsPerUnit;
                return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-transform.rotation * MathF.PI / 180)
                       * Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(Screen.width / 2f, Screen.height / 2f);
            }
        }

        /// <summary>Screen position (pixels, y up from the bottom-left, as events report it) to world.</summary>
        public Vector3 ScreenToWorldPoint(Vector2 screen)
        {
            Matrix3x2.Invert(worldToScreenMatrix, out var inv);
            var w = Vector2.Transform(new Vector2(screen.X, Screen.height - screen.Y), inv);
            return new Vector3(w.X, w.Y, 0);
        }

        /// <summary>World to screen position (pixels, y up from the bottom-left).</summary>
        public Vector2 WorldToScreenPoint(Vector3 world)
        {
            var s = Vector2.Transform(new Vector2(world.X, world.Y), worldToScreenMatrix);
            return new Vector2(s.X, Screen.height - s.Y);
        }
    }

    /// <summary>
    /// The UI camera: the 720×1280 portrait design canvas fitted whole into the window (letterboxed), origin
    /// at the centre, y up, units virtual pixels. Its event side (presses, drags, clicks) is in the UI folder.
    /// </summary>
    public partial class UICamera : Camera
    {
        public static Vector2 virtualSize => new(Screen.DesignWidth, Screen.DesignHeight);

        /// <summary>Screen pixels per virtual pixel.</summary>
        public static float Scale => MathF.Min(Screen.width / (float)Screen.DesignWidth, Screen.height / (float)Screen.DesignHeight);

        /// <summary>The screen rectangle (y down) the design canvas occupies.</summary>
        public static ScissorRect Viewport
        {
            get
            {
                float s = Scale;
                int w = (int)MathF.Round(Screen.DesignWidth * s), h = (int)MathF.Round(Screen.DesignHeight * s);
                return new ScissorRect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
            }
        }

        /// <summary>The whole window in virtual pixels: the design canvas plus the letterbox bands around it.</summary>
        public static Vector2 visibleSize => new(Screen.width / Scale, Screen.height / Scale);

        public static Matrix3x2 VirtualToScreen
        {
            get
            {
                float s = Scale;
                return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(Screen.width / 2f, Screen.height / 2f);
            }
        }

        public override Matrix3x2 worldToScreenMatrix => VirtualToScreen;

        /// <summary>Event screen position (y up) to virtual UI pixels.</summary>
        public static Vector2 ScreenToVirtual(Vector2 screen)
        {
            float s = Scale;
            return new Vector2((screen.X - Screen.width / 2f) / s, (screen.Y - Screen.height / 2f) / s);
        }
    }
}
