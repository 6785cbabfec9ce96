/*
 * Puts sprites, colours and look components on the objects the match scene hands over, and defines
 * the layer order they are drawn in. The Dress methods do one-off setup: they add renderers, take
 * pictures from PieceArt and fill in the fields of components such as PieceLook, TrailLook,
 * MarkerLook and TimerLook. MarkerLook and TimerLook then recolour their renderers in Update, from
 * the state of a TurnObject or a GameTimer. Lasers arrive by another route, the static hook
 * Laser.decorate, which the constructor and DressBoard both point at DressLaser.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

namespace Art.Board
{
    /// <summary>Dresses the match scene: pictures for tiles, pieces, specials, trails, effects, lasers and the HUD.</summary>
    public sealed class BoardArt : IMatchSceneArt
    {
        // Layer order, back to front.
        public static readonly string[] Layers = { "Default", "Board", "Pieces", "Trail", "Effects", "Hud" };
        public static readonly Color TileOne = new Color(0.96f, 0.90f, 0.80f);
        public static readonly Color TileTwo = new Color(0.86f, 0.78f, 0.90f);
        /// <summary>
        /// Besides the scores and banners, this colour and the next tint the move markers and the
        /// timer bar, so one edit recolours a side across the HUD.
        /// </summary>
        public static readonly Color PlayerColour = new Color(0.95f, 0.35f, 0.35f);
        public static readonly Color OpponentColour = new Color(0.30f, 0.80f, 0.42f);
        /// <summary>
        /// Goes both to PieceLook and to the SpecialMark picture, so that a special's body and mark
        /// work from the same value.
        /// </summary>
        const float PiecePpu = 1.3f;

        public BoardArt()
        {
            SortingLayers.Define(Layers);
            Laser.decorate = DressLaser;
        }

        public void DressBoard(GameObject board, GridNormal grid)
        {
            // The engine may have been reset since this art was made; the layers belong to the scene.
            SortingLayers.Define(Layers);
            Laser.decorate = DressLaser;
            var frame = new GameObject("Frame", board.transform);
            frame.transform.SetAsFirstSibling();
            // 3.5 is midway between cell indices 0 and 7, which centres the frame when cell i sits
            // at i * gridSize; a gridSize of 100 puts it at (350, 350).
            frame.transform.localPosition = new Vector3(3.5f * grid.gridSize, 3.5f * grid.gridSize, 0);
            var sr = frame.AddComponent<SpriteRenderer>();
            // Read as pixels per unit, this makes 540 pixels cover seven cells plus a fixed 70
            // units: a gridSize of 100 gives 540 / 770, about 0.70.
            sr.sprite = PieceArt.Frame(540f / (7 * grid.gridSize + 70));
            sr.sortingLayer = "Board";
            // Tiles share this layer and DressTile leaves their order at its default, so the low
            // order keeps the frame behind them.
            sr.sortingOrder = -10;
            // The board has to carry its TileGenerator before this method is called.
            board.GetComponent<TileGenerator>()._colorOne = TileOne;
            board.GetComponent<TileGenerator>()._colorTwo = TileTwo;
        }

        public void DressTile(GameObject template)
        {
            var sr = template.AddComponent<SpriteRenderer>();
            sr.sprite = PieceArt.Tile(1f);
            sr.sortingLayer = "Board";
        }

        public void DressPiece(GameObject template, Transform picture) => Dress(picture, false, default, false);

        public void DressSpecial(GameObject template, Transform picture, DynamiteType kind, bool combined) => Dress(picture, true, kind, combined);

        /// <summary>
        /// Shared by plain pieces and specials. The body gets no sprite here; its renderer is
        /// handed to PieceLook along with the facts about the piece. A plain piece ends there, with
        /// halo and mark unassigned. A special gains two child renderers in the same layer, the
        /// halo at order -1 and the mark at 1, so the glow lies behind the body and the mark on
        /// top.
        /// </summary>
        static void Dress(Transform picture, bool special, DynamiteType kind, bool combined)
        {
            var body = picture.gameObject.AddComponent<SpriteRenderer>();
            body.sortingLayer = "Pieces";
            var look = picture.gameObject.AddComponent<PieceLook>();
            look.body = body;
            look.ppu = PiecePpu;
            look.special = special;
            look.kind = kind;
            look.combined = combined;
            if (special)
            {
                var haloGo = new GameObject("Halo", picture);
                haloGo.transform.SetAsFirstSibling();
                haloGo.transform.localScale = new Vector3(2.2f, 2.2f, 1);
                var halo = haloGo.AddComponent<SpriteRenderer>();
                halo.sprite = PieceArt.Glow(1f);
                halo.sortingLayer = "Pieces";
                halo.sortingOrder = -1;
                halo.color = combined ? new Color(1f, 0.85f, 0.3f, 0.9f) : new Color(1f, 1f, 0.85f, 0.75f);
                look.halo = halo;
                var markGo = new GameObject("Mark", picture);
                var mark = markGo.AddComponent<SpriteRenderer>();
                mark.sortingLayer = "Pieces";
                mark.sortingOrder = 1;
                // Drawn now, as the match loads, rather than in the frame the first special appears.
                mark.sprite = PieceArt.SpecialMark(kind, combined, PiecePpu);
                look.mark = mark;
            }
        }

        public void DressTrail(GameObject template)
        {
            template.transform.localScale = new Vector3(0.55f, 0.55f, 1);
            var pic = new GameObject("Picture", template.transform);
            var glowGo = new GameObject("Glow", pic.transform);
            // Dividing by the world size of one grid unit offsets the scene's scaling. The factors
            // come to 0.0162 over that size, so a ratio of 0.01 would give 1.62 in x and y; the
            // template's own 0.55 then applies on top.
            glowGo.transform.localScale = new Vector3(1.8f, 1.8f, 1) * (1 / 100f) / (MatchScene.CellWorld / MatchScene.GridSize) * 0.9f;
            var glow = glowGo.AddComponent<SpriteRenderer>();
            glow.sprite = PieceArt.Glow(100);
            glow.sortingLayer = "Trail";
            var body = pic.AddComponent<SpriteRenderer>();
            body.sortingLayer = "Trail";
            body.sortingOrder = 1;
            var look = pic.AddComponent<TrailLook>();
            look.body = body;
            look.glow = glow;
            // The six faces a trail can show, drawn as the match loads rather than in the frame of the first charge.
            foreach (var type in Enum.GetValues<PieceType>()) PieceArt.Piece(type, false, TrailLook.Ppu);
        }

        public void DressEffect(GameObject template)
        {
            template.AddComponent<BurstEffect>();
            template.AddComponent<SelfDestruct>().lifetime = 0.6f;
        }

        /// <summary>
        /// Lays one beam picture between the laser's ends by centring it on the midpoint and
        /// turning it to their direction in degrees. From (0, 0) to (0, 2) the position is (0, 1),
        /// the rotation 90 and the x scale 2.
        /// </summary>
        static bool DressLaser(Laser laser)
        {
            var go = laser.gameObject;
            var d = laser.to - laser.from;
            go.transform.position = (laser.from + laser.to) / 2;
            go.transform.rotation = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = PieceArt.Beam(64);
            sr.sortingLayer = "Trail";
            sr.sortingOrder = 1;
            sr.color = laser.color;
            // Using the distance as x scale relies on the picture being one unit long at scale 1.
            // Thickness follows startWidth: 0.25 gives a y scale of 1.6, and 0.5 gives 3.2.
            go.transform.localScale = new Vector3(d.Length(), laser.startWidth / 0.25f * 1.6f, 1);
            go.AddComponent<FadeOut>().duration = laser.lifetime;
            return true;
        }

        public void DressHud(MatchSceneHandles h)
        {
            // Turn track: a dot per pair of turns; the current pair lit.
            var marker = h.turnTrack._turnObjectTemplate;
            var dotGo = marker;
            var dot = dotGo.AddComponent<SpriteRenderer>();
            dot.sprite = PieceArt.Dot(48, 100);
            dot.sortingLayer = "Hud";
            var turnMarker = marker.GetComponent<TurnObject>();
            turnMarker._onSelect.Add(() => { });
            // MarkerLook looks up the TurnObject and the SpriteRenderer on its own object, so both
            // must sit on the template beside it.
            var hook = marker.AddComponent<MarkerLook>();
            hook.on = new Color(1, 0.85f, 0.35f);
            hook.off = new Color(1, 1, 1, 0.25f);

            // The renderer's colour is not set here, because MarkerLook eases it towards on or off
            // from whatever it starts with.
            void Moves(TurnObject[] list, Color c)
            {
                foreach (var m in list)
                {
                    var sr = m.gameObject.AddComponent<SpriteRenderer>();
                    sr.sprite = PieceArt.Pill(60, 28, 100);
                    sr.sortingLayer = "Hud";
                    var look = m.gameObject.AddComponent<MarkerLook>();
                    look.on = c;
                    look.off = new Color(1, 1, 1, 0.18f);
                }
            }
            Moves(h.moveMarkers._playersMove, PlayerColour);
            Moves(h.moveMarkers._opponentMove, OpponentColour);

            Banner(h.moveMarkers._playerTurnGo, PlayerColour, -1);
            Banner(h.moveMarkers._opponentTurnGo, OpponentColour, 1);

            Score(h.playerScore, PlayerColour);
            Score(h.opponentScore, OpponentColour);

            var bar = new GameObject("Bar", h.timer.transform);
            var back = h.timer.gameObject.AddComponent<SpriteRenderer>();
            back.sprite = PieceArt.Pill(600, 26, 100);
            back.color = new Color(0, 0, 0, 0.35f);
            back.sortingLayer = "Hud";
            var fill = bar.AddComponent<SpriteRenderer>();
            fill.sprite = PieceArt.Pill(600, 26, 100);
            fill.sortingLayer = "Hud";
            fill.sortingOrder = 1;
            fill.color = PlayerColour;
            // The handler moves the bar when the timer reports a change, and TimerLook copies
            // timer.Value into it on each Update as well, so a fill amount set elsewhere would be
            // overwritten.
            h.timer.onChange += v => fill.fillAmount = v;
            var timer = h.timer;
            var bl = bar.AddComponent<TimerLook>();
            bl.timer = timer;
            bl.fill = fill;
            bl.player = PlayerColour;
            bl.opponent = OpponentColour;
        }

        /// <summary>
        /// The side argument, -1 or 1, mirrors the banners about x = 0: the player's sits at -2.4
        /// and the opponent's at 2.4.
        /// </summary>
        static void Banner(GameObject banner, Color c, int side)
        {
            banner.transform.localPosition = new Vector3(side * 2.4f, 3.5f, 0);
            var sr = banner.AddComponent<SpriteRenderer>();
            sr.sprite = PieceArt.Pill(170, 56, 100);
            sr.color = new Color(c.r, c.g, c.b, 0.35f);
            sr.sortingLayer = "Hud";
            sr.sortingOrder = -1;
        }

        static void Score(MatchScore score, Color c)
        {
            var back = score.gameObject.AddComponent<SpriteRenderer>();
            back.sprite = PieceArt.Pill(200, 70, 100);
            // Halving the channels gives a dark panel in the side's own hue: the player's 0.95,
            // 0.35, 0.35 becomes 0.475, 0.175, 0.175.
            back.color = new Color(c.r * 0.5f, c.g * 0.5f, c.b * 0.5f, 0.85f);
            back.sortingLayer = "Hud";
            back.sortingOrder = -1;
            var label = new GameObject("Label", score.transform).AddComponent<DigitLabel>();
            label.text = "0";
            score._scoreLabel = label;
            var gain = score.newScoreGo.AddComponent<DigitLabel>();
            gain.color = new Color(1, 0.95f, 0.5f);
            gain.height = 0.3f;
            score._newScoreLabel = new PlusLabel { target = gain };
        }

        /// <summary>
        /// Adds the sign on the way in: setting "30" leaves "+30" in the target, and reading text
        /// returns "+30", not the bare value. The target must be assigned before text is used.
        /// </summary>
        sealed class PlusLabel : ITextTarget
        {
            public DigitLabel target;
            public string text { get => target.text; set => target.text = "+" + value; }
        }
    }

    /// <summary>A marker lit while selected.</summary>
    public class MarkerLook : Component
    {
        public Color on, off;
        TurnObject _marker;
        SpriteRenderer _sr;

        protected override void Start()
        {
            _marker = GetComponent<TurnObject>();
            _sr = GetComponent<SpriteRenderer>();
        }

        protected override void Update()
        {
            if (_sr == null || _marker == null) return;
            var target = _marker.IsSelected ? on : off;
            var c = _sr.color;
            // Each Update closes a quarter of the remaining gap, so an alpha going from 0.25 to 1
            // passes 0.4375 and then about 0.578. The pace depends on the number of updates, not
            // on elapsed time, and a selection that flips midway eases back from the current
            // colour.
            float k = 0.25f;
            _sr.color = new Color(c.r + (target.r - c.r) * k, c.g + (target.g - c.g) * k, c.b + (target.b - c.b) * k, c.a + (target.a - c.a) * k);
        }
    }

    /// <summary>The timer bar takes the colour of the side whose turn it is.</summary>
    public class TimerLook : Component
    {
        /// <summary>
        /// DressHud fills these fields in after adding the component; Update does nothing while
        /// timer or fill is null.
        /// </summary>
        public GameTimer timer;
        public SpriteRenderer fill;
        public Color player, opponent;

        protected override void Update()
        {
            if (timer == null || fill == null) return;
            // The turn is read from the timer's current sprite: a match with _opponentName gives
            // the opponent's colour, and anything else counts as the player's.
            fill.color = timer.TimerSprite == timer._opponentName ? opponent : player;
            fill.fillAmount = timer.Value;
        }
    }
}
