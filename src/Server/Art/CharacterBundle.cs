/*
 * Packs one character into a zip held in memory and describes that zip for whoever fetches it.
 * Build draws and encodes the layers through CharacterArt, fills the object tree that becomes
 * "bundle.json" and writes both into the archive. Companion must then be given exactly the bytes
 * Build returned, since it records their length and hash. Image paths tie the parts together: zip
 * entries, layers and face keys must spell them alike.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Pelmaviston.Runtime;

namespace Pelmaviston.Server.Art
{
    /// <summary>
    /// Writes a character bundle: a zip of PNG layers and one "bundle.json" describing the object, its layers
    /// and its animation states. Data only; the format is described in BUNDLE_FORMAT.md beside this file.
    /// Entry order and time stamps are fixed so the same art always gives the same bytes.
    /// </summary>
    public static class CharacterBundle
    {
        /// <summary>
        /// The format name and version go into both "bundle.json" and the companion, so a change
        /// here reaches both.
        /// </summary>
        public const string Format = "pelmaviston-bundle";
        public const int FormatVersion = 1;
        /// <summary>
        /// A new zip entry takes the current time by default, which would make each build's bytes
        /// and digest differ.
        /// </summary>
        static readonly DateTimeOffset Stamp = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public sealed class BundleFile
        {
            public string format = Format;
            public int version = FormatVersion;
            public List<BundleObject> objects = new List<BundleObject>();
        }

        /// <summary>
        /// At 100 pixels per unit the 256 × 320 frame measures 2.56 × 3.2 units. The default state
        /// has to name an entry in the states list; "Idle" is the first one States returns.
        /// </summary>
        public sealed class BundleObject
        {
            public string name = "";
            public string kind = "character";
            public int width;
            public int height;
            public float pixelsPerUnit = 100;
            public Vec3 offset = new Vec3();
            public List<Layer> layers = new List<Layer>();
            public List<string> images = new List<string>();
            public string defaultState = "Idle";
            public List<State> states = new List<State>();
        }

        public sealed class Vec3
        {
            public float x, y, z;
        }

        /// <summary>
        /// An empty parent marks the root layer. Build chains face to head to body, and the states
        /// count on it: the hop in "Happy" moves only the body's y and has no matching track for
        /// the head. Pivots are in frame pixels.
        /// </summary>
        public sealed class Layer
        {
            public string name = "";
            public string parent = "";
            public string image = "";
            public float pivotX, pivotY;
            public int order;
        }

        /// <summary>
        /// In each state the numeric tracks have their first key at 0 and their last at the
        /// duration, with equal values at both ends. That lets the looping "Idle" restart at 1.6
        /// without a jump, so keep both ends in step when changing a duration.
        /// </summary>
        public sealed class State
        {
            public string name = "";
            public float duration;
            public bool loop;
            public List<Track> tracks = new List<Track>();
        }

        /// <summary>Keys of one layer property; numbers for "x", "y", "rotation", "scale", image paths for "image".</summary>
        public sealed class Track
        {
            public string layer = "";
            public string property = "";
            public List<Key> keys = new List<Key>();
        }

        /// <summary>
        /// A key uses one of its two payloads: numeric tracks leave the image null, and face tracks
        /// leave the value at 0.
        /// </summary>
        public sealed class Key
        {
            public float time;
            public float value;
            public string image;
        }

        /// <summary>
        /// Keys keep the order in which they are passed and are not sorted, so list them by rising
        /// time.
        /// </summary>
        static Track T(string layer, string property, params (float t, float v)[] keys) =>
            new Track { layer = layer, property = property, keys = keys.Select(k => new Key { time = k.t, value = k.v }).ToList() };

        /// <summary>
        /// The single key at time 0 sets one expression for the whole state. For "cat" and Sad the
        /// path is "cat/face_Sad.png", which must equal the path Build gives that image.
        /// </summary>
        static Track Face(string name, Expression e) =>
            new Track { layer = "face", property = "image", keys = { new Key { time = 0, image = $"{name}/face_{e}.png" } } };

        /// <summary>The animation states; each returns to rest so that "Idle" can follow.</summary>
        public static List<State> States(string name) => new List<State>
        {
            new State { name = "Idle", duration = 1.6f, loop = true, tracks =
            {
                Face(name, Expression.Idle),
                T("body", "scale", (0, 1), (0.8f, 1.03f), (1.6f, 1)),
                T("head", "y", (0, 0), (0.8f, -5), (1.6f, 0)),
            } },
            new State { name = "Happy", duration = 1.0f, tracks =
            {
                Face(name, Expression.Happy),
                T("body", "y", (0, 0), (0.2f, -36), (0.4f, 0), (0.6f, -22), (0.8f, 0), (1.0f, 0)),
                T("body", "scale", (0, 1), (0.4f, 1.06f), (0.5f, 1), (1.0f, 1)),
                T("head", "rotation", (0, 0), (0.25f, -8), (0.5f, 8), (0.75f, -4), (1.0f, 0)),
            } },
            new State { name = "Sad", duration = 1.4f, tracks =
            {
                Face(name, Expression.Sad),
                T("head", "y", (0, 0), (0.4f, 12), (1.1f, 12), (1.4f, 0)),
                T("head", "rotation", (0, 0), (0.4f, 10), (1.1f, 10), (1.4f, 0)),
                T("body", "scale", (0, 1), (0.4f, 0.96f), (1.1f, 0.96f), (1.4f, 1)),
            } },
            new State { name = "Hey", duration = 1.2f, tracks =
            {
                Face(name, Expression.Hey),
                T("head", "rotation", (0, 0), (0.2f, -12), (0.4f, 6), (0.6f, -12), (0.8f, 6), (1.2f, 0)),
                T("body", "rotation", (0, 0), (0.3f, -4), (0.9f, 4), (1.2f, 0)),
            } },
            new State { name = "Angry", duration = 1.0f, tracks =
            {
                Face(name, Expression.Angry),
                T("body", "x", (0, 0), (0.1f, -8), (0.2f, 8), (0.3f, -8), (0.4f, 8), (0.5f, -6), (0.6f, 6), (0.7f, 0), (1.0f, 0)),
                T("head", "scale", (0, 1), (0.2f, 1.08f), (0.8f, 1.08f), (1.0f, 1)),
            } },
        };

        /// <summary>
        /// An unknown name throws in CharacterArt.Get before anything is drawn or written.
        /// </summary>
        public static byte[] Build(string name)
        {
            var look = CharacterArt.Get(name);
            var images = new List<(string path, byte[] png)>
            {
                ($"{name}/body.png", CharacterArt.Body(look).EncodePng()),
                ($"{name}/head.png", CharacterArt.Head(look).EncodePng()),
            };
            // This list must cover each expression that States uses. A state showing Wow, for
            // example, would point at an image that is not in the zip until Wow is added here.
            foreach (var e in new[] { Expression.Idle, Expression.Happy, Expression.Sad, Expression.Hey, Expression.Angry })
                images.Add(($"{name}/face_{e}.png", CharacterArt.Face(look, e).EncodePng()));

            // Head and face share the pivot 128, 188 (112 + 76), the bottom of the head circle, so
            // both tilt about the neck and stay aligned. The body's pivot at y 300 is near the
            // feet, so its scaling works from the ground up.
            var obj = new BundleObject
            {
                name = name, width = CharacterArt.Width, height = CharacterArt.Height,
                offset = new Vec3 { x = 0, y = -0.6f, z = 0 },
                layers =
                {
                    new Layer { name = "body", image = $"{name}/body.png", pivotX = 128, pivotY = 300, order = 0 },
                    new Layer { name = "head", parent = "body", image = $"{name}/head.png", pivotX = CharacterArt.HeadX, pivotY = CharacterArt.HeadY + CharacterArt.HeadR, order = 1 },
                    new Layer { name = "face", parent = "head", image = $"{name}/face_Idle.png", pivotX = CharacterArt.HeadX, pivotY = CharacterArt.HeadY + CharacterArt.HeadR, order = 2 },
                },
                images = images.Select(i => i.path).ToList(),
                states = States(name),
            };
            var file = new BundleFile { objects = { obj } };

            using var ms = new MemoryStream();
            // The zip's directory is written only when the archive is disposed, so the bytes must
            // be taken after this block. Leaving the stream open stops that disposal from closing
            // it.
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            {
                Add(zip, "bundle.json", Models.Json.SerializeToUtf8(file));
                foreach (var (path, png) in images) Add(zip, path, png);
            }
            return ms.ToArray();
        }

        /// <summary>
        /// The time stamp has to be set before the entry is opened, because in create mode it can't
        /// change once writing has begun. The entry's stream closes on return, which the archive
        /// requires before the next entry is created.
        /// </summary>
        static void Add(ZipArchive zip, string path, byte[] bytes)
        {
            var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
            entry.LastWriteTime = Stamp;
            using var s = entry.Open();
            s.Write(bytes);
        }

        /// <summary>The companion file served beside a bundle: what it holds and a digest to check it by.</summary>
        public static byte[] Companion(string name, byte[] bundle) =>
            Models.Json.SerializeToUtf8(new BundleCompanion
            {
                name = name, size = bundle.Length, sha256 = Convert.ToHexStringLower(SHA256.HashData(bundle)),
            });

        /// <summary>
        /// The size counts the bytes of the finished zip and the digest is its SHA-256 in
        /// lower-case hex. Repacking the same images in another order would change the digest.
        /// </summary>
        public sealed class BundleCompanion
        {
            public string format = Format;
            public int version = FormatVersion;
            public string name = "";
            public long size;
            public string sha256 = "";
        }
    }
}
