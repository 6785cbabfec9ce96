using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Small factories for the menu's and dialogs' widgets, so scene data reads as a description.</summary>
    public static class UiKit
    {
        public static GameObject Node(Transform parent, string name, Vector2 pos = default)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = new Vector3(pos, 0);
            return go;
        }

        public static UILabel Label(Transform parent, string name, string text, int size, Vector2 pos, Color color, int depth, Font font = null, float width = 640)
        {
            var l = Node(parent, name, pos).AddComponent<UILabel>();
            l.font = font ?? Font.Default;
            l.fontSize = size;
            l.color = color;
            l.SetDimensions(width, size * 1.4f);
            l.overflowMethod = LabelOverflow.ShrinkContent;
            // Amounts, prices, counters and times read in Persian digits like the rest of the text.
            l.convertNumbers = true;
            l.text = text;
            l.depth = depth;
            return l;
        }

        /// <summary>A label for a player's name: shown as the player wrote it. The digit conversion of the other
        /// labels would turn "Guest_92a7e" into a mix of Persian and Latin that is no one's name.</summary>
        public static UILabel PlayerName(UILabel l)
        {
            l.convertNumbers = false;
            return l;
        }

        /// <summary>A label that wraps within a box of the given size.</summary>
        public static UILabel Paragraph(Transform parent, string name, string text, int size, Vector2 pos, Color color, int depth, float width, float height)
        {
            var l = Label(parent, name, text, size, pos, color, depth, null, width);
            l.overflowMethod = LabelOverflow.ShrinkContent;
            l.SetDimensions(width, height);
            return l;
        }

        public static UISprite Sprite(Transform parent, string name, Pelmaviston.Runtime.Sprite sprite, float w, float h, Vector2 pos, Color color, int depth, bool sliced = false)
        {
            var s = Node(parent, name, pos).AddComponent<UISprite>();
            s.sprite = sprite;
            s.SetDimensions(w, h);
            s.color = color;
            s.depth = depth;
            if (sliced) s.type = UISpriteType.Sliced;
            s.raycastTarget = false;
            return s;
        }

        /// <summary>A rounded panel; <paramref name="blocking"/> makes it swallow the presses under it.</summary>
        public static UISprite Panel(Transform parent, string name, float w, float h, Vector2 pos, Color color, int depth, bool blocking = false)
        {
            var s = Sprite(parent, name, MenuArt.Panel(), w, h, pos, color, depth, sliced: true);
            s.raycastTarget = blocking;
            return s;
        }

        /// <summary>A full-screen dimmer that also keeps presses from reaching what lies under it.</summary>
        public static UISprite Shade(Transform parent, string name, float alpha, int depth)
        {
            var s = Sprite(parent, name, MenuArt.White(), 2400, 2400, Vector2.Zero, new Color(0.02f, 0.01f, 0.06f, alpha), depth, sliced: true);
            s.raycastTarget = true;
            return s;
        }

        public static UIButton Button(Transform parent, string name, string text, Vector2 pos, Color color, int depth, float w = 260, float h = 96, int fontSize = 36)
        {
            var face = Sprite(parent, name, MenuArt.Button(), w, h, pos, color, depth, sliced: true);
            face.raycastTarget = true;
            var button = face.gameObject.AddComponent<UIButton>();
            var label = Label(face.transform, "Label", text, fontSize, new Vector2(0, 4), Color.white, depth + 1, Font.Bold, w - 30);
            label.effectStyle = LabelEffect.Shadow;
            label.effectColor = new Color(0, 0, 0, 0.45f);
            return button;
        }

        public static UILabel ButtonLabel(UIButton button) => button.transform.Find("Label").GetComponent<UILabel>();

        public static UIProgressBar Bar(Transform parent, string name, float w, float h, Vector2 pos, int depth)
        {
            var back = Sprite(parent, name, MenuArt.BarBack(), w, h, pos, Color.white, depth, sliced: true);
            var fill = Sprite(back.transform, "Fill", MenuArt.BarFill(), w - 10, h - 10, Vector2.Zero, Color.white, depth + 1, sliced: true);
            var bar = back.gameObject.AddComponent<UIProgressBar>();
            bar.foregroundWidget = fill;
            bar.value = 0;
            return bar;
        }

        /// <summary>Takes every child off a container at once (so a re-arrangement this frame no longer counts them) and destroys it.</summary>
        public static void ClearChildren(Transform parent)
        {
            foreach (var child in parent.Children.ToList())
            {
                child.SetParent(null);
                GameObject.Destroy(child.gameObject);
            }
        }

        /// <summary>Lays a grid's cells out from the right, as Persian reads: each re-arrangement mirrors the columns.</summary>
        public static void RightToLeft(UIGrid grid, Action after = null)
        {
            grid.onReposition = () =>
            {
                foreach (var cell in grid.GetChildList())
                    cell.localPosition = new Vector3(-cell.localPosition.X, cell.localPosition.Y, cell.localPosition.Z);
                after?.Invoke();
            };
        }

        public static ParticleSystem Sparkles(Transform parent, string name, Vector2 pos, float radius, float rate, Color color, int order)
        {
            var ps = Node(parent, name, pos).AddComponent<ParticleSystem>();
            ps.texture = MenuArt.Spark();
            ps.additive = true;
            ps.emissionRate = rate;
            ps.shapeRadius = radius;
            ps.startSpeed = new Vector2(10, 40);
            ps.startLifetime = new Vector2(0.8f, 1.8f);
            ps.startSize = new Vector2(8, 24);
            ps.startSpin = new Vector2(-90, 90);
            ps.startColor = color;
            ps.colorEnd = new Color(1, 1, 1, 0);
            ps.sizeEnd = 0.3f;
            ps.sortingOrder = order;
            return ps;
        }
    }
}
