using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Match
{
    /// <summary>What the match scene hands its callers: the board's managers and indicators.</summary>
    public sealed class MatchSceneHandles
    {
        public GameObject root;
        /// <summary>The world camera the board is seen and pressed through.</summary>
        public Camera camera;
        public GridNormal grid;
        public MovementManager movement;
        public MatchManager match;
        public TileGenerator tiles;
        public UITurnManager turnTrack;
        public UIMoveManager moveMarkers;
        public MatchScore playerScore;
        public MatchScore opponentScore;
        public GameTimer timer;
        public Dictionary<DynamiteType, GameObject> specials = new();
    }

    /// <summary>
    /// The match scene as data: the 7 × 7 board, its tiles and piece container, the piece, special, trail and
    /// effect templates, the rule table, the move engine, the refill and the indicators.
    /// </summary>
    public static class MatchScene
    {
        // Layout (world units; the world camera shows 7.2 × 12.8).
        public const float CellWorld = 0.96f;
        public const float GridSize = 150f;
        public static readonly Vector3 BoardCentre = new Vector3(0, -0.9f, 0);
        public const float CameraHalfHeight = 6.4f;
        public static readonly Color Background = new Color(0.13f, 0.10f, 0.22f, 1);

        /// <summary>Blast patterns: a four in a row clears its row, a four in a column its column, an L the
        /// 3 × 3 square around it; a combined pair widens each to three rows, three columns or 5 × 5.</summary>

        public static MatchSceneHandles Build(IMatchSceneArt art = null, bool tutorialMode = false)
        {
            // A match never inherits the last one's wait state or booster phase.
            MatchContext.Current.ResetBoardFlags();

            var h = new MatchSceneHandles();
            h.root = new GameObject("Match");
            // The board needs a world camera to be drawn and pressed; a scene that brings its own keeps it.
            h.camera = Camera.main;
            if (h.camera == null)
            {
                h.camera = new GameObject("Main Camera", h.root.transform).AddComponent<Camera>();
                h.camera.tag = "MainCamera";
                h.camera.orthographicSize = CameraHalfHeight;
                h.camera.backgroundColor = Background;
            }

            // Board: its position is the bottom-left corner of cell (1, 1).
            var boardGo = new GameObject("Board", h.root.transform);
            float s = CellWorld / GridSize;
            boardGo.transform.localScale = new Vector3(s, s, 1);
            boardGo.transform.localPosition = BoardCentre - new Vector3(3.5f * CellWorld, 3.5f * CellWorld, 0);
            var tilesGo = new GameObject("Tiles", boardGo.transform);
            var piecesGo = new GameObject("Pieces", boardGo.transform);
            h.grid = boardGo.AddComponent<GridNormal>();
            h.grid.gridSize = GridSize;
            h.grid.totalCol = 7;
            h.grid.totalRow = 7;
            h.grid._pieceParent = piecesGo.transform;

            // Templates.
            var pieceTemplate = PieceTemplate<Piece>("Piece", art, p => art?.DressPiece(p, p.transform.GetChild(0)));
            foreach (var kind in Enum.GetValues<DynamiteType>())
            {
                var t = PieceTemplate<Dynamite>("Special" + kind, art, p => art?.DressSpecial(p, p.transform.GetChild(0), kind, false));
                var special = t.GetComponent<Dynamite>();
                special._dynamitType = kind;
                // Two fives clear the board instead: they have no wider blast to show.
                if (kind != DynamiteType.FIVE_PIECE)
                {
                    var combo = PieceTemplate<Dynamite>("Special" + kind + "Combined", art, p => art?.DressSpecial(p, p.transform.GetChild(0), kind, true));
                    var combined = combo.GetComponent<Dynamite>();
                    combined._dynamitType = kind;
                    combined._combined = true;
                    special._comboDynamite = combo;
                }
                h.specials[kind] = t;
            }

            var trail = GameObject.CreateTemplate("Trail");
            trail.AddComponent<TrailPiece>();
            trail.AddComponent<BoardMotion>();
            art?.DressTrail(trail);

            var effect = GameObject.CreateTemplate("Explosion");
            art?.DressEffect(effect);
            if (effect.GetComponent<SelfDestruct>() == null) effect.AddComponent<SelfDestruct>().lifetime = 0.6f;

            var tile = GameObject.CreateTemplate("Tile");
            tile.AddComponent<Tile>();
            art?.DressTile(tile);

            // Tiles: laid once, as the authoring tool would have.
            h.tiles = boardGo.AddComponent<TileGenerator>();
            h.tiles._grid = h.grid;
            h.tiles._parent = tilesGo.transform;
            h.tiles._tilePiece = tile;
            art?.DressBoard(boardGo, h.grid);
            h.tiles.Generate();

            // Move engine.
            var mmGo = new GameObject("MovementManager", h.root.transform);
            h.movement = mmGo.AddComponent<MovementManager>();
            h.movement._tutorialMode = tutorialMode;
            h.movement._explosionEffect = effect;
            h.movement._trailPiece = trail;
            h.movement._matchingRules = RuleTable.Create();
            h.movement._specials = h.specials;

            var mGo = new GameObject("MatchManager", h.root.transform);
            h.match = mGo.AddComponent<MatchManager>();
            h.match._grid = h.grid;
            h.match._piecePrefab = pieceTemplate;

            BuildHud(h, tutorialMode);
            art?.DressHud(h);
            return h;
        }

        static GameObject PieceTemplate<T>(string name, IMatchSceneArt art, Action<GameObject> dress) where T : Piece, new()
        {
            var t = GameObject.CreateTemplate(name);
            t.AddComponent<T>();
            t.AddComponent<BoardMotion>();
            // The whole cell takes the press, so a finger between two pictures still lands on a piece.
            t.AddComponent<BoxCollider2D>().size = new Vector2(GridSize, GridSize);
            new GameObject("Picture", t.transform);
            dress(t);
            return t;
        }

        static void BuildHud(MatchSceneHandles h, bool tutorialMode)
        {
            var hud = new GameObject("Hud", h.root.transform);

            var trackGo = new GameObject("TurnTrack", hud.transform);
            trackGo.transform.localPosition = new Vector3(0, 5.35f, 0);
            var markers = new GameObject("Markers", trackGo.transform);
            var marker = GameObject.CreateTemplate("TurnMarker");
            marker.AddComponent<TurnObject>();
            h.turnTrack = trackGo.AddComponent<UITurnManager>();
            h.turnTrack._tutorialMode = tutorialMode;
            h.turnTrack._turnObjectParent = markers.transform;
            h.turnTrack._turnObjectTemplate = marker;
            h.turnTrack.reposition = () =>
            {
                int n = markers.transform.childCount;
                for (int i = 0; i < n; i++)
                    markers.transform.GetChild(i).localPosition = new Vector3((i - (n - 1) / 2f) * 0.7f, 0, 0);
            };
            h.turnTrack.reposition();

            var movesGo = new GameObject("MoveMarkers", hud.transform);
            h.moveMarkers = movesGo.AddComponent<UIMoveManager>();
            TurnObject[] Side(string name, float x)
            {
                var side = new GameObject(name, movesGo.transform);
                side.transform.localPosition = new Vector3(x, 3.5f, 0);
                var list = new TurnObject[MovementManager.MovesPerTurn];
                for (int i = 0; i < list.Length; i++)
                {
                    var m = new GameObject("Move" + i, side.transform);
                    m.transform.localPosition = new Vector3((i - 0.5f) * 0.72f, 0, 0);
                    list[i] = m.AddComponent<TurnObject>();
                }
                return list;
            }
            h.moveMarkers._playersMove = Side("PlayerMoves", -2.4f);
            h.moveMarkers._opponentMove = Side("OpponentMoves", 2.4f);
            h.moveMarkers._playerTurnGo = new GameObject("PlayerBanner", movesGo.transform);
            h.moveMarkers._opponentTurnGo = new GameObject("OpponentBanner", movesGo.transform);

            MatchScore Score(string name, float x)
            {
                var go = new GameObject(name, hud.transform);
                go.transform.localPosition = new Vector3(x, 4.3f, 0);
                var score = go.AddComponent<MatchScore>();
                score.newScoreGo = new GameObject("Gain", go.transform);
                score.newScoreGo.transform.localPosition = new Vector3(x < 0 ? 1.45f : -1.45f, 0, 0);
                return score;
            }
            h.playerScore = Score("PlayerScore", -2.4f);
            h.opponentScore = Score("OpponentScore", 2.4f);

            var timerGo = new GameObject("TurnTimer", hud.transform);
            timerGo.transform.localPosition = new Vector3(0, 2.95f, 0);
            h.timer = timerGo.AddComponent<GameTimer>();
        }
    }
}
