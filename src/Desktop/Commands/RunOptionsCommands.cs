/*
 * Defines the options of a normal run, plus --help. Each option registers itself at module load,
 * and its Apply checks the text where needed and copies it into one field of RunOptions, or two
 * for --size. Nothing is started here: the fields only take effect when the code that runs the
 * game reads them. Bad values that are caught here surface as a UsageException.
 */
using System.Runtime.CompilerServices;

namespace Pelmaviston.Desktop.Commands
{
    // The options of a normal run. Other engineers' commands follow the same pattern, one file each.

    sealed class HeadlessOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new HeadlessOption());
        public override string Name => "--headless";
        public override string Help => "run without a window (no display needed)";
        public override void Apply(RunOptions o, string v) => o.headless = true;
    }

    sealed class ProfileOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new ProfileOption());
        public override string Name => "--profile";
        public override string ValueName => "NAME";
        public override string Help => "keep preferences and caches in their own folder (two instances side by side)";
        public override void Apply(RunOptions o, string v)
        {
            // The name becomes a folder name, so path separators and dots are refused. That also
            // keeps a profile from ever being called ".server", the folder EmbeddedServer keeps
            // beside the profiles. Null and empty fail first, before Length is read; 64 characters
            // pass and 65 do not, and accented letters are rejected because only ASCII ones count.
            if (string.IsNullOrEmpty(v) || v.Length > 64 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
                throw new UsageException($"--profile takes 1-64 letters, digits, '-' or '_', got \"{v}\"");
            o.profile = v;
        }
    }

    sealed class FramesOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new FramesOption());
        public override string Name => "--frames";
        public override string ValueName => "N";
        public override string Help => "run N steps (1/60 s each), then exit";
        /// <summary>
        /// At 1/60 s a step, 120 gives two seconds of game time; the lowest count passed is 1.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.frames = CommandRegistry.ParseCount(Name, v, 1);
    }

    sealed class ScreenshotOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new ScreenshotOption());
        public override string Name => "--screenshot";
        public override string ValueName => "PATH";
        public override string Help => "save a PNG of the window after the last step";
        /// <summary>
        /// The path is stored as typed, with no check at this point that it can be written.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.screenshot = v;
    }

    sealed class SceneOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new SceneOption());
        public override string Name => "--scene";
        public override string ValueName => "NAME";
        public override string Help => "start in this scene instead of the default";
        /// <summary>
        /// The name is not checked here. SandboxCommand fills this field only when it is still
        /// null, so a value set here takes precedence over the sandbox scene.
        /// </summary>
        public override void Apply(RunOptions o, string v) => o.scene = v;
    }

    sealed class BenchFramesOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new BenchFramesOption());
        public override string Name => "--bench-frames";
        public override string ValueName => "N";
        public override string Help => "measure N frames (frame time and work p99, draw calls, frames drawn), print them, exit";
        public override void Apply(RunOptions o, string v) => o.benchFrames = CommandRegistry.ParseCount(Name, v, 1);
    }

    sealed class SizeOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new SizeOption());
        public override string Name => "--size";
        public override string ValueName => "WxH";
        public override string Help => "initial window size in pixels (default 720x1280)";
        public override void Apply(RunOptions o, string v)
        {
            // A null value becomes empty text, which splits into one part and gives the usage
            // error below instead of a crash. "720x1280" gives "720" and "1280"; "720X1280" stays
            // whole and "1x2x3" gives three parts, so both are refused.
            var parts = (v ?? "").Split('x');
            if (parts.Length != 2) throw new UsageException($"--size takes WIDTHxHEIGHT, got \"{v}\"");
            // Each side is parsed separately with 200 as its minimum, so "720x100" fails on the
            // height, after the width has already been stored.
            o.width = CommandRegistry.ParseCount(Name, parts[0], 200);
            o.height = CommandRegistry.ParseCount(Name, parts[1], 200);
        }
    }

    sealed class HelpCommand : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new HelpCommand());
        public override string Name => "--help";
        public override string Help => "print this list";
        public override bool IsCommand => true;
        /// <summary>
        /// The text comes from the registry, so a newly registered command needs no change here.
        /// </summary>
        public override int Run(RunOptions o)
        {
            Console.WriteLine(CommandRegistry.Usage());
            return 0;
        }
    }
}
