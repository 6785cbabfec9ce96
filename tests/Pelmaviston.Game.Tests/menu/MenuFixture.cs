using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Flow;
using Pelmaviston.Game.Tests.Net;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Menu
{
    /// <summary>The main scene's menu, headless, logged in as a given user with a scripted event connection.</summary>
    public static class MenuFixture
    {
        public static Pelmaviston.Game.Tests.Meta.RecordingAnalytics Analytics;

        public static void Load(Func<User> user, FakeMatchConnection socket = null, string origin = "http://127.0.0.1:9")
        {
            FlowFixture.Reset(origin, "salt");
            socket ??= new FakeMatchConnection();
            SceneManager.Register("Menu-test", () =>
            {
                Scenes.Main.MainScene.Build();
                GameObject.FindFirst<MatchSocketManager>().socketIoComponent = socket;
            });
            Analytics = Pelmaviston.Game.Tests.Meta.RecordingAnalytics.Install();
            // Made after the reset, so it is the current user.
            var me = user();
            me.deviceId ??= Device.UniqueIdentifier;
            PreloadManager.FirstLogin = true; // as if start-up had just logged in
            SceneManager.LoadScene("Menu-test");
            Engine.RunSteps(3);
        }

        /// <summary>Runs a pointer routine (taps, drags) step by step, nested routines inline.</summary>
        public static void Run(IEnumerator routine)
        {
            var stack = new Stack<IEnumerator>();
            stack.Push(routine);
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext()) { stack.Pop(); continue; }
                if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
                Engine.Step();
            }
        }
    }
}
