/*
 * Lets the command line set up the sandbox's boosters and the computer opponent, and run the
 * booster benchmark. The options write straight to static settings of BoosterSandbox instead of
 * the run options, so the values hold for the whole process. Registering --boosters also attaches
 * the booster code to the match sandbox, which happens at load whether or not the option is given.
 */
using System.Runtime.CompilerServices;

namespace Pelmaviston.Desktop.Commands
{
    // The booster part's options: the sandbox plays against the computer with both boosters and both assists.

    sealed class BoostersOption : Command
    {
        /// <summary>
        /// Does more than add the option: it sets the sandbox's Decorate hook and queues the
        /// effects showcase for scene registration. Removing this class would therefore also detach
        /// the boosters from a plain --sandbox run.
        /// </summary>
        [ModuleInitializer]
        internal static void Register()
        {
            CommandRegistry.Add(new BoostersOption());
            Scenes.Match.MatchSandbox.Decorate = BoosterSandbox.Decorate;
            GameRunner.sceneRegistrations.Add(EffectsShowcase.Register);
        }

        public override string Name => "--boosters";
        public override string ValueName => "A,B";
        public override string Help => "with --sandbox: the player's and the computer's booster kinds (names or numbers 0-11)";

        public override void Apply(RunOptions o, string v)
        {
            // Both kinds are parsed before either is stored, so a bad pair such as "dynamite"
            // alone leaves the earlier settings untouched. The error lists the kinds from the enum
            // itself, so it stays in step when one is added.
            if (!BoosterSandbox.TryParse(v, out var a, out var b))
                throw new UsageException($"--boosters takes two booster kinds separated by a comma (e.g. dynamite,owl), got \"{v}\"; kinds: {string.Join(", ", Enum.GetNames<Models.BoosterType>()).ToLowerInvariant()}");
            BoosterSandbox.PlayerBooster = a;
            BoosterSandbox.RobotBooster = b;
        }
    }

    sealed class BoosterReadyOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new BoosterReadyOption());
        public override string Name => "--booster-ready";
        public override string ValueName => "N";
        public override string Help => "with --sandbox: units each booster gauge needs (default: the booster's own)";
        /// <summary>
        /// Passes 1 as the lowest count, since a gauge has to need at least one unit.
        /// </summary>
        public override void Apply(RunOptions o, string v) => BoosterSandbox.ReadyCount = CommandRegistry.ParseCount(Name, v, 1);
    }

    sealed class RobotLevelOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new RobotLevelOption());
        public override string Name => "--robot-level";
        public override string ValueName => "N";
        public override string Help => "with --sandbox: the computer opponent's level (0 never fires, 1 easy, 2 strong)";
        /// <summary>
        /// No minimum of 1 is passed here, unlike --booster-ready, because 0 is a meaningful level:
        /// the opponent never fires.
        /// </summary>
        public override void Apply(RunOptions o, string v) => BoosterSandbox.RobotLevel = CommandRegistry.ParseCount(Name, v);
    }

    sealed class BoosterBenchCommand : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new BoosterBenchCommand());
        public override string Name => "--bench-boosters";
        public override string Help => "time the robot's candidate search and the owl's candidates on full boards, then exit";
        public override bool IsCommand => true;
        /// <summary>
        /// Reads nothing from the run options; the benchmark's return value becomes the command's
        /// result.
        /// </summary>
        public override int Run(RunOptions o) => BoosterBench.Run();
    }
}
