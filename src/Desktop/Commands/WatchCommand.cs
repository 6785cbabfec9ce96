using System.Diagnostics;
using System.Runtime.CompilerServices;
using Autoplay;
using Controllers;
using Pelmaviston.Runtime;

namespace Pelmaviston.Desktop.Commands
{
    /// <summary>
    /// "--watch MATCH_ID": signs in as the profile's player, finds that match's record (kept in the profile for a
    /// match against the computer, "last" for the newest; else fetched from the server) and plays it back on the
    /// match screen — in the window at its recorded pace with pause and speeds, or headless as fast as the board
    /// takes the inputs, printing the checksum line of every input exactly as the players' --checksum-log did.
    /// </summary>
    sealed class WatchCommand : Command
    {
        /// <summary>Wall-clock seconds a headless watch may take before it gives up.</summary>
        const int HeadlessLimitSeconds = 600;

        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new WatchCommand());
        public override string Name => "--watch";
        public override string ValueName => "MATCH_ID";
        public override string Help => "play a finished match of the signed-in player back (pause, 1×/2×/4×): from this profile's record for one of its last 5 against the computer (\"last\": the newest), else from the server's; with --headless print its \"n kind checksum core\" lines";
        public override bool IsCommand => true;

        public override void Apply(RunOptions o, string v)
        {
            if (!RobotMatchRecords.IsPlainId(v))
                throw new UsageException($"--watch takes a match id (letters, digits, - and _) or \"{RobotMatchRecords.Last}\", got \"{v}\"");
        }

        public override int Run(RunOptions o)
        {
            MatchWatch watch = null;
            int? exit = null;
            GameRunner.sceneRegistrations.Add(() =>
            {
                watch = MatchWatch.Begin(o.commandValue, instant: o.headless);
                watch.onFailed = line =>
                {
                    Console.Error.WriteLine(line);
                    exit = 1;
                    if (!o.headless) Environment.Exit(1);
                };
                if (!o.headless) return;
                var log = watch.gameObject.AddComponent<ChecksumLog>();
                log.output = Console.Out;
                watch.onPlayed = playback =>
                {
                    Console.Out.Flush();
                    exit = playback.Skipped == 0 ? 0 : 4;
                };
            });
            if (!o.headless) return GameRunner.Run(o);

            GameRunner.StartHeadless(o);
            // As fast as the machine steps: the board's own clock counts steps, so nothing depends on the pace;
            // the server's answers still take their wall-clock time.
            var clock = Stopwatch.StartNew();
            while (exit == null)
            {
                if (clock.Elapsed.TotalSeconds > HeadlessLimitSeconds)
                {
                    Console.Error.WriteLine("pelmaviston: watch gave up after " + HeadlessLimitSeconds + " s with " + (watch?.Playback?.Played ?? 0) + " ticks played");
                    return 3;
                }
                Engine.Step();
                if (watch?.Playback == null) Thread.Sleep(1);
            }
            return exit.Value;
        }
    }
}
