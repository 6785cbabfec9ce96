using System.Reflection;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>The moments the announcer speaks at.</summary>
    public enum GameState
    {
        START_GAME = 0,
        YOUR_TURN = 1,
        OPPONENT_TURN = 2,
        TIME_REMAINING = 3,
        EXTRA_MOVE = 4,
        TIME_UP = 5,
        END_GAME = 6,
        WINNER = 7,
        LOSER = 8,
    }

    /// <summary>The clips one moment may play.</summary>
    public class AnnounceState
    {
        public GameState state;
        public AudioClip[] clips = new AudioClip[0];
    }

    /// <summary>
    /// The match announcer: plays one of a moment's voice lines as an interface sound. The lines are Persian,
    /// rendered once by the script beside them and shipped inside the game's assembly.
    /// </summary>
    public class AnnounceManager : SceneSingleton<AnnounceManager>
    {
        public AnnounceState[] _announceClips = new AnnounceState[0];

        // Which take plays is presentation: never a seeded generator.
        static readonly System.Random _pick = new();

        public void PlayAnnounce(GameState state)
        {
            foreach (var entry in _announceClips)
            {
                if (entry == null || entry.state != state) continue;
                if (entry.clips != null && entry.clips.Length > 0)
                {
                    int i;
                    lock (_pick) i = _pick.Next(entry.clips.Length);
                    Audio.PlayUI(entry.clips[i]);
                }
                return;
            }
        }

        static AnnounceState[] _shipped;

        /// <summary>The shipped lines, one entry per moment, decoded once per process.</summary>
        public static AnnounceState[] ShippedLines()
        {
            if (_shipped != null) return _shipped;
            var asm = typeof(AnnounceManager).Assembly;
            var list = new List<AnnounceState>();
            foreach (GameState s in Enum.GetValues<GameState>())
            {
                using var stream = asm.GetManifestResourceStream("announcer." + s + ".wav");
                if (stream == null)
                {
                    Log.Warning("announcer line missing: " + s);
                    continue;
                }
                using var ms = new MemoryStream();
                stream.CopyTo(ms);
                list.Add(new AnnounceState { state = s, clips = new[] { AudioClip.FromWav(ms.ToArray(), "announce_" + s) } });
            }
            return _shipped = list.ToArray();
        }
    }
}
