namespace Models
{
    /// <summary>One configuration pair sent by the server.</summary>
    public class Config
    {
        public string key = "";
        public int value;
    }
}
