using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The start-up component: the language, the intro, the character catalogue, the asset manifest and the
    /// first character's bundle, then the login chain — configuration with the version check, every catalogue
    /// in a fixed order and the account, registering a guest on first use — and the main scene. Any server
    /// failure on the way ends in one dialog whose button restarts from the start-up scene.
    /// </summary>
    public class PreloadManager : SceneSingleton<PreloadManager>
    {
        public const int StartupSceneIndex = 0;
        public const string MainScene = "Main";
        public const string LanguageKey = "lang";
        public const float IntroDelay = 1f;
        public const float AfterPreloadDelay = 2.5f;

        /// <summary>Set by the start-up login; the main menu clears it the first time and then skips its own login.</summary>
        public static bool FirstLogin;

        /// <summary>Loading progress, 0 to 100, shown by the loading bar.</summary>
        public static int Progress;

        static Action _onSucceed;
        static bool _saltNoticeShown;

        static string SaltMissingText => Localization.Format("salt_missing", BackendSettings.SaltVariable);

        /// <summary>Whether the backend may be called yet (an embedded server may still be starting).</summary>
        public static Func<bool> BackendReady = () => true;

        /// <summary>Made before the first call: the client of the REST server, the asset loader and the countdowns.</summary>
        public static Func<ServerManager> EnsureBackend = BackendObjects.Ensure;

        // Scene data.
        public GameObject _videoQuad;
        public IntroPlayer _videoPlayer;

        bool _downloadPhase;
        public int downloadIndex;

        static PreloadManager() => Engine.resetting += () =>
        {
            FirstLogin = false;
            Progress = 0;
            _onSucceed = null;
            _saltNoticeShown = false;
            BackendReady = () => true;
            EnsureBackend = BackendObjects.Ensure;
        };

        /// <summary>Reads the stored language, storing Persian the first time.</summary>
        public static void ApplyLanguage()
        {
            if (!Prefs.HasKey(LanguageKey))
            {
                GameTexts.Load(GameTexts.Persian);
                Prefs.SetString(LanguageKey, GameTexts.Persian);
            }
            else GameTexts.Load(Prefs.GetString(LanguageKey, GameTexts.Persian));
        }

        protected override void Start()
        {
            StartRoutine(StartUp());
        }

        IEnumerator StartUp()
        {
            ApplyLanguage();
            yield return new WaitForSeconds(IntroDelay);
            if (_videoQuad != null) _videoQuad.SetActive(true);
            yield return new WaitForSeconds((int)(_videoPlayer != null ? _videoPlayer.length : 0));
            yield return new WaitUntil(() => BackendReady());
            if (string.IsNullOrEmpty(BackendSettings.HashSalt) && !_saltNoticeShown)
            {
                // Said in the window, once: a device with its key still signs in, but cannot play a match.
                _saltNoticeShown = true;
                var notice = DialogBoxLayout.Ensure();
                notice.ShowOkDialog(SaltMissingText, notice.Close);
            }
            var server = EnsureBackend();
            server.GetCharacters(characters =>
            {
                DialogBox.Instance?.ShowLoginLoading();
                GameConstants.Characters = characters;
                _downloadPhase = true;
                StartRoutine(Preload());
            }, Retry);
        }

        protected override void Update()
        {
            if (_downloadPhase)
                Progress = (int)(ImportObject.DownloadProgress * 100);
        }

        IEnumerator Preload()
        {
            var import = ImportObject.Instance;
            // The cache keeps working on the old manifest when a new one cannot be had.
            yield return StartRoutine(import.GetManifest(GameConstants.AssetManifestPath,
                last => GameConstants.LastAssetManifest = last,
                current => GameConstants.CurrentAssetManifest = current));
            DownloadCharacters(0, 1, () => StartRoutine(AfterPreload()));
        }

        IEnumerator AfterPreload()
        {
            _downloadPhase = false;
            yield return new WaitForSeconds(AfterPreloadDelay);
            Login(true, () => SceneManager.LoadScene(MainScene));
        }

        /// <summary>Preloads character bundles from index <paramref name="i"/> one after another, then calls <paramref name="onEnd"/>.</summary>
        public void DownloadCharacters(int i, int count, Action onEnd)
        {
            downloadIndex = i;
            var characters = GameConstants.Characters;
            if (i >= count || characters == null || i >= characters.Count)
            {
                onEnd?.Invoke();
                return;
            }
            StartRoutine(DownloadOne(characters[i], count, onEnd));
        }

        IEnumerator DownloadOne(Character character, int count, Action onEnd)
        {
            bool delivered = false;
            yield return StartRoutine(ImportObject.Instance.GetAsset(character.prefabPath, character.name, _ => delivered = true));
            // A bundle that cannot be had is only a missing picture later; start-up goes on.
            if (!delivered) Log.Warning("character bundle not preloaded: " + character.name);
            downloadIndex++;
            DownloadCharacters(downloadIndex, count, onEnd);
        }

        /// <summary>Runs the login chain; <paramref name="onSucceed"/> is called once the account has been loaded.</summary>
        public static void Login(bool changeFirstLogin, Action onSucceed)
        {
            if (changeFirstLogin) FirstLogin = true;
            _onSucceed = onSucceed;
            var server = EnsureBackend();
            server.GetConfig(configs => ParseConfig(configs, tooOld =>
            {
                if (tooOld)
                {
                    DialogBox.Instance?.CloseLoginLoading();
                    DialogBox.Instance?.ShowUpdate();
                    return;
                }
                Progress = 25;
                server.GetFortuneWheelData(wheel =>
                {
                    GameConstants.FortuneWheels = wheel;
                    Progress = 35;
                    server.GetArenas(arenas =>
                    {
                        GameConstants.Arenas = arenas;
                        Progress = 50;
                        server.GetBoosters(boosters =>
                        {
                            GameConstants.Boosters = boosters;
                            Progress = 75;
                            server.GetCharacters(characters =>
                            {
                                GameConstants.Characters = characters;
                                Progress = 90;
                                server.GetEmojis(emoji =>
                                {
                                    GameConstants.Emojis = emoji;
                                    Progress = 95;
                                    server.GetChests(chests =>
                                    {
                                        GameConstants.Chests = chests;
                                        Progress = 97;
                                        server.Login(OnAccount, Register, Retry);
                                    }, Retry);
                                }, Retry);
                            }, Retry);
                        }, Retry);
                    }, Retry);
                }, Retry);
            }), Retry);
        }

        /// <summary>Applies the configuration pairs in order; the version pair decides at once whether the chain goes on.</summary>
        public static void ParseConfig(List<Config> configs, Action<bool> onForceUpdate)
        {
            if (configs == null) return;
            foreach (var config in configs)
            {
                if (config == null) continue;
                switch (config.key)
                {
                    case "estimate_time":
                        GameConstants.EstimateTime = config.value;
                        break;
                    case "fortune_wheel_time_second":
                        GameConstants.FortuneWheelTime = config.value;
                        break;
                    case "version":
                        if (GameConstants.Version < config.value)
                        {
                            onForceUpdate?.Invoke(true);
                            return;
                        }
                        onForceUpdate?.Invoke(false);
                        break;
                }
            }
        }

        static void OnAccount(User user)
        {
            Progress = 100;
            DialogBox.Instance?.CloseLoginLoading();
            user.arena = GameConstants.GetArena.level;
            var clock = TimeManager.Instance;
            if (clock != null)
            {
                clock.BoostersTimer = new Dictionary<uint, float>();
                clock.FortuneWheel = user.fortuneWheelRemainingTime;
                foreach (var owned in user.userBoosters ?? new List<UserBooster>())
                {
                    var booster = GameConstants.Boosters?.FirstOrDefault(b => b.ID == owned.boosterId);
                    if (booster == null || booster.productType != ProductType.FREEMIUM) continue;
                    Log.Info("ADD BOOSTER: " + owned.boosterId + " RT: " + owned.remainingTime);
                    clock.BoostersTimer[owned.boosterId] = owned.remainingTime;
                }
            }
            _onSucceed?.Invoke();
        }

        /// <summary>A guest name: "Guest_" and the first five hex digits of a new GUID.</summary>
        public static string GuestName() => "Guest_" + Guid.NewGuid().ToString()[..5];

        static void Register()
        {
            EnsureBackend().Register(GuestName(), () =>
            {
                DialogBox.Instance?.CloseRegister();
                SceneManager.LoadScene(StartupSceneIndex);
            }, Retry);
        }

        /// <summary>
        /// The failure handler of every start-up call: one dialog, then a restart from the start-up scene. Without
        /// the salt a guest cannot register (nor an older account sign in), so the dialog names what is missing.
        /// </summary>
        public static void Retry()
        {
            var dialogs = DialogBoxLayout.Ensure();
            var text = string.IsNullOrEmpty(BackendSettings.HashSalt) ? SaltMissingText : Localization.Get("connection_lost");
            dialogs.ShowOkDialog(text, () =>
            {
                dialogs.Close();
                var server = ServerManager.Instance;
                if (server != null) GameObject.Destroy(server.gameObject);
                dialogs.CloseLoginLoading();
                SceneManager.LoadScene(StartupSceneIndex);
            });
        }
    }
}
