/*
 * Assembles the booster part of a match under one root object and returns handles to its pieces.
 * Attach creates the objects, lets the optional art dress them, and cross-links manager, buttons,
 * charger, assists, robot and the scene's movement through shared references. The buttons carry no
 * booster record until BindBoosters runs, directly or through BindFromUsers, so binding comes
 * after Attach. Selector, overlay and robot are left inactive for later code to switch on.
 */
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

/// <summary>What the booster part of the match scene hands back to its builder.</summary>
public sealed class BoosterSceneHandles
{
    public GameObject root;
    public MatchBoosterManager manager;
    public BoosterButton playerButton;
    public BoosterButton opponentButton;
    public PieceSelector selector;
    public BoosterOverlay overlay;
    public MatchAsssitManager assists;
    public HammerAssist hammer;
    public ShuffleAssist shuffle;
    public RobotManager robot;
    public BoosterCharger charger;
    public CharacterAnimation playerCharacter;
    public CharacterAnimation opponentCharacter;
    /// <summary>
    /// Filled by Attach with the component that serves each kind; these components all sit on the
    /// manager's object, so destroying that object takes them with it.
    /// </summary>
    public readonly Dictionary<BoosterType, BoosterBase> boosters = new Dictionary<BoosterType, BoosterBase>();
}

/// <summary>Dresses the booster part of the match scene with pictures and effects. Headless scenes run without one.</summary>
public interface IBoosterArt
{
    /// <summary>The effect template a booster component's field asks for, by component and field name.</summary>
    GameObject Template(BoosterType type, string field);
    /// <summary>
    /// Called once the button's child objects exist, so an implementation can hang pictures on
    /// them. For the opponent flag Attach passes the button's lock state.
    /// </summary>
    void DressButton(BoosterButton button, bool opponent);
    void DressSelector(PieceSelector selector);
    void DressOverlay(BoosterOverlay overlay);
    void DressAssist(AssistBase assist);
    void DressCharacter(CharacterAnimation character, bool opponent);
    /// <summary>
    /// May return null; Attach then makes a bare template with only a BoosterPiece on it.
    /// </summary>
    GameObject GaugeUnit();
}

/// <summary>
/// Scene data of the booster part of the match: the booster manager's object with one component per booster, the
/// two buttons, the selector, the overlay, the assists, the charging of the buttons and the computer opponent.
/// </summary>
public static class BoosterScene
{
    /// <summary>
    /// Local to the booster root, with the two buttons mirrored about x = 0. The hammer and shuffle
    /// positions below are local to the Assists object instead, so moving that object moves both of
    /// them.
    /// </summary>
    public static readonly Vector3 PlayerButtonPosition = new Vector3(-2.55f, -5.45f, 0);
    public static readonly Vector3 OpponentButtonPosition = new Vector3(2.55f, -5.45f, 0);
    public static readonly Vector3 HammerPosition = new Vector3(-0.75f, -5.55f, 0);
    public static readonly Vector3 ShufflePosition = new Vector3(0.75f, -5.55f, 0);

    public static BoosterSceneHandles Attach(MatchSceneHandles h, IBoosterArt art = null, int robotLevel = 1)
    {
        var b = new BoosterSceneHandles();
        b.root = new GameObject("BoosterPart", h.root.transform);

        // The manager's object shares the piece container's units (150 per cell) and sits on the board's centre,
        // so effect positions written in those units read the same everywhere.
        var managerGo = new GameObject("Boosters", b.root.transform);
        // World size of one container unit: a local offset of GridSize units under the manager
        // spans exactly one cell, CellWorld, on screen. Only x and y are scaled; z stays 1.
        float s = MatchScene.CellWorld / MatchScene.GridSize;
        managerGo.transform.localPosition = MatchScene.BoardCentre;
        managerGo.transform.localScale = new Vector3(s, s, 1);
        b.manager = managerGo.AddComponent<MatchBoosterManager>();

        // Sets the kind before fill runs, so a fill action can rely on BoosterType. Each kind
        // should be added once: a second call would replace the dictionary entry while the earlier
        // component stayed on the object.
        void Add<T>(BoosterType type, System.Action<T> fill) where T : BoosterBase, new()
        {
            var c = managerGo.AddComponent<T>();
            c.BoosterType = type;
            fill?.Invoke(c);
            b.boosters[type] = c;
        }
        // Without art this yields null, so the effect fields stay empty in a headless scene and
        // the boosters must cope with having no effect. The field name is passed as text: renaming
        // a field here means renaming it in the art's lookup as well.
        GameObject T(BoosterType type, string field) => art?.Template(type, field);

        Add<DynamiteBooster>(BoosterType.DYNAMITE, c => c._prfab = T(BoosterType.DYNAMITE, "_prfab"));
        Add<DuckBooster>(BoosterType.DUCK, c => c._duckEffect = T(BoosterType.DUCK, "_duckEffect"));
        Add<ColorBooster>(BoosterType.COLOR, c => { c._effectGo = T(BoosterType.COLOR, "_effectGo"); c._colorBoosterEffect = T(BoosterType.COLOR, "_colorBoosterEffect"); });
        Add<TntBooster>(BoosterType.TNT, c => c._effectGo = T(BoosterType.TNT, "_effectGo"));
        Add<GoldenWoodBooster>(BoosterType.GOLDEN_WOOD, c => { c._effectGo = T(BoosterType.GOLDEN_WOOD, "_effectGo"); c._creamGo = T(BoosterType.GOLDEN_WOOD, "_creamGo"); });
        Add<MagicHat>(BoosterType.MAGIC_HAT, c =>
        {
            c._effectGo = T(BoosterType.MAGIC_HAT, "_effectGo");
            // These templates come from the match scene's own special pieces and not from the art,
            // so they are filled in headless scenes too. The order is horizontal first, then
            // vertical.
            c._4Dyn = new[] { h.specials[DynamiteType.FOUR_PIECE_HORIZONTAL], h.specials[DynamiteType.FOUR_PIECE_VERTICAL] };
            c._5Dyn = h.specials[DynamiteType.FIVE_PIECE];
            c._l5Dyn = h.specials[DynamiteType.FIVE_PIECE_LIKE_L];
        });
        Add<LaserBombBooster>(BoosterType.LASER_BOMB, c => c._laserEffect = T(BoosterType.LASER_BOMB, "_laserEffect"));
        Add<DevilBooster>(BoosterType.DEVIL, c => { c._effectGo = T(BoosterType.DEVIL, "_effectGo"); c._toothGo = T(BoosterType.DEVIL, "_toothGo"); });
        Add<VioletBalloonBooster>(BoosterType.VIOLET_BALLOON, c => { c._effectGo = T(BoosterType.VIOLET_BALLOON, "_effectGo"); c._butterflyGo = T(BoosterType.VIOLET_BALLOON, "_butterflyGo"); });
        Add<OwlBooster>(BoosterType.OWL, c => { c._effectGo = T(BoosterType.OWL, "_effectGo"); c._selectedGo = T(BoosterType.OWL, "_selectedGo"); });
        Add<SimpoleRocketBooster>(BoosterType.SIMPLE_ROCKET, c => c._effect = T(BoosterType.SIMPLE_ROCKET, "_effect"));
        Add<GreenMonsterBooster>(BoosterType.GREEN_MONSTER, c => { c._effectGo = T(BoosterType.GREEN_MONSTER, "_effectGo"); c._poisonGo = T(BoosterType.GREEN_MONSTER, "_poisonGo"); });

        // One unit template serves both buttons, so a change made to it shows in the gauges of
        // both sides.
        var unit = art?.GaugeUnit();
        if (unit == null)
        {
            unit = GameObject.CreateTemplate("GaugeUnit");
            unit.AddComponent<BoosterPiece>();
        }
        // The locked argument does double duty: it sets the button's lock and tells the art which
        // side it is dressing. That holds as long as the opponent's button is the locked one; a
        // locked player button would be dressed as the opponent's.
        BoosterButton Button(string name, Vector3 at, bool locked)
        {
            var go = new GameObject(name, b.root.transform);
            go.transform.localPosition = at;
            var button = go.AddComponent<BoosterButton>();
            button._lock = locked;
            button._boosterPiece = unit;
            button.PicTransform = new GameObject("Picture", go.transform).transform;
            button._pipeAnimationWidget = new GameObject("Pipe", go.transform).transform;
            button._pipeGrid = new GameObject("PipeGrid", go.transform).transform;
            button._onBoosterReadyGo = new GameObject("Ready", go.transform);
            button._pipeBtnGo = new GameObject("PressablePicture", go.transform);
            art?.DressButton(button, locked);
            return button;
        }
        b.playerButton = Button("PlayerBooster", PlayerButtonPosition, false);
        b.opponentButton = Button("OpponentBooster", OpponentButtonPosition, true);
        b.manager._playerBooster = b.playerButton;
        b.manager._opponentBooster = b.opponentButton;

        var selectorGo = new GameObject("PieceSelector", b.root.transform);
        b.selector = selectorGo.AddComponent<PieceSelector>();
        // The lambda reads the movement's delegate at each call, so one assigned to the movement
        // after Attach is still picked up.
        b.selector.lastEventPosition = () => h.movement.lastEventPosition();
        art?.DressSelector(b.selector);
        // Hidden only after dressing, so the art works on an active object. The hammer treats a
        // selector that is not shown as the end of its own selection.
        selectorGo.SetActive(false);
        b.manager._pieceSelector = b.selector;

        var overlayGo = new GameObject("BoosterOverlay", b.root.transform);
        b.overlay = overlayGo.AddComponent<BoosterOverlay>();
        art?.DressOverlay(b.overlay);
        overlayGo.SetActive(false);
        b.manager._boosterOverlay = b.overlay;

        var assistsGo = new GameObject("Assists", b.root.transform);
        b.assists = assistsGo.AddComponent<MatchAsssitManager>();
        var hammerGo = new GameObject("Hammer", assistsGo.transform);
        hammerGo.transform.localPosition = HammerPosition;
        b.hammer = hammerGo.AddComponent<HammerAssist>();
        var shuffleGo = new GameObject("Shuffle", assistsGo.transform);
        shuffleGo.transform.localPosition = ShufflePosition;
        b.shuffle = shuffleGo.AddComponent<ShuffleAssist>();
        art?.DressAssist(b.hammer);
        art?.DressAssist(b.shuffle);
        // The assist manager's Start hides these buttons and shows the unlocked types again, and
        // its Find returns the first entry of a type. A new assist has to be listed here to be
        // shown or to run a received use.
        b.assists._assists = new AssistBase[] { b.hammer, b.shuffle };

        var chargerGo = new GameObject("BoosterCharger", b.root.transform);
        b.charger = chargerGo.AddComponent<BoosterCharger>();
        // The charger gets the same button objects as the manager, so the gauge it fills is the
        // one whose booster is pressed.
        b.charger._playerBooster = b.playerButton;
        b.charger._opponentBooster = b.opponentButton;
        b.charger._trailPiece = h.movement._trailPiece;

        CharacterAnimation Character(string name, Vector3 at, bool opponent)
        {
            var go = new GameObject(name, b.root.transform);
            go.transform.localPosition = at;
            go.AddComponent<CharacterAnimator>();
            var c = go.AddComponent<CharacterAnimation>();
            art?.DressCharacter(c, opponent);
            return c;
        }
        b.playerCharacter = Character("PlayerCharacter", new Vector3(-2.6f, 5.6f, 0), false);
        b.opponentCharacter = Character("OpponentCharacter", new Vector3(2.6f, 5.6f, 0), true);
        // Passed as functions that read the handles when called, so replacing a character in the
        // handles reaches the manager without wiring it again.
        b.manager.playerCharacter = () => b.playerCharacter;
        b.manager.opponentCharacter = () => b.opponentCharacter;

        var robotGo = new GameObject("Robot", b.root.transform);
        b.robot = robotGo.AddComponent<RobotManager>();
        b.robot._grid = h.grid;
        b.robot._boosterButton = b.opponentButton;
        b.robot._level = robotLevel;
        h.movement._robotManager = robotGo;
        // Thinking is skipped while the robot is destroyed or inactive, so the hook can stay set
        // in a match between two people.
        h.movement.robotThink = () => { if (RuntimeObject.IsAlive(b.robot) && b.robot.gameObject.activeInHierarchy) b.robot.Think(); };
        // The robot starts switched off; BoosterMatch.Setup activates it only when the second
        // match user is a bot.
        robotGo.SetActive(false);
        return b;
    }

    /// <summary>Binds the two buttons to their catalogue records, only when both are known.</summary>
    public static void BindBoosters(BoosterSceneHandles b, Booster player, Booster opponent)
    {
        // One missing record leaves both buttons untouched, so the two sides are never bound by
        // halves.
        if (player == null || opponent == null) return;
        b.playerButton.Set(player);
        b.opponentButton.Set(opponent);
    }

    /// <summary>
    /// Binds the buttons from the match users: the user with the local device id is the player, the other the
    /// opponent; each booster id is looked up in the catalogue, and the buttons are bound only if both are found.
    /// </summary>
    public static bool BindFromUsers(BoosterSceneHandles b, List<TinyUser> users, string localDeviceId, List<Booster> catalogue)
    {
        if (users == null || users.Count < 2 || catalogue == null) return false;
        // Both users are found by device id, not by position, so the list may come in either
        // order. If no user has the local id, or all of them do, one lookup is null and nothing is
        // bound. With more than two users, the first one with another id becomes the opponent.
        var me = users.FirstOrDefault(u => u.deviceId == localDeviceId);
        var other = users.FirstOrDefault(u => u.deviceId != localDeviceId);
        if (me == null || other == null) return false;
        // Booster ids follow Record's rule, the kind's number plus one, so an id of 0 matches no
        // record made there. Should a catalogue repeat an id, its first record wins.
        var mine = catalogue.FirstOrDefault(x => x.ID == me.boosterId);
        var theirs = catalogue.FirstOrDefault(x => x.ID == other.boosterId);
        if (mine == null || theirs == null) return false;
        BindBoosters(b, mine, theirs);
        return true;
    }

    /// <summary>A catalogue record for a booster kind, as the sandbox and the tools use them.</summary>
    public static Booster Record(BoosterType type, int readyCount = 0) => new Booster
    {
        ID = (uint)type + 1,
        name = type.ToString().ToLowerInvariant() + "_booster",
        boosterType = type,
        readyCount = readyCount > 0 ? readyCount : DefaultReadyCount(type),
    };

    /// <summary>
    /// Gauge units a booster needs when Record gets a count of zero or less: Record(OWL) gives 8,
    /// while Record(OWL, 3) keeps 3. COLOR, DEVIL, VIOLET_BALLOON and GREEN_MONSTER fall to the
    /// last arm with 7, as would a newly added kind.
    /// </summary>
    public static int DefaultReadyCount(BoosterType type) => type switch
    {
        BoosterType.DYNAMITE or BoosterType.DUCK or BoosterType.SIMPLE_ROCKET => 5,
        BoosterType.TNT or BoosterType.MAGIC_HAT or BoosterType.LASER_BOMB => 6,
        BoosterType.GOLDEN_WOOD or BoosterType.OWL => 8,
        _ => 7,
    };
}
