/*
 * Command-line options for a scripted walk through the menu that comes before the autoplayer's
 * matches. TourOption.Attach reads them back from RunOptions, adds a MenuTour beside the
 * autoplayer and blocks the autoplayer's own menu driving meanwhile. When the tour finishes, its
 * callback either returns the menu to the autoplayer or ends the run with an exit code.
 */
using System.Runtime.CompilerServices;
using Autoplay;
using Pelmaviston.Runtime;

namespace Pelmaviston.Desktop.Commands
{
    // The menu tour: with --autoplay, walk every page and dialog of the menu first (see MenuTour).

    sealed class TourOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new TourOption());
        public override string Name => "--tour";
        public override string Help => "with --autoplay: tour the menu's pages, settings, name, purchases and dialogs first, printing \"tour <step> ok\"";
        public override void Apply(RunOptions o, string v) => o.values[Name] = "1";

        /// <summary>Puts the tour beside the autoplayer when asked: the tour has the menu until it is done, then
        /// the autoplayer plays its matches with what the tour bought. A failed step ends the run with exit code 1.</summary>
        public static MenuTour Attach(RunOptions o, GameObject host, AutoPlayer player)
        {
            if (o.Value("--tour") == null) return null;
            var tour = host.AddComponent<MenuTour>();
            tour.shotsFolder = o.Value("--tour-shots");
            if (o.Value("--tour-steps") is { } only)
            {
                // Filtering tour.steps, not walking the names, keeps the tour's own order: "b,a"
                // still runs a before b, and a name given twice runs once.
                var names = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                tour.steps = tour.steps.Where(s => names.Contains(s.name)).ToList();
            }
            TourPointer.external = o.Value("--tour-external") != null;
            // A delegate that does nothing holds the autoplayer off the menu; setting it back to
            // null in onFinished releases it.
            player.driveMenu = () => { };
            tour.onFinished += () =>
            {
                // A failed tour returns before driveMenu is released, so the autoplayer starts no
                // match while the run is ending.
                if (tour.Failed)
                {
                    Exit(o, 1);
                    return;
                }
                player.driveMenu = null;
                player.preferredBooster = tour.boughtBoosterId;
                // With no matches asked for, the tour was the whole run, so it ends here with
                // success.
                if (player.matches == 0) Exit(o, 0);
            };
            return tour;
        }

        static void Exit(RunOptions o, int code)
        {
            Console.Out.Flush();
            // In a window the process ends on this call. A headless run gets past it and leaves
            // the code in exitCode, where null means that the tour has not ended the run.
            if (!o.headless) Environment.Exit(code);
            exitCode = code;
        }

        /// <summary>The headless run's exit code once the tour has ended it (null: still running).</summary>
        public static int? exitCode;
    }

    /// <summary>
    /// Works as a flag: Attach tests the stored value for null and ignores its text.
    /// </summary>
    sealed class TourExternalOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new TourExternalOption());
        public override string Name => "--tour-external";
        public override string Help => "with --tour: print each tap, drag and typing (\"tour: tap X Y\" …) and wait for the real pointer to do it";
        public override void Apply(RunOptions o, string v) => o.values[Name] = "1";
    }

    sealed class TourStepsOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new TourStepsOption());
        public override string Name => "--tour-steps";
        public override string ValueName => "LIST";
        public override string Help => "with --tour: run only these steps (comma-separated names, in the tour's order)";
        public override void Apply(RunOptions o, string v)
        {
            var known = TourSteps.All.Select(s => s.name).ToList();
            // Splits as Attach does, so what is checked here is what runs later. "a, ,b" gives a
            // and b; null or "," gives no names and is refused. Names must match in case too.
            var names = (v ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (names.Length == 0 || names.Any(n => !known.Contains(n)))
                throw new UsageException($"--tour-steps takes step names from {string.Join(",", known)}, got \"{v}\"");
            o.values[Name] = v;
        }
    }

    /// <summary>
    /// Has no Apply of its own; Attach looks the folder up under this Name and passes it to the
    /// tour.
    /// </summary>
    sealed class TourShotsOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new TourShotsOption());
        public override string Name => "--tour-shots";
        public override string ValueName => "DIR";
        public override string Help => "with --tour: save the screen after each step as DIR/<step>.png";
    }
}
