namespace Models
{
    /// <summary>One entry of the asset manifest: an asset's full URL and its version.</summary>
    public class AssetManifest
    {
        public string path = "";
        public int version;
    }
}
