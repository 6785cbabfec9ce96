/*
 * Turns a zip of pictures and a JSON description into animated templates. LoadFromMemory, which
 * LoadFromFile ends in, reads the description, runs Validate over it and copies out the bytes of
 * the pictures it names; a broken rule throws InvalidDataException, which becomes a warning and
 * null. Pictures are decoded later, when LoadAsset calls Build, which places the layers and has
 * Clip make one animation per state. Both get sprites through SpriteOf and TextureOf, which share
 * the texture cache. Build and Clip rely on Validate having run and do not repeat its checks.
 * After Unload the pictures are gone, so LoadAsset returns null.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// A downloaded character bundle: a zip holding PNG layers and one "bundle.json" that describes each object,
    /// its layers and its animation states. Data only — nothing in it runs. <see cref="LoadAsset"/> turns an
    /// object into a template: one child per layer with its sprite, an animator on the root whose states move,
    /// turn, scale and re-skin the layers. Anything malformed, oversized or out of bounds is refused whole.
    /// </summary>
    public sealed class AssetBundle
    {
        /// <summary>
        /// Format and version are compared for exact equality, so a description with version 2 is
        /// refused rather than read in part.
        /// </summary>
        public const string Format = "pelmaviston-bundle";
        public const int FormatVersion = 1;

        // Limits that keep a hostile or broken file from exhausting memory.
        const long MaxArchiveBytes = 32L << 20;
        /// <summary>
        /// Counts everything in the archive, including bundle.json and entries the description does
        /// not mention.
        /// </summary>
        const int MaxEntries = 256;
        /// <summary>
        /// 1 &lt;&lt; 20 is 1,048,576 bytes, measured after inflation, as is the picture limit
        /// below.
        /// </summary>
        const int MaxDescriptionBytes = 1 << 20;
        const int MaxImageBytes = 16 << 20;
        /// <summary>
        /// Applied twice: to the frame size the description declares and to the texture that was
        /// really decoded.
        /// </summary>
        const int MaxImageSide = 4096;
        const int MaxLayers = 64;
        const int MaxStates = 32;
        /// <summary>
        /// A total for one object over all its states and tracks, not a limit per track.
        /// </summary>
        const int MaxKeys = 4096;
        const float MaxDuration = 60f;

        /// <summary>
        /// Still encoded picture bytes by archive path, holding just the pictures that the
        /// description refers to.
        /// </summary>
        readonly Dictionary<string, byte[]> _images;
        readonly BundleFile _description;
        /// <summary>
        /// Templates handed out by LoadAsset, remembered so that Unload can destroy them on
        /// request.
        /// </summary>
        readonly List<GameObject> _loaded = new();
        /// <summary>
        /// Decoded pictures by path, filled on first use and shared by all objects of the bundle.
        /// </summary>
        readonly Dictionary<string, Texture> _textures = new();

        /// <summary>
        /// Private, so that a bundle comes into being only through LoadFromMemory, after its
        /// description has passed Validate.
        /// </summary>
        AssetBundle(BundleFile description, Dictionary<string, byte[]> images)
        {
            _description = description;
            _images = images;
        }

        /// <summary>Names of the objects the bundle holds.</summary>
        public IEnumerable<string> ObjectNames => _description.objects.Select(o => o.name);

        /// <summary>The bundle in a file, or null when it is missing or not a valid bundle.</summary>
        public static AssetBundle LoadFromFile(string file)
        {
            try
            {
                // The size is checked before the read, so an oversized file is turned away without
                // being loaded into memory.
                var info = new FileInfo(file);
                if (!info.Exists || info.Length > MaxArchiveBytes)
                    return null;
                return LoadFromMemory(File.ReadAllBytes(file));
            }
            catch (IOException e)
            {
                Log.Warning("bundle unreadable: " + e.Message);
                return null;
            }
        }

        /// <summary>The bundle in memory, or null when it is not a valid bundle.</summary>
        public static AssetBundle LoadFromMemory(byte[] bytes)
        {
            // The size is tested again because callers can come here directly, without passing
            // through LoadFromFile.
            if (bytes == null || bytes.Length == 0 || bytes.Length > MaxArchiveBytes)
                return null;
            try
            {
                using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
                if (zip.Entries.Count > MaxEntries)
                    throw new InvalidDataException("too many entries");
                var descriptionEntry = zip.GetEntry("bundle.json") ?? throw new InvalidDataException("no bundle.json");
                var description = Json.Deserialize<BundleFile>(ReadBounded(descriptionEntry, MaxDescriptionBytes));
                // This has to come before the pictures are gathered: ImagePaths walks layers,
                // states, tracks and keys with no null checks of its own.
                Validate(description);
                var images = new Dictionary<string, byte[]>(StringComparer.Ordinal);
                // Layers and keys often share a picture; Distinct makes sure it is inflated once.
                foreach (var path in description.objects.SelectMany(ImagePaths).Distinct())
                {
                    if (!IsPlainEntryName(path))
                        throw new InvalidDataException("image path refused: " + path);
                    var entry = zip.GetEntry(path) ?? throw new InvalidDataException("missing image " + path);
                    images[path] = ReadBounded(entry, MaxImageBytes);
                }
                // The images are separate arrays by now, so the bundle works on after the archive
                // is disposed at the end of this block.
                return new AssetBundle(description, images);
            }
            catch (Exception e) when (e is InvalidDataException || e is JsonException || e is IOException || e is NotSupportedException)
            {
                Log.Warning("bundle refused: " + e.Message);
                return null;
            }
        }

        /// <summary>
        /// A template of the named object (copy it with <see cref="GameObject.Instantiate"/>), or null when the
        /// bundle has no such object or one of its pictures does not decode.
        /// </summary>
        public GameObject LoadAsset(string objectName)
        {
            // Validate refuses repeated object names, so the first match is the sole one.
            var obj = _description.objects.FirstOrDefault(o => o.name == objectName);
            if (obj == null)
            {
                Log.Warning("bundle has no object " + objectName);
                return null;
            }
            try
            {
                // Pictures are decoded here for the first time, so a bundle that loaded without
                // complaint can still fail for one object while its others work.
                var built = Build(obj);
                _loaded.Add(built);
                return built;
            }
            catch (InvalidDataException e)
            {
                Log.Warning("bundle object " + objectName + " refused: " + e.Message);
                return null;
            }
        }

        /// <summary>Releases the archive; with <paramref name="unloadAllLoadedObjects"/> the objects taken from it go too.</summary>
        public void Unload(bool unloadAllLoadedObjects)
        {
            // Templates take no part in any frame, so they can go at once.
            if (unloadAllLoadedObjects)
                foreach (var go in _loaded)
                    if (RuntimeObject.IsAlive(go))
                        GameObject.DestroyImmediate(go);
            // The bundle forgets its templates whichever way it was called, so Unload(true) after
            // Unload(false) no longer destroys the earlier ones.
            _loaded.Clear();
            _images.Clear();
            _textures.Clear();
        }

        GameObject Build(BundleObject obj)
        {
            float ppu = obj.pixelsPerUnit;
            var root = GameObject.CreateTemplate(obj.name);
            root.transform.localPosition = new Vector3(obj.offset.x, obj.offset.y, obj.offset.z);

            // Layers hang under their parents with their pivot as origin, so rotation and scale turn about it.
            var byName = obj.layers.ToDictionary(l => l.name);
            // These three maps are keyed by layer name and filled parent first: the layer's
            // object, its resting position, and its path below the root. Clip needs the last two
            // to address and offset its curves.
            var objects = new Dictionary<string, GameObject>();
            var rest = new Dictionary<string, Vector3>();
            var paths = new Dictionary<string, string>();
            // A child looks up its parent's object and path, so parents must be built before it.
            // Sorting by depth ensures that whatever order the file lists them in; the layer's
            // order decides only between equal depths.
            foreach (var layer in obj.layers.OrderBy(l => Depth(l, byName)).ThenBy(l => l.order))
            {
                var parent = string.IsNullOrEmpty(layer.parent) ? null : byName[layer.parent];
                var parentTransform = parent == null ? root.transform : objects[parent.name].transform;
                var go = new GameObject(layer.name, parentTransform);
                // Pivots are given in frame pixels for all layers, so a child's position is the
                // difference from its parent's pivot, and a top layer's is the difference from the
                // frame's centre.
                float fromX = parent?.pivotX ?? obj.width / 2f, fromY = parent?.pivotY ?? obj.height / 2f;
                // With a 200 by 100 frame and 100 pixels per unit, a top layer with its pivot at
                // (150, 20) lands at (0.5, 0.3). The y difference is negated because frame pixels
                // count downwards. A child with pivotX 170 under it gets x = 0.2.
                var position = new Vector3((layer.pivotX - fromX) / ppu, -(layer.pivotY - fromY) / ppu, 0);
                go.transform.localPosition = position;
                var renderer = go.AddComponent<SpriteRenderer>();
                renderer.sprite = SpriteOf(layer.image, layer, obj);
                renderer.sortingOrder = layer.order;
                objects[layer.name] = go;
                rest[layer.name] = position;
                // Gives paths such as "body/arm". Validate bans a slash in layer names, so a path
                // cannot be read in two ways.
                paths[layer.name] = parent == null ? layer.name : paths[parent.name] + "/" + layer.name;
            }

            var controller = new AnimatorController(obj.name);
            foreach (var state in obj.states)
                controller.AddState(state.name, Clip(state, obj, rest, paths, byName), 1f, state.loop);
            // May be null or empty, which Validate lets through; a name that is given must match
            // one of the states.
            controller.defaultState = obj.defaultState;
            root.AddComponent<Animator>().controller = controller;
            return root;
        }

        /// <summary>
        /// Makes one state's clip, covering all layers of the object and not just those with
        /// tracks. Track values are relative to the resting pose that Build worked out.
        /// </summary>
        AnimationClip Clip(State state, BundleObject obj, Dictionary<string, Vector3> rest, Dictionary<string, string> paths, Dictionary<string, Layer> layers)
        {
            float ppu = obj.pixelsPerUnit;
            var clip = new AnimationClip(state.name, state.duration, state.loop);
            foreach (var layer in obj.layers)
            {
                var path = paths[layer.name];
                var at = rest[layer.name];
                var tracks = state.tracks.Where(t => t.layer == layer.name).ToList();
                // Returns null when the state has no such track, which Numbers turns into the
                // resting value. If a property has two tracks for one layer, the first in the file
                // is used.
                Track Of(string property) => tracks.FirstOrDefault(t => t.property == property);

                // Every property gets a curve, so a state that leaves one alone shows it at rest.
                clip.Curve(path, ClipProperty.PositionX, Numbers(Of("x"), v => at.X + v / ppu, at.X, state.duration));
                // A key is an offset in frame pixels, with y down: at rest height 0.3 and 100
                // pixels per unit, a key of 10 gives 0.3 - 0.1 = 0.2. The x curve adds its offset
                // instead.
                clip.Curve(path, ClipProperty.PositionY, Numbers(Of("y"), v => at.Y - v / ppu, at.Y, state.duration));
                // Turning the y axis over also reverses the sense of rotation, so a key of 30
                // becomes -30. Layers are built unrotated, hence 0 at rest.
                clip.Curve(path, ClipProperty.Rotation, Numbers(Of("rotation"), v => -v, 0, state.duration));
                // One track drives both axes, so scaling is uniform.
                var scale = Numbers(Of("scale"), v => v, 1, state.duration);
                clip.Curve(path, ClipProperty.ScaleX, scale);
                clip.Curve(path, ClipProperty.ScaleY, scale);

                // Without an image track the layer's own picture is set at time 0, which undoes a
                // picture left by another state.
                var image = Of("image");
                var keys = image == null
                    ? new[] { (0f, SpriteOf(layer.image, layer, obj)) }
                    : image.keys.OrderBy(k => k.time).Select(k => (k.time, SpriteOf(k.image, layer, obj))).ToArray();
                clip.Sprite(path, keys);
            }
            return clip;
        }

        /// <summary>
        /// The map is applied to key values alone; restValue must already be in the units of the
        /// curve.
        /// </summary>
        static AnimationCurve Numbers(Track track, Func<float, float> map, float restValue, float duration)
        {
            if (track == null || track.keys.Count == 0)
                return AnimationCurve.Constant(0, duration, restValue);
            // Keys may be listed in any order in the file, so they are sorted by time before the
            // curve is made.
            return AnimationCurve.Linear(track.keys.OrderBy(k => k.time).Select(k => (k.time, map(k.value))).ToArray());
        }

        /// <summary>
        /// Any picture a layer shows goes through here, at rest or in an animation, so they all
        /// share the layer's pivot and the object's scale.
        /// </summary>
        Sprite SpriteOf(string path, Layer layer, BundleObject obj)
        {
            var texture = TextureOf(path);
            // The pivot is expressed in frame pixels, so a picture of another size would put it in
            // the wrong place.
            if (texture.Width != obj.width || texture.Height != obj.height)
                throw new InvalidDataException(path + " is not the frame's size");
            // The layer's pivot, in frame pixels with y down, as the sprite's 0..1 pivot with y up.
            var pivot = new Vector2(layer.pivotX / obj.width, 1f - layer.pivotY / obj.height);
            // In a 200 by 100 frame a pivot of (150, 20) becomes (0.75, 0.8). The pivot may lie
            // outside the frame, giving values below 0 or above 1.
            return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, obj.pixelsPerUnit, path);
        }

        Texture TextureOf(string path)
        {
            if (_textures.TryGetValue(path, out var cached))
                return cached;
            // The lookup also fails once Unload has emptied the map, which is how a later
            // LoadAsset ends in null.
            if (!_images.TryGetValue(path, out var bytes))
                throw new InvalidDataException("missing image " + path);
            Texture texture;
            try
            {
                texture = Texture.FromBytes(bytes, path);
            }
            catch (Exception e) when (e is InvalidDataException || e is ArgumentException)
            {
                // LoadAsset catches InvalidDataException and nothing else, so a decoder's
                // ArgumentException has to be turned into one here.
                throw new InvalidDataException(path + " does not decode: " + e.Message);
            }
            if (texture.Width > MaxImageSide || texture.Height > MaxImageSide)
                throw new InvalidDataException(path + " is too large");
            // Stored after the size check, so a texture found in the cache has already passed it.
            _textures[path] = texture;
            return texture;
        }

        /// <summary>
        /// Must name any picture that SpriteOf can ask for later, since LoadFromMemory keeps no
        /// others: the layers' own and those of the image tracks.
        /// </summary>
        static IEnumerable<string> ImagePaths(BundleObject obj) =>
            obj.layers.Select(l => l.image)
                .Concat(obj.states.SelectMany(s => s.tracks).Where(t => t.property == "image").SelectMany(t => t.keys).Select(k => k.image));

        /// <summary>
        /// Counts the steps up to a layer without a parent, which itself has depth 0. Two layers
        /// can give at most depth 1; if they name each other, the count reaches 3, exceeds 2 and
        /// throws instead of running forever.
        /// </summary>
        static int Depth(Layer layer, Dictionary<string, Layer> byName)
        {
            int depth = 0;
            for (var l = layer; !string.IsNullOrEmpty(l.parent); l = byName[l.parent])
                if (++depth > byName.Count)
                    throw new InvalidDataException("layer parents form a loop");
            return depth;
        }

        /// <summary>
        /// The names a track may use, matched by exact spelling in Clip. A new property needs an
        /// entry here and a curve there.
        /// </summary>
        static readonly string[] Properties = { "x", "y", "rotation", "scale", "image" };

        /// <summary>
        /// Throws at the first broken rule and changes nothing. The checks run from the outside in,
        /// so that a later one can use what an earlier one has established.
        /// </summary>
        static void Validate(BundleFile d)
        {
            if (d == null || d.format != Format || d.version != FormatVersion)
                throw new InvalidDataException("not a " + Format + " " + FormatVersion + " file");
            if (d.objects == null || d.objects.Count == 0)
                throw new InvalidDataException("no objects");
            // The null-conditional lets a null object through to the loop below, which refuses it
            // as incomplete; two of them already count as a repeat here.
            if (d.objects.Select(o => o?.name).Distinct().Count() != d.objects.Count)
                throw new InvalidDataException("object names repeat");
            foreach (var o in d.objects)
            {
                if (o == null || string.IsNullOrEmpty(o.name) || o.layers == null || o.states == null || o.offset == null)
                    throw new InvalidDataException("incomplete object");
                // Zero is refused as well, because SpriteOf divides by both sizes.
                if (o.width <= 0 || o.height <= 0 || o.width > MaxImageSide || o.height > MaxImageSide)
                    throw new InvalidDataException("frame size out of range");
                // Build divides by pixelsPerUnit, so it must be above zero. Finite is needed
                // beside that test because NaN <= 0 is false.
                if (!Finite(o.pixelsPerUnit) || o.pixelsPerUnit <= 0 || !Finite(o.offset.x) || !Finite(o.offset.y) || !Finite(o.offset.z))
                    throw new InvalidDataException("bad placement");
                // An object needs at least one layer but may have no states at all.
                if (o.layers.Count == 0 || o.layers.Count > MaxLayers || o.states.Count > MaxStates)
                    throw new InvalidDataException("layer or state count out of range");
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var l in o.layers)
                {
                    // Add returns false for a name already seen, so a repeat is refused here and
                    // ToDictionary below cannot hit a duplicate key.
                    if (l == null || string.IsNullOrEmpty(l.name) || l.name.Contains('/') || !names.Add(l.name) || string.IsNullOrEmpty(l.image))
                        throw new InvalidDataException("bad layer");
                    if (!Finite(l.pivotX) || !Finite(l.pivotY))
                        throw new InvalidDataException("bad pivot");
                }
                var byName = o.layers.ToDictionary(l => l.name);
                foreach (var l in o.layers)
                {
                    if (!string.IsNullOrEmpty(l.parent) && !byName.ContainsKey(l.parent))
                        throw new InvalidDataException("unknown parent " + l.parent);
                    // The result is dropped; the call is made for the exception it throws on a
                    // loop.
                    Depth(l, byName);
                }
                int keys = 0;
                foreach (var s in o.states)
                {
                    if (s == null || string.IsNullOrEmpty(s.name) || s.tracks == null || !Finite(s.duration) || s.duration < 0 || s.duration > MaxDuration)
                        throw new InvalidDataException("bad state");
                    foreach (var t in s.tracks)
                    {
                        // A track without a layer is looked up as "", which matches nothing
                        // because empty layer names were refused above.
                        if (t == null || t.keys == null || !byName.ContainsKey(t.layer ?? "") || !Properties.Contains(t.property))
                            throw new InvalidDataException("bad track in " + s.name);
                        foreach (var k in t.keys)
                        {
                            // The counter goes up last in the chain and runs on across tracks and
                            // states: the 4096th key is accepted and the next is refused.
                            if (k == null || !Finite(k.time) || k.time < 0 || !Finite(k.value) || ++keys > MaxKeys)
                                throw new InvalidDataException("bad key in " + s.name);
                            if (t.property == "image" && string.IsNullOrEmpty(k.image))
                                throw new InvalidDataException("image key without an image in " + s.name);
                        }
                    }
                }
                // With no states at all, All is true, so naming a default state is refused then
                // too.
                if (!string.IsNullOrEmpty(o.defaultState) && o.states.All(s => s.name != o.defaultState))
                    throw new InvalidDataException("unknown default state");
            }
        }

        static bool Finite(float f) => float.IsFinite(f);

        /// <summary>An archive path we are willing to look up: relative, forward slashes, no dot segments.</summary>
        static bool IsPlainEntryName(string path) =>
            !string.IsNullOrEmpty(path) && path.Length <= 260 && !path.StartsWith('/') && !path.Contains('\\') && !path.Contains(':')
            && path.Split('/').All(s => s.Length > 0 && s != "." && s != "..");

        /// <summary>Reads an entry whole, refusing it when it inflates beyond <paramref name="limit"/> bytes.</summary>
        static byte[] ReadBounded(ZipArchiveEntry entry, int limit)
        {
            // This is the size the archive declares, which gives a quick refusal; the loop below
            // counts what really comes out.
            if (entry.Length > limit)
                throw new InvalidDataException(entry.FullName + " is too large");
            using var stream = entry.Open();
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                // Checked after each chunk, so the buffer goes over the limit by at most 81,920
                // bytes before the entry is refused.
                if (buffer.Length > limit)
                    throw new InvalidDataException(entry.FullName + " is too large");
            }
            return buffer.ToArray();
        }

        // The description as written by the asset host; only the JSON reader sets it.
        sealed class BundleFile
        {
            public string format { get; init; }
            public int version { get; init; }
            public List<BundleObject> objects { get; init; }
        }

        /// <summary>
        /// Width and height are the frame in pixels, which all the object's pictures must match
        /// exactly.
        /// </summary>
        sealed class BundleObject
        {
            public string name { get; init; }
            public string kind { get; init; }
            public int width { get; init; }
            public int height { get; init; }
            public float pixelsPerUnit { get; init; }
            public Vec3 offset { get; init; }
            public List<Layer> layers { get; init; }
            public List<string> images { get; init; }
            public string defaultState { get; init; }
            public List<State> states { get; init; }
        }

        sealed class Vec3
        {
            public float x { get; init; }
            public float y { get; init; }
            public float z { get; init; }
        }

        /// <summary>
        /// The pivot is measured in frame pixels from the top-left corner, even for a layer with a
        /// parent. An empty parent hangs the layer directly under the root.
        /// </summary>
        sealed class Layer
        {
            public string name { get; init; }
            public string parent { get; init; }
            public string image { get; init; }
            public float pivotX { get; init; }
            public float pivotY { get; init; }
            public int order { get; init; }
        }

        sealed class State
        {
            public string name { get; init; }
            public float duration { get; init; }
            public bool loop { get; init; }
            public List<Track> tracks { get; init; }
        }

        /// <summary>
        /// Changes one property of one layer during a state; a property without a track stays at
        /// rest.
        /// </summary>
        sealed class Track
        {
            public string layer { get; init; }
            public string property { get; init; }
            public List<Key> keys { get; init; }
        }

        /// <summary>
        /// Value is read for the four numeric properties and image for an image track. What value
        /// means depends on the property: pixels for x and y, a factor for scale.
        /// </summary>
        sealed class Key
        {
            public float time { get; init; }
            public float value { get; init; }
            public string image { get; init; }
        }
    }
}
