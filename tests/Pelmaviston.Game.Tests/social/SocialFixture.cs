/*
 * Starts the engine with the main menu scene, puts a fake socket in place of the real one and
 * plays the connect event, so a test begins with a connected menu. From there a test pushes server
 * events in with Deliver and reads what the game sent with Sent. The engine is shared static
 * state, so each fixture should be disposed before the next test; Dispose resets it.
 */
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Flow;
using Pelmaviston.Game.Tests.Net;
using Pelmaviston.Runtime;
using Views.Social;

namespace Pelmaviston.Game.Tests.Social
{
    /// <summary>The main menu with its social pages on a fake event connection, signed in as user 5 ("Me", tag MEEE5).</summary>
    public sealed class SocialFixture : IDisposable
    {
        public const uint Me = 5;
        public readonly FakeMatchConnection Socket = new();

        public SocialFixture(Action<User> user = null)
        {
            FlowFixture.Reset("http://127.0.0.1:9", "salt");
            SceneManager.Register("Social-test", () =>
            {
                Scenes.Main.MainScene.Build();
                GameObject.FindFirst<MatchSocketManager>().socketIoComponent = Socket;
            });
            var u = new User { ID = Me, name = "Me", tag = "MEEE5", deviceId = Device.UniqueIdentifier, friends = new(), friendRequests = new() };
            // Runs before the scene loads, so values such as trophies are in place when the menu
            // is built.
            user?.Invoke(u);
            PreloadManager.FirstLogin = true;
            SceneManager.LoadScene("Social-test");
            Engine.RunSteps(2);
            Socket.Deliver("connect");
            Engine.RunSteps(1);
        }

        public SocialPages Pages => SocialPages.Instance;
        public FriendManager Friends => FriendManager.Instance;

        /// <summary>The records sent under an event name, parsed.</summary>
        public List<T> Sent<T>(string name) => Socket.SentOf(name).Select(j => Json.Deserialize<T>(j)).ToList();

        public void Deliver<T>(string name, T record)
        {
            Socket.Deliver(name, Json.Serialize(record));
            // One step lets the menu react before the test looks at it.
            Engine.RunSteps(1);
        }

        public void Dispose() => Engine.ResetForTests();
    }
}
