using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// Says, once, that the match the player left (the game closed during it) was decided while they were away, with
    /// the result as the server recorded it. A match the server still runs is not touched: the rejoin takes the
    /// player back to it. Checked at the menu's first login.
    /// </summary>
    public class MatchOverNotice : Component
    {
        /// <summary>Game seconds to wait, on a match the server has no record of, for its rejoin to begin instead.</summary>
        public const float RejoinGraceSeconds = 3f;

        /// <summary>The texts this notice shows (the autoplayer answers them like the in-match "match gone").</summary>
        public static readonly string[] TextKeys = { "match_over_won", "match_over_lost", "match_over", "match_over_unknown" };

        public MainManager main;
        /// <summary>Where the record is asked for; the scene's server client unless set.</summary>
        public Func<ServerManager> server = () => ServerManager.Instance;

        bool _checked;

        protected override void Start()
        {
            if (main != null) main.onLogin += Check;
            if (MainManager.LoginCompelete) Check();
        }

        protected override void OnDestroy()
        {
            if (main != null) main.onLogin -= Check;
        }

        void Check()
        {
            if (_checked) return;
            _checked = true;
            var id = OpenMatch.Id;
            var client = server();
            if (id == null || client == null || Rejoining(id)) return;
            client.GetMatchReplay(id, record =>
            {
                if (IsDestroyed || !record.finished || Rejoining(id)) return;
                Tell(id, KeyFor(record, User.Instance.deviceId));
            }, status =>
            {
                // Known to the server as another's, or not at all (lost with its data): gone, unless a rejoin
                // shows it still runs. Any other failure leaves the question for the next start.
                if (!IsDestroyed && status == 404) StartRoutine(TellGoneUnlessRejoined(id));
            });
        }

        IEnumerator TellGoneUnlessRejoined(string id)
        {
            yield return new WaitForSeconds(RejoinGraceSeconds);
            if (!Rejoining(id)) Tell(id, "match_over_unknown");
        }

        /// <summary>The server told this game the match runs and it is being rebuilt.</summary>
        static bool Rejoining(string id) => MatchContext.Current.MatchId == id;

        static void Tell(string id, string key)
        {
            OpenMatch.Forget(id);
            Log.Info("the match " + id + " was decided while the player was away: " + key);
            var dialogs = DialogBox.Instance;
            dialogs?.ShowOkDialog(Localization.Get(key), dialogs.Close);
        }

        /// <summary>The text key of the notice for a finished match's record, from the player's side.</summary>
        public static string KeyFor(Models.MatchReplay record, string ownDeviceId)
        {
            if (string.IsNullOrEmpty(record?.winnerDeviceId)) return "match_over";
            return record.winnerDeviceId == ownDeviceId ? "match_over_won" : "match_over_lost";
        }
    }
}
