using Models;

namespace Pelmaviston.Server.Storage
{
    /// <summary>
    /// Everything the login answer lists for one account. It mirrors the client's user record member for member
    /// without being one: constructing that record would replace the current user of an in-process client.
    /// </summary>
    public sealed class LoginRecord
    {
        public uint ID;
        public string name = "";
        public string deviceId = "";
        public string tag = "";
        public int trophy;
        public int gold;
        public int gem;
        public int arena;
        public int win;
        public int lose;
        public List<UserBooster> userBoosters = new List<UserBooster>();
        public List<Friend> friends = new List<Friend>();
        public List<FriendRequest> friendRequests = new List<FriendRequest>();
        public List<UserCharacter> userCharacters = new List<UserCharacter>();
        public uint selectedCharacter;
        public List<UserEmoji> userEmojis = new List<UserEmoji>();
        public List<UserShop> userShops = new List<UserShop>();
        public float fortuneWheelRemainingTime;
    }
}
