using System.Diagnostics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Desktop
{
    /// <summary>A normal run: the window (or headless steps), the scenes, the first scene.</summary>
    public static class GameRunner
    {
        /// <summary>The scene a run starts in without --scene.</summary>
        public static string DefaultScene = Gallery.GalleryScene.Name;

        /// <summary>Builders of the program's scenes, registered before the first step.</summary>
        public static readonly List<Action> sceneRegistrations = new() { Gallery.GalleryScene.Register };

        public static int Run(RunOptions o)
        {
            if (o.profile != null) AppData.Profile = o.profile;
            if (!o.headless && !RaylibWindow.DisplayAvailable)
            {
                Console.Error.WriteLine("pelmaviston: no display (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless or under Xvfb");
                return 1;
            }
            RaylibWindow window = null;
            if (!o.headless)
            {
                WarmUp.Start();
                window = new RaylibWindow(new WindowOptions
                {
                    width = o.width, height = o.height, frames = o.frames, screenshot = o.screenshot, benchFrames = o.benchFrames,
                });
            }
            Engine.Init(window ?? (IPlatform)new HeadlessPlatform());
            foreach (var register in sceneRegistrations) register();
            string scene = o.scene ?? DefaultScene;
            if (SceneManager.IndexOf(scene) < 0)
            {
                Console.Error.WriteLine($"pelmaviston: no scene named \"{scene}\"");
                return 2;
            }
            SceneManager.LoadScene(scene);
            if (window != null) return window.Run();
            return RunHeadless(o);
        }

        /// <summary>The headless engine with the program's scenes, the first one asked to load; the caller steps it.</summary>
        public static void StartHeadless(RunOptions o)
        {
            if (o.profile != null) AppData.Profile = o.profile;
            Engine.Init(new HeadlessPlatform());
            foreach (var register in sceneRegistrations) register();
            SceneManager.LoadScene(o.scene ?? DefaultScene);
        }

        static int RunHeadless(RunOptions o)
        {
            if (o.frames > 0)
            {
                Engine.RunSteps(o.frames);
                // Without a window the picture comes from the software renderer: same frame, drawn on the CPU.
                if (o.screenshot != null) SoftwareRenderer.Snapshot().SavePng(o.screenshot);
                return 0;
            }
            if (o.screenshot != null) Console.Error.WriteLine("pelmaviston: --screenshot without --frames is ignored in headless runs");
            // No budget: keep real time, as the window would, until the process is stopped.
            var clock = Stopwatch.StartNew();
            long done = 0;
            while (true)
            {
                long due = (long)(clock.Elapsed.TotalSeconds / Time.fixedDeltaTime);
                while (done < due) { Engine.Step(); done++; }
                Thread.Sleep(2);
            }
        }
    }
}
