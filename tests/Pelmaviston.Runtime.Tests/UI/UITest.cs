using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.UI
{
    /// <summary>
    /// A headless world with a UI root on the 720×1280 design screen (one virtual pixel per screen pixel) and
    /// a world camera at 100 screen pixels per unit; input goes in through <see cref="Input"/> like the window's.
    /// </summary>
    public abstract class UITest : EngineTest
    {
        protected readonly UIRoot Root;
        protected readonly Camera WorldCamera;

        protected UITest()
        {
            Pelmaviston.Runtime.Screen.SetSize(720, 1280);
            WorldCamera = new GameObject("Main Camera").AddComponent<Camera>();
            WorldCamera.orthographicSize = 6.4f;
            Root = UIRoot.Create();
            Engine.Step();
        }

        /// <summary>Screen position (y down) of a design-canvas point (origin centre, y up).</summary>
        protected static Vector2 Screen(float x, float y) => new(360 + x, 640 - y);

        protected UISprite Box(string name, float x, float y, float w = 100, float h = 60, Transform parent = null, int depth = 0)
        {
            var go = new GameObject(name, parent ?? Root.transform);
            go.transform.localPosition = new Vector3(x, y, 0);
            var s = go.AddComponent<UISprite>();
            s.solid = true;
            s.SetDimensions(w, h);
            s.depth = depth;
            return s;
        }

        protected static void Click(float x, float y)
        {
            Input.InjectClick(Screen(x, y));
            Engine.Step();
        }

        /// <summary>Press, move in steps of one frame each, release.</summary>
        protected static void Drag(Vector2 from, params Vector2[] through)
        {
            Input.InjectPointerMove(Screen(from.X, from.Y));
            Input.InjectPointerDown(Screen(from.X, from.Y));
            Engine.Step();
            foreach (var p in through)
            {
                Input.InjectPointerMove(Screen(p.X, p.Y));
                Engine.Step();
            }
            var last = through.Length > 0 ? through[^1] : from;
            Input.InjectPointerUp(Screen(last.X, last.Y));
            Engine.Step();
        }
    }
}
