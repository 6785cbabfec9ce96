using System.Runtime.CompilerServices;

namespace Pelmaviston.Desktop.Commands
{
    // The board's tools: the logic lives with the board; these only hook it to the command line.

    static class SeedOption
    {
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
        public override int Run(RunOptions o) => BoardTools.Replay(new[] { o.commandValue });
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
            GameRunner.sceneRegistrations.Add(() => Scenes.Match.MatchSandbox.Register(seed));
            o.scene ??= Scenes.Match.MatchSandbox.Name;
            return GameRunner.Run(o);
        }
    }
}
