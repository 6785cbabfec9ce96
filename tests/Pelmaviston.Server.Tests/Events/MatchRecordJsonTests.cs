/*
 * Pins the exact JSON text of the event records. Each pair holds a filled record and the text it
 * must become. The single theory writes the record, then parses the text and writes it again, so
 * reading and writing are held to the same string. No server is started.
 */
using Models;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>The event records' wire text: member order and names are part of the contract both clients hash.</summary>
    public class MatchRecordJsonTests
    {
        /// <summary>
        /// Unset members must stay in the text as null rather than vanish, and enums are written as
        /// numbers (TIME_OUT gives 2, DEVIL gives 7). 4294967295 tops the 32-bit unsigned range and
        /// must come through exact, and the Persian name must not turn into escape sequences.
        /// </summary>
        public static TheoryData<object, string> Records => new()
        {
            { new Tick { tickNumber = 3, tickType = TickType.TIME_OUT, data = null }, "{\"tickNumber\":3,\"tickType\":2,\"data\":null}" },
            { new Message { roomName = "m1" }, "{\"roomName\":\"m1\",\"data\":null,\"hash\":null}" },
            { new BoosterMessage { boosterType = BoosterType.DEVIL, deviceId = "d" }, "{\"boosterType\":7,\"deviceId\":\"d\",\"payload\":null}" },
            { new AssistMessage { assistType = FeatureType.SHUFFLE, deviceId = "d" }, "{\"assistType\":1,\"deviceId\":\"d\",\"payload\":null}" },
            { new EmojiMessage { deviceId = "d", emojiId = 4294967295 }, "{\"deviceId\":\"d\",\"emojiId\":4294967295}" },
            { new TimeoutMessage { deviceId = "d", timeoutIndex = 2 }, "{\"deviceId\":\"d\",\"timeoutIndex\":2}" },
            { new EndMatch { deviceId = "w", matchName = "normal_2", playerOneBoosterId = 1, playerOneDeviceId = "a", playerTwoBoosterId = 2, playerTwoDeviceId = "b", roomName = "m" },
              "{\"deviceId\":\"w\",\"matchName\":\"normal_2\",\"playerOneBoosterId\":1,\"playerOneDeviceId\":\"a\",\"playerTwoBoosterId\":2,\"playerTwoDeviceId\":\"b\",\"roomName\":\"m\"}" },
            { new StartMatchStruct { boosterId = 1, characterId = 2, deviceId = "d", matchName = "invite_9", trophy = -3 },
              "{\"boosterId\":1,\"characterId\":2,\"deviceId\":\"d\",\"matchName\":\"invite_9\",\"trophy\":-3}" },
            { new JoinForceStruct(), "{\"deviceId\":null,\"matchName\":null,\"matchId\":null}" },
            { new PlayerState { originId = 1, userId = 2, userState = UserState.IN_GAME }, "{\"originId\":1,\"userId\":2,\"userState\":2}" },
            { new InviteMatch { matchName = "invite_2", originId = 1, userName = "سارا", invitedId = 2 },
              "{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"سارا\",\"invitedId\":2}" },
        };

        [Theory]
        [MemberData(nameof(Records))]
        public void Each_record_is_written_compactly_in_declared_order(object record, string json)
        {
            Assert.Equal(json, Json.Serialize(record));
            // The parameter is only an object, so the target type is taken at run time. A member
            // lost in reading would fall back to null or 0 and change the second text.
            Assert.Equal(json, Json.Serialize(Json.Deserialize(json, record.GetType())));
        }
    }
}
