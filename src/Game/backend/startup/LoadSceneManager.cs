using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>Switches the main scene between its three roots — menu, match, tutorial — and reloads it.</summary>
    public class LoadSceneManager : SceneSingleton<LoadSceneManager>
    {
        public GameObject _menuRoot;
        public GameObject _matchRoot;
        public GameObject _tutorialRoot;

        /// <summary>Loads "Main" afresh (after a match): a new menu, a new event connection, a new login.</summary>
        public void GoToMain() => SceneManager.LoadScene(PreloadManager.MainScene);

        public void GoToMatch()
        {
            _matchRoot.SetActive(true);
            _menuRoot.SetActive(false);
        }

        public void LoadTutorial()
        {
            _tutorialRoot.SetActive(true);
            _menuRoot.SetActive(false);
        }
    }
}
