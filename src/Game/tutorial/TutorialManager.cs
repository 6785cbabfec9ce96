using System.Collections;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The tutorial's menu side: once the menu's login is done, the invitation to the tutorial match for a player
    /// who has not played it (state 0), the name choice for one who has (state 1), nothing once the name is chosen.
    /// </summary>
    public class TutorialManager : SceneSingleton<TutorialManager>
    {
        public const float JumpDelay = 2f;

        /// <summary>0: the invitation to play the tutorial match; 1: the step after it, the name choice.</summary>
        public GameObject[] _steps = System.Array.Empty<GameObject>();

        public Func<bool> loginDone = () => MainManager.LoginCompelete;
        public Func<DialogBox> dialogs = () => DialogBox.Instance;
        /// <summary>Sends the name to the server and calls back with its answer (true: taken).</summary>
        public Action<string, Action<bool>> changeName = (name, done) => ServerManager.Instance?.ChangeName(name, () => done(true), () => done(false));
        public Action goToTutorial = () => LoadSceneManager.Instance?.LoadTutorial();

        public int ShownStep { get; private set; } = -1;
        public bool IsJumping { get; private set; }
        /// <summary>The login is done and the state read: <see cref="ShownStep"/> says what the menu shows.</summary>
        public bool IsDecided { get; private set; }

        protected override void Start() => StartRoutine(Begin());

        IEnumerator Begin()
        {
            while (!loginDone()) yield return null;
            int state = TutorialProgress.Load();
            IsDecided = true;
            if (state == TutorialProgress.NotPlayed)
            {
                Show(0);
                AnalyticManager.ReportTutorial(1, false);
            }
            else if (state == TutorialProgress.MatchPlayed)
            {
                Show(1);
                AnalyticManager.ReportTutorial(16, false);
                AnalyticManager.Report("Tutorial", "Complete", "True");
            }
            else enabled = false;
        }

        void Show(int index)
        {
            ShownStep = index;
            for (int i = 0; i < _steps.Length; i++) _steps[i]?.SetActive(i == index);
        }

        public void GoToTutorialMatch()
        {
            if (IsJumping) return;
            IsJumping = true;
            StartRoutine(Jump());
        }

        IEnumerator Jump()
        {
            yield return new WaitForSeconds(JumpDelay);
            goToTutorial();
        }

        public void SelectBooster(BoosterCard booster) => booster?.Select();
        public void ShowObject(GameObject go) => go.SetActive(true);
        public void HideObject(GameObject go) => go.SetActive(false);

        public void ChangeObject(GameObject show, GameObject hide)
        {
            show.SetActive(true);
            hide.SetActive(false);
        }

        void Refused()
        {
            var box = dialogs();
            box?.ShowError(Localization.Get("name_refused"));
            box?.Register(OnName);
        }

        /// <summary>Opens the name dialog; an empty name keeps it open with the error, any other is registered.</summary>
        public void Register() => dialogs()?.Register(OnName);

        void OnName(string name)
        {
            name = (name ?? "").Trim();
            var box = dialogs();
            if (name.Length == 0)
            {
                box?.ShowError(Localization.Get("plz_set_name"));
                return;
            }
            changeName(name, taken =>
            {
                // Taken: the menu shows it at once (a new player would otherwise see the guest name until the next
                // login). Refused (a name of digits only, say): said, and the dialog opens again, rather than the
                // player going on as "Guest" with no word.
                if (taken) MainManager.Instance?.SetName(name);
                else if (!IsDestroyed) Refused();
            });
            TutorialProgress.Store(TutorialProgress.Done);
            box?.CloseRegister();
            Show(-1);
            AnalyticManager.ReportTutorial(17, true);
        }
    }
}
