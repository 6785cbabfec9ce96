using System.Numerics;
using Art.Board;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Utils;
using Views;

namespace Views
{
    /// <summary>A widget label seen through the board's text interface.</summary>
    public class HudText : Component, ITextTarget
    {
        public UILabel label;
        string _text = "";

        public string text
        {
            get => _text;
            set
            {
                _text = value ?? "";
                if (label != null) label.text = _text;
            }
        }
    }
}

/// <summary>What the HUD part of the match scene hands back.</summary>
public sealed class MatchHudHandles
{
    public MatchUIManager hud;
    public AnnounceManager announcer;
    public EndGameManager endGame;
    public MatchEmojiManager emoji;
    public MatchUserInfo playerInfo;
    public MatchUserInfo opponentInfo;
    public UIRoot ui;
    public UIButton emojiButton;
    public UIButton okButton;
}

/// <summary>
/// Scene data of the match screen's HUD, on top of the board and booster parts: the two player cards with their
/// stands, the sparks, the notices, the announcer, the result screen and the emoji panel. It only draws: the
/// wiring to the event connection is the match link's (match/net).
/// </summary>
public static class MatchHud
{
    public static readonly Vector3 PlayerCardPosition = new Vector3(-2.6f, 5.6f, 0);
    public static readonly Vector3 OpponentCardPosition = new Vector3(2.6f, 5.6f, 0);
    const float UiPerWorld = 100f;

    public static MatchHudHandles Attach(MatchSceneHandles h, BoosterSceneHandles b)
    {
        var r = new MatchHudHandles();
        var hudGo = new GameObject("MatchHud", h.root.transform);

        var announcerGo = new GameObject("Announcer", hudGo.transform);
        r.announcer = announcerGo.AddComponent<AnnounceManager>();
        r.announcer._announceClips = AnnounceManager.ShippedLines();

        r.ui = UIRoot.Create("MatchUI");
        r.ui.transform.SetParent(h.root.transform);
        var ui = r.ui.transform;

        var hud = r.hud = hudGo.AddComponent<MatchUIManager>();
        hud._playerScore = h.playerScore;
        hud._opponentScore = h.opponentScore;
        hud._gameTimerProgress = h.timer;
        hud._playerBooster = b.playerButton;
        hud._opponentBooster = b.opponentButton;
        hud._trailPiecePrefab = h.movement._trailPiece;
        hud._tilesParent = h.tiles._parent;
        hud._scoreTrailBlue = Spark("SparkBlue", BoardArt.PlayerColour);
        hud._scoreTrailRed = Spark("SparkRed", BoardArt.OpponentColour);
        // The HUD charges the booster buttons itself, together with the scoring.
        b.charger.charging = false;

        r.playerInfo = Card(hudGo.transform, ui, "PlayerCard", PlayerCardPosition, out hud._playerStandAnimator);
        r.opponentInfo = Card(hudGo.transform, ui, "OpponentCard", OpponentCardPosition, out hud._opponentStandAnimator);
        hud._playerInfo = r.playerInfo;
        hud._opponentInfo = r.opponentInfo;
        // The drawn characters stand in until a figure from the character's bundle has been placed.
        r.playerInfo.onPlaced += _ => b.playerCharacter?.gameObject.SetActive(false);
        r.opponentInfo.onPlaced += _ => b.opponentCharacter?.gameObject.SetActive(false);
        b.playerCharacter.transform.position = PlayerCardPosition;
        b.opponentCharacter.transform.position = OpponentCardPosition;
        b.manager.playerCharacter = () => hud.PlayerCharacter ?? (IsShown(b.playerCharacter) ? b.playerCharacter : null);
        b.manager.opponentCharacter = () => hud.OpponentCharacter ?? (IsShown(b.opponentCharacter) ? b.opponentCharacter : null);

        hud._extraMoveGo = Notice(ui, "ExtraMove", "extra_move", new Vector2(0, -90), 56, Color.FromHex("#ffd86b"));
        hud._extraTurnGo = Notice(ui, "ExtraTurn", "extra_turn", new Vector2(0, -90), 52, Color.FromHex("#9fe3ff"));
        hud._timeUpGo = Notice(ui, "TimeUp", "time_up", new Vector2(0, 200), 48, Color.FromHex("#ff8a7a"));
        // Between the two players' move pills, clear of the board's frame and top row.
        hud._extraMoveHint = Notice(ui, "ExtraMoveHint", "extra_move", new Vector2(0, 350), 30, Color.FromHex("#ffffffcc"));
        // Whose turn it is, flashed over the board at every change of turn: the dots and the timer alone are
        // easy to miss, and without sound the announcer says nothing.
        var turnNotice = Notice(ui, "TurnNotice", "PLAYER", new Vector2(0, 40), 60, Color.FromHex("#ffd86b"));
        h.moveMarkers._turnLabel = new TurnNotice { hud = hud, notice = turnNotice, label = turnNotice.GetComponent<UILabel>() };

        // The gauge's count under each booster button, so a gauge that looks full but is not ready says so.
        CountLabel(ui, b.playerButton, BoosterScene.PlayerButtonPosition);
        CountLabel(ui, b.opponentButton, BoosterScene.OpponentButtonPosition);

        // While a piece is to be picked (the hammer, the select boosters) a line over the board says so.
        var pick = Panel(ui, "PickPrompt", new Vector2(0, 215), 360, 56, new Color(0.1f, 0.06f, 0.22f, 0.92f), 24);
        var pickLabel = Label(pick.transform, "Text", "", 28, Vector2.Zero, Color.FromHex("#ffd86b"));
        pickLabel.depth = 25;
        pickLabel.width = 340;
        var pickText = pickLabel.gameObject.AddComponent<HudText>();
        pickText.label = pickLabel;
        b.selector._description = pickText;
        b.selector.gameObject.AddComponent<ShownWith>().other = pick.gameObject;
        pick.gameObject.SetActive(false);

        r.endGame = ResultScreen(ui, out r.okButton);
        hud._endGameManager = r.endGame;

        r.emoji = EmojiPanel(hudGo.transform, ui, out r.emojiButton);
        AnchorToEdges(h, b, r);
        return r;
    }

    // UI nodes above this height belong to the header, below this one to the booster row (the board lies between).
    const float HeaderFromUi = 280;
    const float FooterFromUi = -460;

    /// <summary>In a window taller than the design the header keeps to the top edge and the booster row to the
    /// bottom one, rather than both floating towards the board with the letterboxed design.</summary>
    static void AnchorToEdges(MatchSceneHandles h, BoosterSceneHandles b, MatchHudHandles r)
    {
        // The turn's countdown bar stays on the board's top edge: it times the board, not the players.
        var header = new List<Transform> { r.playerInfo.transform, r.opponentInfo.transform, b.playerCharacter?.transform, b.opponentCharacter?.transform };
        var indicators = h.timer.transform.parent;
        for (int i = 0; i < indicators.childCount; i++)
            if (indicators.GetChild(i) != h.timer.transform) header.Add(indicators.GetChild(i));
        foreach (var t in header)
            if (t != null) t.gameObject.AddComponent<WorldAnchor>().side = UIAnchor.Side.Top;
        var footer = new[] { b.playerButton?.transform, b.opponentButton?.transform, b.hammer?.transform, b.shuffle?.transform };
        foreach (var t in footer)
            if (t != null) t.gameObject.AddComponent<WorldAnchor>().side = UIAnchor.Side.Bottom;
        var ui = r.ui.transform;
        for (int i = 0; i < ui.childCount; i++)
        {
            var node = ui.GetChild(i);
            float y = node.localPosition.Y;
            if (y > HeaderFromUi) node.gameObject.AddComponent<UIAnchor>().side = UIAnchor.Side.Top;
            else if (y < FooterFromUi) node.gameObject.AddComponent<UIAnchor>().side = UIAnchor.Side.Bottom;
        }
    }

    static bool IsShown(CharacterAnimation c) => c != null && RuntimeObject.IsAlive(c) && c.gameObject.activeInHierarchy;

    static GameObject Spark(string name, Color colour)
    {
        var t = GameObject.CreateTemplate(name);
        var sr = t.AddComponent<SpriteRenderer>();
        sr.sprite = PieceArt.Glow(100);
        sr.color = colour;
        sr.sortingLayer = "Effects";
        t.transform.localScale = new Vector3(0.45f, 0.45f, 1);
        t.AddComponent<ScoreSpark>();
        return t;
    }

    // The header band runs from the window's top edge down to the score pills (about 4.6): the figure stands
    // on its stand inside it, and the name sits on the inner side, under the picture, where no figure reaches.
    const float FigureScale = 0.5f;
    const float FeetY = -0.72f;
    const float NameInset = 1.15f;

    static MatchUserInfo Card(Transform world, Transform ui, string name, Vector3 at, out Animator stand)
    {
        var go = new GameObject(name, world);
        go.transform.localPosition = at;
        var info = go.AddComponent<MatchUserInfo>();

        // A floor under the feet, drawn behind the figure so it lights up the turn without hiding anyone.
        var standGo = new GameObject("Stand", go.transform);
        standGo.transform.localPosition = new Vector3(0, FeetY, 0);
        var sr = standGo.AddComponent<SpriteRenderer>();
        sr.sprite = PieceArt.Pill(124, 24, 100);
        sr.sortingLayer = SortingLayers.Default;
        sr.sortingOrder = -10;
        stand = standGo.AddComponent<Animator>();
        stand.controller = StandController();

        var parent = new GameObject("Character", go.transform);
        parent.transform.localScale = new Vector3(FigureScale, FigureScale, 1);
        info._characterParent = parent.transform;

        float inner = at.X < 0 ? NameInset : -NameInset;
        var label = Label(ui, name + "Name", "", 21, new Vector2((at.X + inner) * UiPerWorld, (at.Y - 0.62f) * UiPerWorld), Color.white);
        label.width = 128;
        var text = label.gameObject.AddComponent<HudText>();
        text.label = label;
        info._nameLabel = text;

        var picGo = new GameObject(name + "Picture", ui);
        picGo.transform.localPosition = new Vector3((at.X + inner) * UiPerWorld, (at.Y + 0.12f) * UiPerWorld, 0);
        info._texture = picGo.AddComponent<UITexture>();
        info._texture.SetDimensions(52, 52);
        info._texture.depth = 2;
        return info;
    }

    // The bubble sits under the sender's score, over their own move markers, between the pill and the countdown
    // bar: in the header it covers nothing the other player needs, and it keeps to the top edge with the pill.
    const float BubbleY = 3.48f;
    const float BubbleWidth = 230, BubbleHeight = 76, BubbleTail = 20;
    // From the card towards the middle, so the bubble keeps off the window's side edge.
    const float BubbleInset = 40;

    static EmojiBubble Bubble(Transform ui, string name, Vector3 card)
    {
        float inner = card.X < 0 ? BubbleInset : -BubbleInset;
        var go = new GameObject(name, ui);
        go.transform.localPosition = new Vector3(card.X * UiPerWorld + inner, BubbleY * UiPerWorld, 0);
        var bubble = go.AddComponent<EmojiBubble>();
        bubble._panel = go.AddComponent<UIPanel>();
        // The tail points up at the sender's pill and stops at its edge.
        var tail = Panel(go.transform, "Tail", new Vector2(card.X < 0 ? -60 : 60, BubbleHeight / 2 - 2), BubbleTail, BubbleTail, Color.white, 70);
        tail.raycastTarget = false;
        var back = Panel(go.transform, "Back", Vector2.Zero, BubbleWidth, BubbleHeight, Color.white, 71);
        back.raycastTarget = false;
        var picGo = new GameObject("Picture", go.transform);
        picGo.transform.localPosition = new Vector3(card.X < 0 ? -75 : 75, 0, 0);
        bubble._picture = picGo.AddComponent<UITexture>();
        bubble._picture.SetDimensions(62, 62);
        bubble._picture.depth = 72;
        var label = Label(go.transform, "Text", "", 26, new Vector2(card.X < 0 ? 32 : -32, 0), Color.FromHex("#3b2f86"));
        label.width = 140;
        label.depth = 73;
        label.effectStyle = LabelEffect.None;
        var text = label.gameObject.AddComponent<HudText>();
        text.label = label;
        bubble._label = text;
        go.SetActive(false);
        return bubble;
    }

    static void CountLabel(Transform ui, BoosterButton button, Vector3 at)
    {
        var label = Label(ui, button.name + "Count", button.LabelText, 24, new Vector2(at.X * UiPerWorld, (at.Y - 0.74f) * UiPerWorld), new Color(1, 0.93f, 0.75f, 1));
        label.width = 200;
        label.convertNumbers = true;
        var text = label.gameObject.AddComponent<HudText>();
        text.label = label;
        button._amountLabel = text;
    }

    static AnimatorController _stand;

    static AnimatorController StandController()
    {
        if (_stand != null) return _stand;
        var c = new AnimatorController("Stand");
        c.AddState("off", new AnimationClip("off", 0.25f).Color("", (0, new Color(1, 1, 1, 0.9f)), (0.25f, new Color(0.55f, 0.55f, 0.6f, 0.45f)))
            .Scale("", (0, Vector3.One), (0.25f, new Vector3(0.9f, 0.9f, 1))));
        c.AddState("on", new AnimationClip("on", 0.35f).Color("", (0, new Color(0.55f, 0.55f, 0.6f, 0.45f)), (0.35f, new Color(1f, 0.86f, 0.42f, 1)))
            .Scale("", (0, new Vector3(0.9f, 0.9f, 1)), (0.2f, new Vector3(1.12f, 1.12f, 1)), (0.35f, Vector3.One)));
        c.defaultState = "off";
        return _stand = c;
    }

    static UILabel Label(Transform parent, string name, string text, int size, Vector2 pos, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(pos, 0);
        var l = go.AddComponent<UILabel>();
        l.font = Font.Bold;
        l.fontSize = size;
        l.color = color;
        l.text = text;
        l.SetDimensions(680, size * 1.4f);
        l.depth = 6;
        l.effectStyle = LabelEffect.Outline;
        l.effectColor = new Color(0.1f, 0.05f, 0.2f, 0.9f);
        l.raycastTarget = false;
        return l;
    }

    // The result card is drawn at depth 31; its texts must lie above it.
    static UILabel OnCard(UILabel l)
    {
        l.depth = 42;
        return l;
    }

    // Amounts and scores on the card read in Persian digits, like the menu's header.
    static UILabel Digits(UILabel l)
    {
        l.convertNumbers = true;
        return OnCard(l);
    }

    static HudText Text(UILabel l)
    {
        var t = l.gameObject.AddComponent<HudText>();
        t.label = l;
        t.text = l.text;
        return t;
    }

    static GameObject Notice(Transform ui, string name, string key, Vector2 at, int size, Color color)
    {
        var l = Label(ui, name, Localization.Get(key), size, at, color);
        l.depth = 20;
        // A dark backing so the notice reads over the pieces; it pops and shrinks with the text.
        var back = Panel(l.transform, "Backing", Vector2.Zero, Math.Min(520, size * 8f), size * 1.7f, new Color(0.08f, 0.05f, 0.18f, 0.82f), 19);
        back.raycastTarget = false;
        l.gameObject.SetActive(false);
        return l.gameObject;
    }

    static UISprite Panel(Transform parent, string name, Vector2 at, float w, float h, Color color, int depth)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        var s = go.AddComponent<UISprite>();
        // Squares stay round (icons, dots); anything longer is nine-sliced so it keeps round corners
        // instead of stretching the circle into an oval.
        s.sprite = w == h ? PieceArt.Pill(64, 64, 100) : RoundedRect();
        s.type = w == h ? UISpriteType.Simple : UISpriteType.Sliced;
        s.SetDimensions(w, h);
        s.color = color;
        s.depth = depth;
        return s;
    }

    static Sprite RoundedRect()
    {
        var s = PieceArt.Cached("hud-rounded", 64, 64, 100, cv => cv.FillRoundedRect(1, 1, 62, 62, 26, Color.white));
        s.border = new Vector4(28, 28, 28, 28);
        return s;
    }

    const float ResultIconX = 45, ResultAmountX = 22;

    static EndGameManager ResultScreen(Transform ui, out UIButton ok)
    {
        var screen = new GameObject("Result", ui);
        // A square dimmer and a nine-sliced card: the round pill stretched this large turns into an oval.
        var dim = Panel(screen.transform, "Dim", Vector2.Zero, 2400, 2400, new Color(0.05f, 0.02f, 0.12f, 0.82f), 30);
        dim.sprite = MenuArt.White();
        dim.type = UISpriteType.Sliced;
        dim.raycastTarget = true; // the board under the result takes no presses
        var cardBack = Panel(screen.transform, "Card", new Vector2(0, 0), 600, 820, new Color(0.3f, 0.21f, 0.52f, 0.97f), 31);
        cardBack.sprite = MenuArt.Panel();
        cardBack.type = UISpriteType.Sliced;
        var m = screen.AddComponent<EndGameManager>();

        var description = Label(screen.transform, "Description", "", 40, new Vector2(0, 300), Color.FromHex("#ffd86b"));
        description.depth = 40;
        description.transform.localScale = new Vector3(EndGameManager.DescriptionScale, EndGameManager.DescriptionScale, 1);
        m._descriptionLabel = Text(description);

        m._trophyGo = new GameObject("Trophy", screen.transform);
        m._trophyGo.transform.localPosition = new Vector3(0, 140, 0);
        m._trophyGo.transform.localScale = new Vector3(EndGameManager.PrizeScale, EndGameManager.PrizeScale, 1);
        // Icon and amount side by side, close enough to read as one.
        var cup = Panel(m._trophyGo.transform, "Icon", new Vector2(-ResultIconX, 0), 60, 60, Color.white, 41);
        cup.sprite = MenuArt.Trophy();
        cup.type = UISpriteType.Simple;
        cup.raycastTarget = false;
        m._trophyLabel = Text(Digits(Label(m._trophyGo.transform, "Amount", "", 34, new Vector2(ResultAmountX, 0), Color.white)));
        m._trophyLabel.text = "";

        m._coinGo = new GameObject("Gold", screen.transform);
        m._coinGo.transform.localPosition = new Vector3(0, 40, 0);
        var coin = Panel(m._coinGo.transform, "Icon", new Vector2(-ResultIconX, 0), 56, 56, Color.white, 41);
        coin.sprite = MenuArt.Coin();
        coin.type = UISpriteType.Simple;
        coin.raycastTarget = false;
        m._coinLabel = Text(Digits(Label(m._coinGo.transform, "Amount", "", 34, new Vector2(ResultAmountX, 0), Color.white)));

        m._winParticle = new GameObject("WinParticles", screen.transform);
        m._winParticle.transform.localPosition = new Vector3(0, 140, 0);
        var ps = m._winParticle.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        m._winParticle.SetActive(false);

        MatchMakingInfo Player(string name, float x)
        {
            var go = new GameObject(name, screen.transform);
            go.transform.localPosition = new Vector3(x, -130, 0);
            var card = go.AddComponent<MatchMakingInfo>();
            var icon = new GameObject("Icon", go.transform);
            card._characterIcon = icon.AddComponent<UITexture>();
            card._characterIcon.SetDimensions(120, 120);
            card._characterIcon.depth = 41;
            card._characterName = OnCard(Label(go.transform, "Name", "", 24, new Vector2(0, -90), Color.white));
            return card;
        }
        m._playerInfo = Player("PlayerInfo", -150);
        m._opponentInfo = Player("OpponentInfo", 150);
        m._playerScore = Text(Digits(Label(screen.transform, "PlayerScore", "0", 40, new Vector2(-150, -270), BoardArt.PlayerColour)));
        m._opponentScore = Text(Digits(Label(screen.transform, "OpponentScore", "0", 40, new Vector2(150, -270), BoardArt.OpponentColour)));

        var okBack = Panel(screen.transform, "OK", new Vector2(0, -360), 220, 84, Color.FromHex("#4cc26a"), 42);
        ok = okBack.gameObject.AddComponent<UIButton>();
        var okLabel = Label(okBack.transform, "Label", Localization.Get("ok"), 34, Vector2.Zero, Color.white);
        okLabel.depth = 43;
        m._okGo = okBack.gameObject;
        ok.onClick.Add(m.RestartGame);
        // For a match against the computer only once this profile has kept its record (the server has none).
        var watchBack = Panel(screen.transform, "Watch", new Vector2(-EndGameManager.PairedButtonX, -360), 240, 84, Color.FromHex("#4aa8ff"), 42);
        watchBack.gameObject.AddComponent<UIButton>().onClick.Add(m.Watch);
        Label(watchBack.transform, "Label", Localization.Get("watch_match"), 28, Vector2.Zero, Color.white).depth = 43;
        m._watchGo = watchBack.gameObject;
        screen.SetActive(false);
        return m;
    }

    static MatchEmojiManager EmojiPanel(Transform world, Transform ui, out UIButton open)
    {
        var go = new GameObject("Emoji", world);
        var m = go.AddComponent<MatchEmojiManager>();

        var openBack = Panel(ui, "EmojiButton", new Vector2(0, 430), 92, 56, new Color(1, 1, 1, 0.18f), 8);
        open = openBack.gameObject.AddComponent<UIButton>();
        Label(openBack.transform, "Label", Localization.Get("emoji"), 20, Vector2.Zero, Color.white).depth = 9;
        open.onClick.Add(m.ShowEmojiPanel);

        // Opaque and above every notice of the match, so nothing shows through it.
        var panel = Panel(ui, "EmojiPanel", new Vector2(0, 250), 560, 230, new Color(0.16f, 0.1f, 0.3f, 1f), 50);
        m._emojiPanel = panel.gameObject;
        var grid = new GameObject("Grid", panel.transform);
        m._grid = grid.transform;
        var close = Panel(panel.transform, "Close", new Vector2(250, 90), 48, 48, new Color(1, 1, 1, 0.25f), 52);
        close.gameObject.AddComponent<UIButton>().onClick.Add(m.CloseEmojiPanel);
        Label(close.transform, "X", "×", 28, Vector2.Zero, Color.white).depth = 53;

        var template = GameObject.CreateTemplate("EmojiEntry");
        var back = template.AddComponent<UISprite>();
        back.sprite = RoundedRect();
        back.type = UISpriteType.Sliced;
        back.SetDimensions(160, 60);
        back.color = new Color(1, 1, 1, 0.2f);
        back.depth = 51;
        var button = template.AddComponent<UIButton>();
        var entry = template.AddComponent<MatchEmojiObject>();
        entry._button = button;
        var labelGo = new GameObject("Label", template.transform);
        var label = labelGo.AddComponent<UILabel>();
        label.font = Font.Bold;
        label.fontSize = 22;
        label.SetDimensions(150, 40);
        label.depth = 52;
        label.raycastTarget = false;
        var text = labelGo.AddComponent<HudText>();
        text.label = label;
        entry._label = text;
        m._emojiPrefab = template;
        m.reposition = t => EmojiGrid.Lay(t, 3, 180, 75);
        panel.gameObject.SetActive(false);

        m._playerBubble = Bubble(ui, "PlayerEmojiBubble", PlayerCardPosition);
        m._opponentBubble = Bubble(ui, "OpponentEmojiBubble", OpponentCardPosition);
        return m;
    }
}

/// <summary>Lays the emoji buttons out in rows, each row centred on the panel, the rows centred too.</summary>
static class EmojiGrid
{
    public static void Lay(Transform grid, int columns, float dx, float dy)
    {
        int n = grid.childCount, rows = (n + columns - 1) / columns;
        for (int i = 0; i < n; i++)
        {
            int row = i / columns, inRow = Math.Min(columns, n - row * columns);
            float x = (i % columns - (inRow - 1) / 2f) * dx;
            float y = ((rows - 1) / 2f - row) * dy;
            grid.GetChild(i).localPosition = new Vector3(x, y, 0);
        }
    }
}

/// <summary>Shows the turn text the move markers write as a short notice over the board.</summary>
sealed class TurnNotice : Views.ITextTarget
{
    public Controllers.MatchUIManager hud;
    public GameObject notice;
    public UILabel label;
    string _text = "";

    public string text
    {
        get => _text;
        set
        {
            if (string.IsNullOrEmpty(value) || value == _text && notice.activeSelf) { _text = value ?? ""; return; }
            _text = value;
            if (!RuntimeObject.IsAlive(hud) || hud.IsEndGame) return;
            label.text = value;
            bool mine = value == Localization.Get("PLAYER");
            label.color = mine ? Color.FromHex("#ffd86b") : Color.FromHex("#9fe3ff");
            hud.ShowNotice(notice, 1.3f);
        }
    }
}

