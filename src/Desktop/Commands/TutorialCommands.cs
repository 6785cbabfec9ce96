/*
 * Registers --skip-tutorial, whose Apply writes nothing itself: it queues a callback in
 * GameRunner.sceneRegistrations, and TutorialProgress is stored when that list is run, not while
 * the command line is read.
 */
using System.Runtime.CompilerServices;
using Controllers;

namespace Pelmaviston.Desktop.Commands
{
    sealed class SkipTutorialOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new SkipTutorialOption());
        public override string Name => "--skip-tutorial";
        public override string Help => "start past the tutorial: store it as done in the profile (a new profile goes straight to the menu)";
        // Stored once the profile's preferences are in place, before the first scene.
        public override void Apply(RunOptions o, string v) =>
            GameRunner.sceneRegistrations.Add(() => TutorialProgress.Store(TutorialProgress.Done));
    }
}
