using Pelmaviston.Runtime;

namespace Models
{
    /// <summary>The most recently loaded bundle: its URL and the object taken from it.</summary>
    public class LastLoadedFile
    {
        public string path;
        public GameObject asset;
    }
}
