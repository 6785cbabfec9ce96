using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The main menu's manager: logs in again on every entry (except right after start-up), keeps the header —
    /// gold, trophies, the arena picture — and is the one way local gold changes reach it.
    /// </summary>
    public class MainManager : SceneSingleton<MainManager>
    {
        /// <summary>Whether the login of this entry into the menu has finished (read by the tutorial).</summary>
        public static bool LoginCompelete;

        static MainManager() => Engine.resetting += () => LoginCompelete = false;

        public UILabel _goldLabel;
        public UILabel _trophyLabel;
        public UITexture _arenaTexture;
        /// <summary>Largest side the arena picture is shown at; scene data.</summary>
        public float _arenaBox = 150;

        /// <summary>Called whenever a login of this entry completes.</summary>
        public event Action onLogin;
        /// <summary>The player's name changed without a new login (the name chosen after the tutorial).</summary>
        public event Action onNameChanged;

        protected override void OnEnable()
        {
            LoginCompelete = false;
            if (PreloadManager.FirstLogin)
            {
                PreloadManager.FirstLogin = false;
                UpdateHeader();
                OnLogin();
            }
            else
            {
                DialogBoxLayout.Ensure().ShowLoginLoading();
                PreloadManager.Login(false, () =>
                {
                    if (IsDestroyed) return;
                    UpdateHeader();
                    OnLogin();
                });
            }
        }

        public void OnLogin()
        {
            LoginCompelete = true;
            ChangeMatchNameToNormal();
            onLogin?.Invoke();
        }

        public void UpdateHeader()
        {
            var user = User.Instance;
            _goldLabel.text = user.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _trophyLabel.text = user.trophy.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var path = GameConstants.GetArena.picPath;
            var import = ImportObject.Instance;
            if (_arenaTexture == null || import == null || string.IsNullOrEmpty(path) || !gameObject.activeInHierarchy) return;
            StartRoutine(import.GetTexture(path, texture =>
            {
                if (!RuntimeObject.IsAlive(_arenaTexture) || texture == null) return;
                _arenaTexture.mainTexture = texture;
                _arenaTexture.SetDimensions(texture.Width, texture.Height);
                float fit = _arenaBox / Math.Max(1, Math.Max(texture.Width, texture.Height));
                _arenaTexture.transform.localScale = new System.Numerics.Vector3(fit, fit, 1);
            }));
        }

        /// <summary>The name the server has just accepted, shown in the menu at once.</summary>
        public void SetName(string name)
        {
            User.Instance.name = name;
            onNameChanged?.Invoke();
        }

        public void SetGold(int newGold)
        {
            User.Instance.gold = newGold;
            UpdateHeader();
        }

        /// <summary>A local gold change from a page: through the menu's header when the menu is loaded.</summary>
        public static void ChangeGold(int newGold)
        {
            var main = Instance;
            if (main != null) main.SetGold(newGold);
            else User.Instance.gold = newGold;
        }

        /// <summary>The feedback address (a build setting).</summary>
        public static string FeedbackAddress = Environment.GetEnvironmentVariable("PELMAVISTON_FEEDBACK_MAIL") ?? "feedback@pelmaviston.example";

        /// <summary>The feedback mail: addressed to the game, subject and body carrying the player's tag.</summary>
        public static string FeedbackLink(string tag)
        {
            var t = Uri.EscapeDataString(tag ?? "");
            return "mailto:" + FeedbackAddress + "?subject=Feedback_Pelmaviston_UserTag:" + t + "&body=" + t;
        }

        public void SendFeedback() => Platform.OpenUrl(FeedbackLink(User.Instance.tag));

        public void ShowPanel(GameObject go) => go.SetActive(true);
        public void ClosePanel(GameObject go) => go.SetActive(false);

        public void ChangePanel(GameObject show, GameObject close)
        {
            ShowPanel(show);
            ClosePanel(close);
        }

        /// <summary>A normal search: "normal_" followed by the signed-in user's arena.</summary>
        public void ChangeMatchNameToNormal()
            => MatchMakingManager.MatchName = "normal_" + User.Instance.arena.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
