/*
 * Holds plain fields with no checks; the strings start empty rather than null.
 */
namespace Models
{
    /// <summary>Another player's public statistics.</summary>
    public class PlayerInfo
    {
        public uint ID;
        public string name = "";
        public string tag = "";
        public int trophy;
        public int win;
        public int lose;
    }
}
