using System.Text.Json;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>
    /// The game's only client of the REST server: one typed call per endpoint, signed as the device id with the
    /// key the server issued to this device (with the salt before it has one, and always for registration),
    /// answered through a success callback (with the parsed record) or an error callback. Survives scene loads;
    /// keeps no per-call state. The one second attempt: a call the server refuses (401) under the device's key is
    /// sent once more under the salt, for a server that does not know the key (its data reset, or another server).
    /// </summary>
    public partial class ServerManager : SceneSingleton<ServerManager>
    {
        /// <summary>Base URL of the API, without a trailing slash.</summary>
        public string serverUrl = BackendSettings.ServerUrl;

        /// <summary>The caller's identity; a preset value is a debugging override.</summary>
        public string deviceId;

        /// <summary>
        /// The secret the server issued to <see cref="deviceId"/>, once received (or preset with a preset id); for the
        /// platform's own id it is also kept in the profile's data folder. Never logged.
        /// </summary>
        public string deviceKey;

        public bool debugMode;

        /// <summary>The key that signs for <see cref="deviceId"/>, or null when requests are signed with the salt.</summary>
        public string DeviceKey => deviceKey ?? (IsOwnDevice ? Device.KeyFor(serverUrl) : null);

        RequestManager _requestManager;

        protected override void Awake()
        {
            if (string.IsNullOrEmpty(deviceId))
                deviceId = Device.UniqueIdentifier;
            _requestManager = gameObject.GetComponent<RequestManager>() ?? gameObject.AddComponent<RequestManager>();
            if (transform.parent == null)
                GameObject.DontDestroyOnLoad(gameObject);
        }

        RequestManager Requests => _requestManager ??= gameObject.GetComponent<RequestManager>() ?? gameObject.AddComponent<RequestManager>();

        public void GetConfig(Action<List<Config>> onSucceed, Action onError)
            => Get("/config", deviceId, onSucceed, onError);

        public void GetUserStat(uint playerId, Action<PlayerInfo> onSucceed, Action onError)
            => Get("/user/stat?playerId=" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), deviceId, onSucceed, onError);

        public void GetLeaderboard(Action<LeaderboardStruct> onSucceed, Action onError)
            => Get("/leaderBoard", deviceId, onSucceed, onError);

        public void GetEmojis(Action<List<Emoji>> onSucceed, Action onError)
            => Get("/emoji", deviceId, onSucceed, onError);

        public void BuyEmoji(uint emojiId, Action<UserEmoji> onSucceed, Action<long, string> onError)
            => Call(RequestMethod.POST, "/emoji/buy", deviceId, Json.Serialize(new BuyEmojiStruct { emojiId = emojiId }),
                (status, text) =>
                {
                    if (status == 200 && TryParse(text, out UserEmoji emoji))
                        onSucceed?.Invoke(emoji);
                    else
                        onError?.Invoke(status, text);
                });

        public void GetCharacters(Action<List<Character>> onSucceed, Action onError)
            => Get("/character", deviceId, onSucceed, () =>
            {
                Log.Info("ERROR");
                onError?.Invoke();
            });

        public void BuyCharacter(uint characterId, Action<UserCharacter> onSucceed, Action onError)
            => Post("/character/buy", new BuyCharacterStruct { characterId = characterId }, onSucceed, onError);

        public void SelectCharacter(uint characterId, Action onSucceed, Action onError)
            => PostNoAnswer("/character/select", new BuyCharacterStruct { characterId = characterId }, onSucceed, onError);

        public void GetChests(Action<List<Chest>> onSucceed, Action onError)
            => Get("/chest", deviceId, onSucceed, onError);

        public void GetBoosters(Action<List<Booster>> onSucceed, Action onError)
            => Get("/booster", deviceId, onSucceed, onError);

        public void BuyBooster(uint boosterId, Action<UserBooster> onSucceed, Action onError)
            => Post("/booster/buy", new BuyBoosterStruct { boosterId = boosterId }, onSucceed, onError);

        public void GetArenas(Action<List<Arena>> onSucceed, Action onError)
            => Get("/arena", deviceId, onSucceed, onError);

        public void Login(Action<User> onSucceed, Action onNotFound, Action onError)
            => Call(RequestMethod.POST, "/user/login", deviceId, Json.Serialize(new LoginStruct()),
                (status, text) =>
                {
                    if (status == 200)
                    {
                        // An account from before device keys receives its key with this answer, once.
                        KeepKey(KeyIn(text));
                        if (TryParse(text, out User user))
                            onSucceed?.Invoke(user);
                        else
                            onError?.Invoke();
                    }
                    else if (status == 404)
                        onNotFound?.Invoke();
                    else
                        onError?.Invoke();
                });

        /// <summary>Registers a guest; the one call signed with the salt, since a new guest has nothing else. The answer carries its key.</summary>
        public void Register(string userName, Action onSucceed, Action onError)
            => Call(RequestMethod.POST, "/user/register", deviceId, Json.Serialize(new RegisterStruct { userName = userName }), (status, text) =>
            {
                if (status == 200)
                {
                    KeepKey(KeyIn(text));
                    onSucceed?.Invoke();
                }
                else
                    onError?.Invoke();
            }, saltOnly: true);

        public void GetFortuneWheelPrize(Action<FortuneWheelPrize> onSucceed, Action onError)
            => Get("/fortune/prize", deviceId, onSucceed, onError);

        public void GetFortuneWheelData(Action<List<FortuneWheel>> onSucceed, Action onError)
            => Get("/fortune", deviceId, onSucceed, onError);

        public void ChangeName(string userName, Action onSucceed, Action onError)
            => PostNoAnswer("/user/change-name", new RegisterStruct { userName = userName }, onSucceed, onError);

        /// <summary>Buys a gold-priced daily offer; each attempt carries a fresh GUID token.</summary>
        public void PurchaseOffer(string sku, string token, uint userShopId, Action<List<PurchaseReward>> onSucceed, Action onError)
            => Post("/shop/purchase-offer", new PurchaseUserShopStruct { userShopId = userShopId, sku = sku, token = token }, onSucceed, onError);

        /// <summary>A match's record, for a player of that match; the error callback gets the status (404 for anyone
        /// else, and for a match the server does not know).</summary>
        public void GetMatchReplay(string matchId, Action<Models.MatchReplay> onSucceed, Action<long> onError)
            => Call(RequestMethod.GET, "/match/replay/" + Uri.EscapeDataString(matchId ?? ""), deviceId, "", (status, text) =>
            {
                if (status == 200 && TryParse(text, out Models.MatchReplay record))
                    onSucceed?.Invoke(record);
                else
                    onError?.Invoke(status == 200 ? 0 : status);
            });

        void Get<T>(string path, string signedAs, Action<T> onSucceed, Action onError)
            => Call(RequestMethod.GET, path, signedAs, "", Typed(onSucceed, onError));

        void Post<TBody, T>(string path, TBody body, Action<T> onSucceed, Action onError)
            => Call(RequestMethod.POST, path, deviceId, Json.Serialize(body), Typed(onSucceed, onError));

        void PostNoAnswer<TBody>(string path, TBody body, Action onSucceed, Action onError)
            => Call(RequestMethod.POST, path, deviceId, Json.Serialize(body), (status, _) =>
            {
                if (status == 200)
                    onSucceed?.Invoke();
                else
                    onError?.Invoke();
            });

        static Action<long, string> Typed<T>(Action<T> onSucceed, Action onError) => (status, text) =>
        {
            if (status == 200 && TryParse(text, out T record))
                onSucceed?.Invoke(record);
            else
                onError?.Invoke();
        };

        void Call(RequestMethod method, string path, string signedAs, string body, Action<long, string> answer, bool saltOnly = false)
        {
            var url = serverUrl + path;
            var key = saltOnly ? null : DeviceKey;
            Requests.Send(method, url, (status, text) =>
            {
                if (status == 401 && key != null)
                {
                    Log.Warning("the server refused this device's key; asking once more with the salt");
                    Requests.Send(method, url, (again, againText) => Answer(url, again, againText, answer), signedAs, body, null);
                    return;
                }
                if (status == 401 && !saltOnly && KeyLost())
                {
                    StartOverIfKeyLost(() => Call(method, path, deviceId, body, answer, saltOnly: true), () => Answer(url, status, text, answer));
                    return;
                }
                Answer(url, status, text, answer);
            }, signedAs, body, key);
        }

        /// <summary>
        /// This profile's own device, with no key kept at all (not merely unreadable): one a refusal may mean is lost.
        /// A profile that keeps keys for other servers is never started over, since that would lose those accounts too.
        /// </summary>
        bool KeyLost() => deviceKey == null && IsOwnDevice && !Device.KeysUnreadable && !Device.HasAnyKey && !string.IsNullOrEmpty(Requests.hashSalt);

        bool IsOwnDevice => deviceId == Device.UniqueIdentifier;

        /// <summary>
        /// A refusal under the salt for a device without a key: either the salt is wrong, or the server gave this
        /// device id a key that this profile no longer has. A fresh device id, signed with the same salt, tells
        /// which. In the second case the account is out of reach (a lost key is a lost guest account), and the
        /// profile starts over as a new guest rather than being refused for ever.
        /// </summary>
        void StartOverIfKeyLost(Action again, Action refused)
        {
            Requests.Send(RequestMethod.GET, serverUrl + "/config", (status, _) =>
            {
                if (status != 200)
                {
                    refused();
                    return;
                }
                Log.Warning("the server holds a key for this profile's device id that the profile has lost: starting over as a new guest");
                deviceId = Device.Renew();
                again();
            }, Guid.NewGuid().ToString("N"), "", null);
        }

        void Answer(string url, long status, string text, Action<long, string> answer)
        {
            if (debugMode)
                Log.Info(url + " => " + status + " : " + DeviceKeyText().Replace(text ?? "", "\"deviceKey\":\"…\""));
            answer(status, text);
        }

        [System.Text.RegularExpressions.GeneratedRegex("\"deviceKey\"\\s*:\\s*\"[^\"]*\"")]
        private static partial System.Text.RegularExpressions.Regex DeviceKeyText();

        /// <summary>The "deviceKey" member of an answer, or null; an answer that is not such JSON carries none.</summary>
        static string KeyIn(string text)
        {
            if (string.IsNullOrEmpty(text) || !text.Contains("\"deviceKey\"", StringComparison.Ordinal)) return null;
            try
            {
                return Json.Deserialize<DeviceKeyAnswer>(text)?.deviceKey;
            }
            catch (JsonException)
            {
                // "Any body" answers are allowed; one that only looks like it carries a key carries none.
                return null;
            }
        }

        /// <summary>Keeps a key the server issued: in memory for this id, and in the profile, beside other servers' keys, for the platform's own id.</summary>
        void KeepKey(string key)
        {
            if (string.IsNullOrEmpty(key)) return;
            if (key.Any(c => c <= ' ' || c > '~'))
            {
                Log.Warning("the server sent a device key that cannot be kept; it is ignored");
                return;
            }
            deviceKey = key;
            if (IsOwnDevice && !string.IsNullOrEmpty(serverUrl)) Device.StoreKey(serverUrl, key);
        }

        /// <summary>A 200 answer that does not parse goes to the error callback rather than nowhere.</summary>
        static bool TryParse<T>(string text, out T record)
        {
            try
            {
                record = Json.Deserialize<T>(text);
                return record != null;
            }
            catch (JsonException e)
            {
                Log.Warning("Unreadable answer for " + typeof(T).Name + ": " + e.Message);
                record = default;
                return false;
            }
        }
    }
}
