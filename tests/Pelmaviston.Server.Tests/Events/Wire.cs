/*
 * Builds JSON texts for the event tests by joining strings, so member order and spacing are fixed
 * here. Values go in unescaped: a quote or backslash in an id would break the record. Message
 * wraps a finished data text and signs it with the server's hash.
 */
using System.Text.Json;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>Client-side records as JSON text, the way the game writes them.</summary>
    static class Wire
    {
        /// <summary>
        /// The hash covers dataJson exactly as it is embedded; reformatting it afterwards would
        /// leave a hash for different text.
        /// </summary>
        public static string Message(EventTestServer server, string matchId, string dataJson) =>
            "{\"roomName\":\"" + matchId + "\",\"data\":" + dataJson + ",\"hash\":\"" + server.Hash(matchId, dataJson) + "\"}";

        public static string Move(string deviceId, int x, int y, int tx, int ty) =>
            "{\"deviceId\":\"" + deviceId + "\",\"peiceCell\":{\"x\":" + x + ",\"y\":" + y + "},\"targetCell\":{\"x\":" + tx + ",\"y\":" + ty + "}}";

        public static string Timeout(string deviceId, int index) => "{\"deviceId\":\"" + deviceId + "\",\"timeoutIndex\":" + index + "}";

        public static string StartMatch(string deviceId, string matchName, uint boosterId = 2, uint characterId = 1) =>
            "{\"boosterId\":" + boosterId + ",\"characterId\":" + characterId + ",\"deviceId\":\"" + deviceId + "\",\"matchName\":\"" + matchName + "\",\"trophy\":10}";

        /// <summary>
        /// Match name and boosters are fixed to suit a normal_1 match started with StartMatch's
        /// default booster.
        /// </summary>
        public static string EndMatch(string matchId, string winner, string first, string second) =>
            "{\"deviceId\":\"" + winner + "\",\"matchName\":\"normal_1\",\"playerOneBoosterId\":2,\"playerOneDeviceId\":\"" + first +
            "\",\"playerTwoBoosterId\":2,\"playerTwoDeviceId\":\"" + second + "\",\"roomName\":\"" + matchId + "\"}";

        public static string ForceJoin(string deviceId, string matchName, string matchId) =>
            "{\"deviceId\":\"" + deviceId + "\",\"matchName\":\"" + matchName + "\",\"matchId\":\"" + matchId + "\"}";

        public static int TickNumber(JsonElement tick) => tick.GetProperty("tickNumber").GetInt32();
    }
}
