using Models;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// One running or finished match: its two players in "join" order, every relayed tick, the time-out reports
    /// held back for lockstep safety and the end-of-match reports. Guarded by locking the match itself.
    /// </summary>
    public sealed class Match
    {
        public readonly string Id;
        public readonly string Name;
        public readonly MatchPlayer[] Players;
        public readonly List<RelayedTick> Ticks = new List<RelayedTick>();
        public readonly List<HeldTimeout> HeldTimeouts = new List<HeldTimeout>();
        /// <summary>Winner named by each reporting player, keyed by the reporter's device id, in arrival order.</summary>
        public readonly List<KeyValuePair<string, string>> Reports = new List<KeyValuePair<string, string>>();
        public int LastTick;
        public bool Finished;
        /// <summary>Cancelled when the match is settled, ending the timers that only a running match needs.</summary>
        public readonly CancellationTokenSource Over = new CancellationTokenSource();
        public bool ReportWaitStarted;
        /// <summary>Once finished: the device id credited as the winner, or null.</summary>
        public string Winner;
        /// <summary>The server's own board of the match; null for a match against the computer.</summary>
        public MatchReferee Referee;
        /// <summary>When the side to move got the turn (environment ticks, ms).</summary>
        public long TurnStartedAt = Environment.TickCount64;
        /// <summary>Checksum reports compared with the server's board so far.</summary>
        public int ChecksumsCompared;
        /// <summary>The first tick at which a player's board differed from the server's, once seen.</summary>
        public Desync FirstDesync;
        /// <summary>When the match began (environment ticks, ms): its record times each tick from here.</summary>
        public long StartedAt = Environment.TickCount64;

        public Match(string id, string name, MatchPlayer first, MatchPlayer second)
        {
            Id = id;
            Name = name;
            Players = new[] { first, second };
        }

        public bool IsRobot => Players[1].IsBot;

        public MatchPlayer Find(string deviceId) =>
            Players[0].DeviceId == deviceId ? Players[0] : Players[1].DeviceId == deviceId ? Players[1] : null;

        public MatchPlayer Other(MatchPlayer p) => ReferenceEquals(Players[0], p) ? Players[1] : Players[0];

        public string JoinJson() => Json.Serialize(new[] { Players[0].User, Players[1].User });
    }

    /// <summary>One seat of a match. A computer opponent has no connection.</summary>
    public sealed class MatchPlayer
    {
        public readonly TinyUser User;
        public readonly uint UserId;
        public Attachment Attachment;
        /// <summary>Set when the player's socket dropped; the match ends if they stay away too long.</summary>
        public bool Away;
        /// <summary>The player was told of the match at a new start: their next rejoin gets every tick.</summary>
        public bool ReplayFromStart;
        /// <summary>When the player went away (environment ticks, ms).</summary>
        public long AwaySince;
        public CancellationTokenSource AwayTimer;
        /// <summary>When the player last sent anything for this match (environment ticks, ms).</summary>
        public long LastInputAt;

        public MatchPlayer(TinyUser user, uint userId)
        {
            User = user;
            UserId = userId;
        }

        public string DeviceId => User.deviceId;
        public bool IsBot => User.isBot;
    }

    /// <summary>A connection bound to a seat, with the highest tick handed to that socket.</summary>
    public sealed class Attachment
    {
        public readonly EventConnection Connection;
        int _lastWritten;

        public Attachment(EventConnection connection, int lastWritten)
        {
            Connection = connection;
            _lastWritten = lastWritten;
        }

        public int LastWritten => Volatile.Read(ref _lastWritten);

        public void Written(int tick)
        {
            int seen;
            while ((seen = Volatile.Read(ref _lastWritten)) < tick &&
                   Interlocked.CompareExchange(ref _lastWritten, tick, seen) != seen)
            {
            }
        }
    }

    public readonly struct RelayedTick
    {
        public readonly int Number;
        public readonly string EventName;
        public readonly string Json;

        public RelayedTick(int number, string eventName, string json)
        {
            Number = number;
            EventName = eventName;
            Json = json;
        }
    }

    /// <summary>Where a player's board first differed from the server's.</summary>
    public sealed class Desync
    {
        public int TickNumber;
        public string DeviceId;
        public string Theirs;
        public string Ours;
    }

    /// <summary>An opponent's time-out report for a player, waiting for that player's own word.</summary>
    public sealed class HeldTimeout
    {
        public string ForDeviceId;
        public int TimeoutIndex;
        public string DataText;
        public long HeldAt;
        /// <summary>The report as the server's board reads it, when the match is refereed.</summary>
        public MatchInput Input;
    }
}
