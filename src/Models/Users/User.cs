namespace Models
{
    /// <summary>
    /// The signed-in player with everything they own. There is one current user per process: constructing a
    /// <c>User</c> (as the JSON reader does for a login answer) makes it <see cref="Instance"/>.
    /// Code that only needs the wire form of some other player must not construct one.
    /// </summary>
    public class User
    {
        static readonly object Gate = new object();
        static User? _instance;

        public static User Instance
        {
            get
            {
                lock (Gate)
                {
                    return _instance ??= new User(register: false);
                }
            }
        }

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

        public User()
        {
            lock (Gate)
            {
                _instance = this;
            }
        }

        // Used by Instance itself while it already holds the gate.
        User(bool register)
        {
            if (register) _instance = this;
        }
    }
}
