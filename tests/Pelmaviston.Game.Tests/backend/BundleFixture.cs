/*
 * Builds bundle archives in memory, along with the companion text that vouches for them.
 * Description writes the JSON, Images makes the matching pictures, Zip packs both and Valid joins
 * the three with their defaults. Companion is computed last, from the finished archive, because it
 * holds that archive's length and hash.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>
    /// Writes small character bundles: a 4 × 6 frame with a body and a head that turns and changes face.
    /// The description is plain text so a case can break exactly one thing.
    /// </summary>
    public static class BundleFixture
    {
        /// <summary>
        /// Description writes the same 4 and 6 as literals, so a change here has to be made there
        /// too.
        /// </summary>
        public const int Width = 4, Height = 6;

        public static byte[] Png(byte red, int width = Width, int height = Height)
        {
            var b = new Bitmap(width, height);
            b.Fill(new Color(red / 255f, 0, 0, 1));
            return b.EncodePng();
        }

        /// <summary>
        /// The defaults describe a consistent bundle, and a case overrides one argument to break
        /// one thing. Values are spliced in without escaping, and rotationValue without quotes, so
        /// it has to be valid JSON itself unless the case wants broken text. The "images" list is
        /// fixed: another faceImage or headImage therefore names a picture that is not listed.
        /// </summary>
        public static string Description(string name = "hero", string headParent = "body", string faceImage = "hero/face_Happy.png",
            string rotationValue = "-30", string format = "pelmaviston-bundle", string headImage = "hero/head.png") =>
            "{\"format\":\"" + format + "\",\"version\":1,\"objects\":[{\"name\":\"" + name + "\",\"kind\":\"character\"," +
            "\"width\":4,\"height\":6,\"pixelsPerUnit\":2,\"offset\":{\"x\":0,\"y\":-0.5,\"z\":0}," +
            "\"layers\":[{\"name\":\"body\",\"parent\":\"\",\"image\":\"hero/body.png\",\"pivotX\":2,\"pivotY\":6,\"order\":0}," +
            "{\"name\":\"head\",\"parent\":\"" + headParent + "\",\"image\":\"" + headImage + "\",\"pivotX\":2,\"pivotY\":2,\"order\":1}]," +
            "\"images\":[\"hero/body.png\",\"hero/head.png\",\"hero/face_Happy.png\"],\"defaultState\":\"Idle\",\"states\":[" +
            "{\"name\":\"Idle\",\"duration\":1,\"loop\":true,\"tracks\":[]}," +
            "{\"name\":\"Happy\",\"duration\":1,\"loop\":false,\"tracks\":[" +
            "{\"layer\":\"head\",\"property\":\"rotation\",\"keys\":[{\"time\":0,\"value\":0,\"image\":null},{\"time\":1,\"value\":" + rotationValue + ",\"image\":null}]}," +
            "{\"layer\":\"head\",\"property\":\"y\",\"keys\":[{\"time\":0,\"value\":0,\"image\":null},{\"time\":1,\"value\":4,\"image\":null}]}," +
            "{\"layer\":\"head\",\"property\":\"image\",\"keys\":[{\"time\":0.5,\"value\":0,\"image\":\"" + faceImage + "\"}]}]}]}]}";

        /// <summary>
        /// A new dictionary is made on each call, so a case can drop or replace a picture without
        /// affecting others. The red values 10, 20 and 30 tell the pictures apart.
        /// </summary>
        public static Dictionary<string, byte[]> Images() => new()
        {
            ["hero/body.png"] = Png(10),
            ["hero/head.png"] = Png(20),
            ["hero/face_Happy.png"] = Png(30),
        };

        public static byte[] Zip(string description, IDictionary<string, byte[]> images)
        {
            using var ms = new MemoryStream();
            // Disposing the archive writes its central directory, so this block has to end before
            // ToArray reads the stream.
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            {
                // A null description leaves bundle.json out altogether, which gives an archive
                // with pictures only.
                if (description != null)
                    Add(zip, "bundle.json", Encoding.UTF8.GetBytes(description));
                foreach (var (path, bytes) in images)
                    Add(zip, path, bytes);
            }
            return ms.ToArray();
        }

        public static byte[] Valid() => Zip(Description(), Images());

        public static byte[] Companion(byte[] bundle) => Encoding.UTF8.GetBytes(
            "{\"format\":\"pelmaviston-bundle\",\"version\":1,\"name\":\"hero\",\"size\":" + bundle.Length +
            ",\"sha256\":\"" + Convert.ToHexStringLower(SHA256.HashData(bundle)) + "\"}");

        static void Add(ZipArchive zip, string path, byte[] bytes)
        {
            // An archive being created allows one open entry at a time, so each entry's stream is
            // closed before the next is added.
            using var s = zip.CreateEntry(path).Open();
            s.Write(bytes);
        }
    }
}
