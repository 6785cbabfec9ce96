using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;

/// <summary>
/// The effects showcase: a match board on which every booster and both assists go off in turn, each on a settled
/// board, with its effect and sounds, then the characters' moods. Only a preview: it runs the real effects on a
/// local board and sends nothing.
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
        GameConstants.CurrentMatchUsers = BoosterMatch.Users(BoosterType.DYNAMITE, BoosterType.OWL);
        new User { deviceId = BoosterMatch.LocalDevice, name = "player" };
        var h = MatchScene.Build(new Art.Board.BoardArt());
        var match = BoosterMatch.Setup(h, BoosterType.DYNAMITE, BoosterType.OWL, new Art.Effects.BoosterArt(), robotLevel: 0, readyCount: 1);
        match.boosters.robot.gameObject.SetActive(false);
        h.movement.StartGame(TurnType.PLAYER);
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

    bool Settled => match.scene.movement.IsSettled && match.scene.match.RunGame && !match.boosters.manager.HasPending;

    IEnumerator Run()
    {
        var movement = match.scene.movement;
        var manager = match.boosters.manager;
        var rules = BoardMatcher.Sorted(movement.MatchingRules);
        var kinds = Enum.GetValues<BoosterType>();
        int round = 0;
        while (true)
        {
            foreach (var type in kinds)
            {
                if (only >= 0 && (int)type != only) continue;
                while (!Settled) yield return null;
                yield return BoardClock.Wait(EffectsShowcase.Pause);
                while (!Settled) yield return null;
                // The player's turn always, so every use is the player's and both characters show.
                movement.TurnType = TurnType.PLAYER;
                var grid = match.scene.grid.ToGrid();
                object payload = null;
                if (type is BoosterType.GOLDEN_WOOD or BoosterType.LASER_BOMB or BoosterType.GREEN_MONSTER)
                    payload = new Cell(2 + (round + (int)type) % 5, 2 + (round * 3 + (int)type) % 5);
                if (type == BoosterType.DEVIL)
                {
                    var moves = RobotSearch.GetAvailabelMoves(grid, rules, 2);
                    if (moves.Count == 0) continue;
                    payload = moves[moves.Count / 2];
                }
                if (type == BoosterType.TNT && !manager.IsReady(type)) continue;
                Current = type.ToString();
                Log.Info("showcase: " + Current + " at step " + Time.frameCount);
                manager.Run(new BoosterMessage { boosterType = type, deviceId = "showcase", payload = payload });
                yield return null;
            }
            if (only >= 0) yield break;
            while (!Settled) yield return null;
            Current = "HAMMER";
            Log.Info("showcase: " + Current + " at step " + Time.frameCount);
            match.boosters.hammer._isLock = false;
            match.boosters.assists.Run(new AssistMessage { assistType = FeatureType.HAMMER, deviceId = "showcase", payload = new Cell(4, 4) });
            while (!Settled) yield return null;
            yield return BoardClock.Wait(EffectsShowcase.Pause);
            Current = "SHUFFLE";
            Log.Info("showcase: " + Current + " at step " + Time.frameCount);
            match.boosters.shuffle._isLock = false;
            match.boosters.assists.Run(new AssistMessage { assistType = FeatureType.SHUFFLE, deviceId = "showcase" });
            yield return BoardClock.Wait(1.5f);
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
}
