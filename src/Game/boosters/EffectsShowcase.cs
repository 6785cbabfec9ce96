using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

/// <summary>
/// The effects showcase: a match board on which every booster and both assists go off in turn, each on a settled
/// board, with its effect and sounds, then the characters' moods. Only a preview: each use is applied to a local
/// board core and played through its playback, and nothing is sent.
/// </summary>
public static class EffectsShowcase
{
    public const string Name = "effects";
    public const int Seed = 20261223;
    /// <summary>Steps from a settled board to the next use, and the longest a use may take to settle.</summary>
    public const float Pause = 1.0f;

    public static void Register() => SceneManager.Register(Name, () => Build());

    public static BoosterMatch Build(int only = -1)
    {
        GameConstants.RandomSeed = Seed;
        var users = BoosterMatch.Users(BoosterType.DYNAMITE, BoosterType.OWL);
        GameConstants.CurrentMatchUsers = users;
        new User { deviceId = BoosterMatch.LocalDevice, name = "player" };
        var h = MatchScene.Build(new Art.Board.BoardArt());
        var match = BoosterMatch.Setup(h, BoosterType.DYNAMITE, BoosterType.OWL, new Art.Effects.BoosterArt(), robotLevel: 0, readyCount: 1);
        match.boosters.robot.gameObject.SetActive(false);
        h.movement.StartGame(TurnType.PLAYER);
        // The board is a view of a board core: each use is applied to the core and its events are played through
        // the use's playback, as in a match.
        var context = MatchContext.Current;
        context.Users = users;
        context.Seed = Seed;
        context.Board = BoardCore.Create(MatchSetup.Of(Seed, users, BoosterType.DYNAMITE, BoosterType.OWL, readyCount: 1, arenaTurns: 1000));
        var player = BoardEventPlayer.Attach(h.grid, h.movement, h.match, context.Board, 0);
        player.playbackFor = e => e.kind == BoardEventKind.AssistUsed ? UsePlaybacks.For(e.assist) : UsePlaybacks.For(e.booster);
        player.reshuffle = UsePlaybacks.Reshuffle;
        player.onUseEnd = () => match.boosters.manager.End();
        var runner = h.root.AddComponent<ShowcaseRunner>();
        runner.match = match;
        runner.only = only;
        Audio.PlayMusic(Utils.GameSounds.Get(Utils.SoundBank.Music), true, 0.35f);
        return match;
    }
}

/// <summary>Fires the uses of the showcase one after another, each once the board has settled.</summary>
public class ShowcaseRunner : Component
{
    public BoosterMatch match;
    public int only = -1;
    /// <summary>The use now running, for a caption or a test.</summary>
    public string Current { get; private set; } = "";

    protected override void Start() => StartRoutine(Run());

    bool Settled => match.scene.movement.IsSettled && match.scene.match.RunGame;

    static BoardState Core => MatchContext.Current.Board;

    IEnumerator Run()
    {
        var manager = match.boosters.manager;
        // The TNT goes after the hat, whose specials stay on the board for it: the showcase's turn never passes.
        var kinds = Enum.GetValues<BoosterType>().Where(k => k != BoosterType.TNT).ToList();
        kinds.Insert(kinds.IndexOf(BoosterType.MAGIC_HAT) + 1, BoosterType.TNT);
        int round = 0;
        while (true)
        {
            foreach (var type in kinds)
            {
                if (only >= 0 && (int)type != only) continue;
                while (!Settled) yield return null;
                yield return BoardClock.Wait(EffectsShowcase.Pause);
                while (!Settled) yield return null;
                var input = Use(type, round);
                if (input == null) continue;
                Current = type.ToString();
                Log.Info("showcase: " + Current + " at step " + Time.frameCount);
                manager.Run(new BoosterMessage { boosterType = type, deviceId = input.deviceId, payload = (object)input.move ?? input.cell });
                MatchContext.Current.PlayOnBoard(input, own: true);
                yield return null;
            }
            if (only >= 0) yield break;
            foreach (var kind in new[] { FeatureType.HAMMER, FeatureType.SHUFFLE })
            {
                while (!Settled) yield return null;
                yield return BoardClock.Wait(EffectsShowcase.Pause);
                while (!Settled) yield return null;
                Current = kind.ToString();
                Log.Info("showcase: " + Current + " at step " + Time.frameCount);
                Core.assistsUsed[(int)kind] = false;
                Find(kind)._isLock = false;
                var cell = kind == FeatureType.HAMMER ? new Cell(4, 4) : (Cell?)null;
                match.boosters.assists.Run(new AssistMessage { assistType = kind, deviceId = BoosterMatch.LocalDevice, payload = cell });
                MatchContext.Current.PlayOnBoard(MatchInput.AssistUse(BoosterMatch.LocalDevice, kind, cell), own: true);
            }
            while (!Settled) yield return null;
            foreach (var mood in new[] { Views.AnimationState.Happy, Views.AnimationState.Hey, Views.AnimationState.Angry, Views.AnimationState.Sad })
            {
                Current = mood.ToString();
                match.boosters.playerCharacter.SetAnimation(mood);
                match.boosters.opponentCharacter.SetAnimation(mood);
                yield return BoardClock.Wait(1.8f);
            }
            round++;
        }
    }

    AssistBase Find(FeatureType kind) => kind == FeatureType.HAMMER ? match.boosters.hammer : match.boosters.shuffle;

    /// <summary>
    /// The player's use of <paramref name="type"/> on the core's board, its gauge filled and set to that kind (the
    /// showcase's player owns every booster); null when the board cannot take it now (a TNT with no special).
    /// </summary>
    static MatchInput Use(BoosterType type, int round)
    {
        var core = Core;
        var gauge = core.gauges[0];
        gauge.kind = type;
        gauge.amount = gauge.readyCount;
        Cell? cell = null;
        Move move = null;
        if (type is BoosterType.GOLDEN_WOOD or BoosterType.LASER_BOMB or BoosterType.GREEN_MONSTER)
            cell = new Cell(2 + (round + (int)type) % 5, 2 + (round * 3 + (int)type) % 5);
        if (type == BoosterType.DEVIL)
        {
            var moves = BoardCore.AvailableMoves(core);
            if (moves.Count == 0) return null;
            move = moves[moves.Count / 2];
            move.deviceId = BoosterMatch.LocalDevice;
        }
        var input = MatchInput.Booster(BoosterMatch.LocalDevice, type, cell, move);
        return BoardCore.Check(core, input) == Refusal.None ? input : null;
    }
}
