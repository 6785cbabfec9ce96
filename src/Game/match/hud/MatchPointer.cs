using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Scenes.Match;

namespace Views
{
    /// <summary>
    /// The pointer on the match screen: a press on a widget is the widget's; otherwise, with the piece selector
    /// shown, presses and drags pick for it; a press on the player's booster button or an assist button presses
    /// it; a press on a piece and a drag swap it. Positions come from the engine's input, so the window's mouse and
    /// injected events take the same path.
    /// </summary>
    public class MatchPointer : Component
    {
        public MatchSceneHandles handles;
        public BoosterSceneHandles boosters;
        /// <summary>How close (world units) a press must be to a button's centre.</summary>
        public float buttonRadius = 0.85f;
        public float assistRadius = 0.6f;

        enum Target { None, Board, Selector, Ui }
        Target _target;
        GameObject _pressed;

        static Vector2 YUp(Vector2 p) => new Vector2(p.X, Screen.height - p.Y);

        protected override void Start()
        {
            // The board and the selector measure drags in screen pixels with y up.
            handles.movement.lastEventPosition = () => new Vector2(Input.mousePosition.X, -Input.mousePosition.Y);
            if (boosters?.selector != null) boosters.selector.lastEventPosition = () => handles.movement.lastEventPosition();
        }

        protected override void Update()
        {
            var mm = handles.movement;
            if (Input.GetMouseButtonDown(0)) Press(YUp(Input.mousePosition));
            else if (Input.GetMouseButton(0) && _pressed != null && IsAlive(_pressed))
            {
                if (_target == Target.Board) mm.OnDrag(_pressed, Vector2.Zero);
                else if (_target == Target.Selector) boosters.selector.OnDrag(_pressed, Vector2.Zero);
            }
            if (Input.GetMouseButtonUp(0))
            {
                if (_target == Target.Board && _pressed != null && IsAlive(_pressed)) mm.OnPress(_pressed, false);
                else if (_target == Target.Selector && _pressed != null && IsAlive(_pressed)) boosters.selector.OnPress(_pressed, false);
                _pressed = null;
                _target = Target.None;
            }
        }

        void Press(Vector2 screen)
        {
            _pressed = null;
            _target = Target.None;
            if (UICamera.RaycastUI(screen) != null) { _target = Target.Ui; return; }
            var cam = Camera.main;
            if (cam == null) return;
            var world = cam.ScreenToWorldPoint(screen);
            var piece = PieceAt(world);
            if (boosters != null && boosters.selector.IsShown)
            {
                if (piece == null) return;
                _pressed = piece;
                _target = Target.Selector;
                boosters.selector.OnPress(piece, true);
                return;
            }
            if (boosters != null)
            {
                var button = boosters.playerButton;
                if (button != null && Near(world, button.transform.position, buttonRadius))
                {
                    button.OnClick();
                    return;
                }
                foreach (var assist in boosters.assists._assists)
                    if (assist != null && assist.gameObject.activeInHierarchy && Near(world, assist.transform.position, assistRadius))
                    {
                        assist.OnClick();
                        return;
                    }
            }
            if (piece == null) return;
            _pressed = piece;
            _target = Target.Board;
            handles.movement.OnPress(piece, true);
        }

        static bool Near(Vector3 a, Vector3 b, float r) => (new Vector2(a.X - b.X, a.Y - b.Y)).LengthSquared() <= r * r;

        GameObject PieceAt(Vector3 world)
        {
            var grid = handles.grid;
            var cell = grid.WorldToGrid(world);
            if (!grid.IsInsideGridBounds(cell.x, cell.y)) return null;
            return grid.GetPiece(cell.x, cell.y)?.gameObject;
        }

        /// <summary>Where a world point is on the screen, in the input's pixels (y down).</summary>
        public static Vector2 ToInput(Vector3 world)
        {
            var cam = Camera.main;
            var p = cam.WorldToScreenPoint(world);
            return new Vector2(p.X, Screen.height - p.Y);
        }
    }
}
