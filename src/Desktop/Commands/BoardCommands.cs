/*
 * Hooks the board dump, the replay and the sandbox to the command line, together with the options
 * that tune a replay. Each command adds itself to CommandRegistry from a module initializer, so it
 * is registered without any other code naming it. Apply checks an option's text or stores it in
 * the run options; Run then does the work by calling the board, replay or game code. The replay
 * options do nothing by themselves: they store text under their own names, and ReplayCommand reads
 * it back by those names.
 */
using System.Runtime.CompilerServices;

namespace Pelmaviston.Desktop.Commands
{
    // The board's tools: the logic lives with the board; these only hook it to the command line.

    static class SeedOption
    {
        /// <summary>
        /// Accepts a sign and surrounding spaces, so "-5" and " 7 " pass, while "1.5", "1,000",
        /// "2147483648" (one above the int range) and null all end in a UsageException. The
        /// invariant culture keeps the result the same on every machine.
        /// </summary>
        public static int Check(string option, string v)
        {
            if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed))
                throw new UsageException($"{option} needs a whole-number seed, got \"{v}\"");
            return seed;
        }
    }

    sealed class BoardDumpCommand : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new BoardDumpCommand());
        public override string Name => "--board-dump";
        public override string ValueName => "SEED";
        public override string Help => "print a seed's starting pieces and refill queue as JSON, then exit";
        public override bool IsCommand => true;
        /// <summary>
        /// The parsed number is dropped: the call is here only to reject a bad seed with a usage
        /// error, and Run passes on the original text.
        /// </summary>
        public override void Apply(RunOptions o, string v) => SeedOption.Check(Name, v);
        public override int Run(RunOptions o) => BoardTools.BoardDump(new[] { o.commandValue });
    }

    sealed class ReplayCommand : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new ReplayCommand());
        public override string Name => "--replay";
        public override string ValueName => "FILE";
        public override string Help => "apply a replay file's inputs headless; print each board and checksum";
        public override bool IsCommand => true;
        public override int Run(RunOptions o)
        {
            // Rebuilds a small argument list for the replay code, file first and then name and
            // value pairs, such as "game.txt", "--idle-steps", "5".
            var args = new List<string> { o.commandValue };
            // These names must match the Name of IdleStepsOption and PacingSeedOption, which store
            // their values under them; renaming one side alone would silently drop the option.
            foreach (var option in new[] { "--idle-steps", "--pacing-seed" })
                if (o.Value(option) is string v) { args.Add(option); args.Add(v); }
            // Tested before the file is looked at, so --core wins even for a file that MatchReplay
            // handles.
            if (o.Value(CoreOption.Flag) != null) return CoreReplay.Replay(args.ToArray());
            // Files with booster or assist uses replay with the booster part attached.
            return MatchReplay.Handles(o.commandValue) ? MatchReplay.Replay(args.ToArray()) : BoardTools.Replay(args.ToArray());
        }
    }

    /// <summary>Replays on the board core alone, in the same lines, to diff against the match scene's replay.</summary>
    sealed class CoreOption : Command
    {
        public const string Flag = "--core";
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new CoreOption());
        public override string Name => Flag;
        public override string Help => "with --replay: replay on the board core alone, in the same lines (diff the boards against the scene's)";
        /// <summary>
        /// The option takes no value, so v is ignored; ReplayCommand only tests for non-null, and
        /// "1" merely marks the option as given.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = "1";
    }

    /// <summary>Idle steps before each replayed input: the output must not change.</summary>
    sealed class IdleStepsOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new IdleStepsOption());
        public override string Name => "--idle-steps";
        public override string ValueName => "N";
        public override string Help => "with --replay: wait N steps at each settled board before the next input";
        /// <summary>
        /// The count is parsed to reject bad input, then stored as text again because the replay
        /// code takes string arguments.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = CommandRegistry.ParseCount(Name, v).ToString();
    }

    /// <summary>Random idle steps before each replayed input, from this seed.</summary>
    sealed class PacingSeedOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new PacingSeedOption());
        public override string Name => "--pacing-seed";
        public override string ValueName => "S";
        public override string Help => "with --replay: wait a random 0-239 steps before each input, drawn from seed S";
        /// <summary>
        /// Stores the parsed number rather than the typed text, so "+7" reaches the replay as "7".
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = SeedOption.Check(Name, v).ToString();
    }

    sealed class SandboxCommand : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new SandboxCommand());
        public override string Name => "--sandbox";
        public override string ValueName => "SEED";
        public override string Help => "play the match board locally: mouse swaps, Space plays the opponent, T times out";
        public override bool IsCommand => true;

        public override void Apply(RunOptions o, string v) => SeedOption.Check(Name, v);

        public override int Run(RunOptions o)
        {
            int seed = SeedOption.Check(Name, o.commandValue);
            // The scene needs the seed, so it is registered here through a closure rather than at
            // load, and it has to be added before GameRunner.Run starts.
            GameRunner.sceneRegistrations.Add(() => Scenes.Match.MatchSandbox.Register(seed));
            // Fills in the sandbox scene only when none was chosen, so an explicit --scene still
            // wins.
            o.scene ??= Scenes.Match.MatchSandbox.Name;
            return GameRunner.Run(o);
        }
    }
}
