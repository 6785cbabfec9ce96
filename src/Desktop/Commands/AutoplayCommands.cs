/*
 * Runs the game with an automatic player in place of a person, and defines the command-line
 * options that steer such a run. Every class here registers itself when the module loads; parsing
 * then lets each given option store its value as text in the run options, and only afterwards does
 * AutoplayCommand.Run read those texts back. Run queues a callback that builds the player object,
 * then either hands over to the normal game loop or, when headless, steps the engine itself
 * against a wall clock. The late match screen works by wrapping MatchRoot.build, the socket drop
 * by counting MatchLink.onInput events.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Autoplay;
using Controllers;
using Pelmaviston.Runtime;
using Scenes.Main;

namespace Pelmaviston.Desktop.Commands
{
    // The headless autoplayer: the game from its start-up scene, played by the autoplayer through the pointer.

    sealed class AutoplayCommand : Command
    {
        /// <summary>
        /// A module initializer runs before other code of the module is used, so the option is
        /// known by the time the arguments are parsed. The registry throws on a second option with
        /// the same name.
        /// </summary>
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new AutoplayCommand());
        public override string Name => "--autoplay";
        public override string Help => "play as the local user with random legal choices, from start-up (see --matches)";
        public override bool IsCommand => true;

        /// <summary>
        /// The number parses below carry no error handling because each option's Apply has already
        /// refused bad text with a UsageException. A loosened check there would surface here as a
        /// FormatException. Headless, the result is 0 when the player finishes, 3 on giving up, or
        /// the tour's own exit code.
        /// </summary>
        public override int Run(RunOptions o)
        {
            // A tour alone plays no match unless --matches asks for some.
            int matches = o.Value("--matches") is { } m ? int.Parse(m, CultureInfo.InvariantCulture) : o.Value("--tour") != null ? 0 : 1;
            // Only the headless loop below uses the speed and the time limit; a windowed run
            // ignores both.
            double speed = o.Value("--speed") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : 1;
            int limit = o.Value("--autoplay-timeout") is { } l ? int.Parse(l, CultureInfo.InvariantCulture) : 900;
            // Filled in by the callback below, not here. The headless loop reads it straight after
            // StartHeadless, so the callback must have run by then.
            AutoPlayer player = null;
            ChecksumLog log = null;
            // Must be added before GameRunner starts, since the callback is what creates the
            // player.
            GameRunner.sceneRegistrations.Add(() =>
            {
                var go = new GameObject("Autoplay");
                // The player goes through start-up, menu and match scenes, so its object has to
                // outlive each scene load.
                GameObject.DontDestroyOnLoad(go);
                player = go.AddComponent<AutoPlayer>();
                var stats = go.AddComponent<MatchStats>();
                player.matches = matches;
                player.inviteTag = o.Value("--invite-tag");
                player.acceptInvites = o.Value("--accept-invites") != null;
                player.unfriend = o.Value("--unfriend") != null;
                if (o.Value("--autoplay-booster") is { } kind && BoosterSandbox.TryParseKind(kind, out var preferred)) player.preferredKind = preferred;
                // A missing option becomes an empty string and adds nothing. Empty parts are
                // skipped, so "3,,5" gives turns 3 and 5.
                foreach (var part in (o.Value("--idle-turns") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                    player.idleTurns.Add(int.Parse(part, CultureInfo.InvariantCulture));
                if (o.Value("--checksum-log") is { } path)
                {
                    // Creates the file or empties an old one, so lines of an earlier run do not
                    // mix with this one. A path that cannot be written fails here, before any
                    // match is played.
                    File.WriteAllText(path, "");
                    log = go.AddComponent<ChecksumLog>();
                    log.path = path;
                }
                TourOption.Attach(o, go, player);
                // The offline time is read only together with a drop; 0 stands for a plain drop
                // without an offline period.
                if (o.Value("--drop-socket-after") is { } drop)
                    DropSocketAfter(int.Parse(drop, CultureInfo.InvariantCulture),
                        o.Value("--offline-seconds") is { } off ? int.Parse(off, CultureInfo.InvariantCulture) : 0);
                if (o.Value("--refused-input-after") is { } refused)
                    go.AddComponent<RefusedInputProbe>().afterInputs = int.Parse(refused, CultureInfo.InvariantCulture);
                if (o.Value("--match-scene-delay") is { } delay) DelayMatchScene(int.Parse(delay, CultureInfo.InvariantCulture));
                // Prints the summary of the run. Windowed, GameRunner.Run still holds the main
                // thread, so the process is ended from here; headless, the loop below sees
                // Finished and returns the exit code itself.
                player.onFinished += () =>
                {
                    foreach (var h in player.headers) Console.Out.WriteLine(h);
                    Console.Out.WriteLine(stats.Report());
                    var inputs = MatchContext.Current.Inputs;
                    Console.Out.WriteLine("autoplay: last match ticks " + inputs.TickNumber + ", applied " + inputs.Applied + ", repeats dropped " + inputs.Duplicates);
                    // Ordinal sorting keeps the order of the used kinds the same from run to run,
                    // whatever the culture or the dictionary order.
                    Console.Out.WriteLine("autoplay: " + player.MatchesDone + " matches; " + string.Join(", ", player.used.OrderBy(k => k.Key, StringComparer.Ordinal).Select(kv => kv.Key + " " + kv.Value)));
                    Console.Out.Flush();
                    if (!o.headless) Environment.Exit(0);
                };
            });
            if (!o.headless) return GameRunner.Run(o);

            GameRunner.StartHeadless(o);
            var clock = Stopwatch.StartNew();
            long done = 0;
            // Two things end the run normally: the player finishing or the tour setting its exit
            // code.
            while (!player.Finished && TourOption.exitCode == null)
            {
                if (clock.Elapsed.TotalSeconds > limit)
                {
                    Console.Error.WriteLine("pelmaviston: autoplay gave up after " + limit + " s with " + player.MatchesDone + " matches played");
                    return 3;
                }
                // Steps owed since the start, not since the last pass, so time lost in a slow pass
                // or a long sleep is caught up. With a fixedDeltaTime of 0.02, 10 s at speed 2 owe
                // 1000 steps; if 990 are done, 10 run now.
                long due = (long)(clock.Elapsed.TotalSeconds * speed / Time.fixedDeltaTime);
                // Finished is tested before each step, so the game does not run on after the
                // player is done. A tour's exit code is seen only once the owed steps are through.
                while (done < due && !player.Finished) { Engine.Step(); done++; }
                // Gives up the processor while no step is due, instead of spinning.
                Thread.Sleep(1);
            }
            // The last step may have asked for a scene load; the process ends here either way.
            return TourOption.exitCode ?? 0;
        }

        /// <summary>Builds every match screen this many game seconds late, as a loaded machine would: the opponent's
        /// first inputs arrive before the screen exists. On a machine too busy for the opponent to have sent anything
        /// by then, it waits on (up to three times as long) for the first input, so that case is still the one shown.</summary>
        static void DelayMatchScene(int seconds)
        {
            // The current builder is kept in a local before the field is replaced. Reading the
            // field inside the lambda would find the wrapper itself, and the screen would never be
            // built.
            var build = MatchRoot.build;
            MatchRoot.build = root => root.StartRoutine(BuildLate(root, seconds, build));
        }

        static System.Collections.IEnumerator BuildLate(MatchRoot root, int seconds, Action<MatchRoot> build)
        {
            Log.Info("autoplay: building the match screen " + seconds + " s late");
            yield return new WaitForSeconds(seconds);
            // Polls once per game second and stops as soon as an input is pending. With 5 seconds,
            // the screen is built after 5 at the earliest and 15 at the latest, even if nothing
            // arrived.
            for (int extra = 0; extra < 2 * seconds && MatchContext.Current.Inputs.PendingCount == 0; extra++)
                yield return new WaitForSeconds(1);
            build(root);
        }

        /// <summary>Drops the event socket once, after the given number of inputs applied in the first match; with
        /// <paramref name="offlineSeconds"/>, no new socket is opened for that long (the server sees a new session).</summary>
        static void DropSocketAfter(int inputs, int offlineSeconds)
        {
            // Shared by all calls of the handler and not reset between matches, so it counts
            // inputs since start-up.
            int seen = 0;
            MatchLink.onInput += _ =>
            {
                // Equality, not "at least", makes the drop happen once although the handler stays
                // subscribed.
                if (++seen != inputs) return;
                // With no manager or another kind of connection nothing is dropped, and it is not
                // tried again, as the count has then moved past the mark.
                if (MatchSocketManager.Instance?.socketIoComponent is SocketIoMatchConnection socket)
                {
                    Log.Info("autoplay: dropping the event socket after " + inputs + " inputs" + (offlineSeconds > 0 ? ", offline for " + offlineSeconds + " s" : ""));
                    if (offlineSeconds > 0) socket.GoOffline(TimeSpan.FromSeconds(offlineSeconds));
                    else socket.Drop();
                }
            };
        }
    }

    sealed class MatchesOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new MatchesOption());
        public override string Name => "--matches";
        public override string ValueName => "N";
        public override string Help => "with --autoplay: play N matches from start-up, then exit 0";
        /// <summary>
        /// Stores the parsed number rather than the typed text, so " +07" becomes "7" and Run can
        /// parse it without surprises.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = CommandRegistry.ParseCount(Name, v, 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Has no Apply of its own: the base class stores the path as typed, because ValueName is set.
    /// </summary>
    sealed class ChecksumLogOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new ChecksumLogOption());
        public override string Name => "--checksum-log";
        public override string ValueName => "FILE";
        public override string Help => "with --autoplay: write \"n kind checksum core\" for every input applied to the board (core: the board core's digest, a function of the inputs alone)";
    }

    sealed class IdleTurnsOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new IdleTurnsOption());
        public override string Name => "--idle-turns";
        public override string ValueName => "LIST";
        public override string Help => "with --autoplay: own turns (from 1, comma-separated) left to run out";
        public override void Apply(RunOptions o, string v)
        {
            // Called only for its exception; the number is thrown away. The list is stored as
            // typed, and Run splits it the same way, so both splits must change together.
            foreach (var part in (v ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)) CommandRegistry.ParseCount(Name, part, 1);
            o.values[Name] = v;
        }
    }

    sealed class SpeedOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new SpeedOption());
        public override string Name => "--speed";
        public override string ValueName => "X";
        public override string Help => "with --autoplay --headless: run the game X times faster than real time";
        public override void Apply(RunOptions o, string v)
        {
            // A factor of 0 would never make a step fall due. The Float style allows no thousands
            // separators, so "1,5" is refused instead of being read as 15.
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) || x <= 0 || x > 50)
                throw new UsageException($"--speed takes a factor above 0 and at most 50, got \"{v}\"");
            o.values[Name] = v;
        }
    }

    sealed class InviteTagOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new InviteTagOption());
        public override string Name => "--invite-tag";
        public override string ValueName => "TAG";
        public override string Help => "with --autoplay: befriend the user with this tag on the friends page and invite them to a friendly match";
        public override void Apply(RunOptions o, string v)
        {
            // "--invite-tag=" reaches this point as an empty string, which the parser itself lets
            // through.
            if (string.IsNullOrEmpty(v) || v.Length > 32) throw new UsageException($"--invite-tag takes a user's tag, got \"{v}\"");
            o.values[Name] = v;
        }
    }

    sealed class AcceptInvitesOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new AcceptInvitesOption());
        public override string Name => "--accept-invites";
        public override string Help => "with --autoplay: accept friend requests and invitations on the pages; after the first match search normally; end once no friend is left";
        /// <summary>
        /// Without a ValueName the base Apply would store nothing, so a marker is stored here. Run
        /// only tests that a value is present, not what it is.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = "1";
    }

    sealed class UnfriendOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new UnfriendOption());
        public override string Name => "--unfriend";
        public override string Help => "with --invite-tag: after the matches, watch the friend play a match of their own, then end the friendship from their profile";
        /// <summary>
        /// Options are applied in the order typed, so a check for --invite-tag at this point could
        /// miss one that follows.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = "1";
    }

    sealed class DropSocketOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new DropSocketOption());
        public override string Name => "--drop-socket-after";
        public override string ValueName => "N";
        public override string Help => "with --autoplay (tests): drop the event socket once after N inputs of the first match";
        /// <summary>
        /// At least 1, because the handler counts up before it compares: 0 would never match.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = CommandRegistry.ParseCount(Name, v, 1).ToString(CultureInfo.InvariantCulture);
    }

    sealed class OfflineSecondsOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new OfflineSecondsOption());
        public override string Name => "--offline-seconds";
        public override string ValueName => "SECONDS";
        public override string Help => "with --drop-socket-after (tests): stay offline this long before a new socket connects";
        public override void Apply(RunOptions o, string v) => o.values[Name] = CommandRegistry.ParseCount(Name, v, 1).ToString(CultureInfo.InvariantCulture);
    }

    sealed class RefusedInputOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new RefusedInputOption());
        public override string Name => "--refused-input-after";
        public override string ValueName => "N";
        public override string Help => "with --autoplay (tests): after N inputs of the first match, play a swap once but send the server one it must refuse";
        /// <summary>
        /// 0 is allowed here, unlike for the other counts. Run tells it from a missing option, for
        /// which no probe is added.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = CommandRegistry.ParseCount(Name, v, 0).ToString(CultureInfo.InvariantCulture);
    }

    sealed class MatchSceneDelayOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new MatchSceneDelayOption());
        public override string Name => "--match-scene-delay";
        public override string ValueName => "SECONDS";
        public override string Help => "with --autoplay (tests): build each match screen this many game seconds late, as a loaded machine would";
        public override void Apply(RunOptions o, string v) => o.values[Name] = CommandRegistry.ParseCount(Name, v, 1).ToString(CultureInfo.InvariantCulture);
    }

    sealed class AutoplayBoosterOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new AutoplayBoosterOption());
        public override string Name => "--autoplay-booster";
        public override string ValueName => "KIND";
        public override string Help => "with --autoplay: take this booster kind (name or number 0-11) for each match while the player holds it, instead of one at random";
        public override void Apply(RunOptions o, string v)
        {
            // Only tests the kind and drops the result; Run parses the stored text again with the
            // same method.
            if (!BoosterSandbox.TryParseKind(v, out _))
                throw new UsageException($"--autoplay-booster takes a booster kind, got \"{v}\"; kinds: {string.Join(", ", Enum.GetNames<Models.BoosterType>()).ToLowerInvariant()}");
            o.values[Name] = v;
        }
    }

    sealed class AutoplayTimeoutOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new AutoplayTimeoutOption());
        public override string Name => "--autoplay-timeout";
        public override string ValueName => "SECONDS";
        public override string Help => "with --autoplay: give up (exit 3) after this many seconds of wall time (default 900)";
        /// <summary>
        /// The default of 900 lives in AutoplayCommand.Run and is repeated in the help text above,
        /// so change both together. The limit is real time, so a higher --speed fits more play into
        /// it.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.values[Name] = CommandRegistry.ParseCount(Name, v, 1).ToString(CultureInfo.InvariantCulture);
    }
}
