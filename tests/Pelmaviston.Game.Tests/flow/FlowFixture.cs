using Controllers;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Scenes.Main;
using Scenes.Startup;
using Utils;
using Views;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>A fresh headless engine with the game's scenes registered (start-up first) and the backend on one origin.</summary>
    public static class FlowFixture
    {
        public static readonly List<string> Loaded = new();

        public static void Reset(string origin, string salt)
        {
            EngineLoop.Reset();
            Engine.StrictExceptions = true;
            BackendSettings.UseOrigin(origin);
            BackendSettings.HashSalt = salt;
            ImportObject.CacheFolder = null;
            ImportObject.ManifestPath = null;
            ImportObject.lastLoadedFile = new Models.LastLoadedFile();
            GameConstants.LastAssetManifest = GameConstants.CurrentAssetManifest = null;
            GameConstants.Arenas = null;
            GameConstants.Boosters = null;
            GameConstants.CurrentMatchUsers = null;
            new Models.User();
            // A player past the tutorial: its steps would cover the menu these tests drive.
            Controllers.TutorialProgress.Store(Controllers.TutorialProgress.Done);
            Loaded.Clear();
            SceneManager.sceneLoaded -= Record;
            SceneManager.sceneLoaded += Record;
            StartupScene.Register();
            // "Main" without its event connection: the menu and its login are what these tests look at.
            SceneManager.Register(MainScene.Name, () =>
            {
                MainScene.Build();
                foreach (var socket in GameObject.FindAll<MatchSocketManager>()) GameObject.Destroy(socket.gameObject);
            });
        }

        static void Record(string name) => Loaded.Add(name);

        public static DialogBox Dialogs => GameObject.FindFirst<DialogBox>();
    }
}
