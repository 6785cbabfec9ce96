namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Scenes are builder functions registered by name; the index is the registration order. A load
    /// happens at the end of the step that asked for it: every object not kept by
    /// <see cref="GameObject.DontDestroyOnLoad"/> is destroyed, then the scene's builder runs.
    /// </summary>
    public static class SceneManager
    {
        static readonly List<(string name, Action build)> _scenes = new();
        static int _pending = -1;

        public static string ActiveSceneName { get; private set; } = "";
        public static int ActiveSceneIndex { get; private set; } = -1;
        public static int sceneCount => _scenes.Count;
        /// <summary>Raised with the scene's name after its builder ran.</summary>
        public static event Action<string> sceneLoaded;

        public static void Register(string name, Action build)
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(build);
            int i = IndexOf(name);
            if (i >= 0) _scenes[i] = (name, build);
            else _scenes.Add((name, build));
        }

        public static int IndexOf(string name) => _scenes.FindIndex(s => s.name == name);

        public static string NameOf(int index) => index >= 0 && index < _scenes.Count ? _scenes[index].name : null;

        public static void LoadScene(string name)
        {
            int i = IndexOf(name);
            if (i < 0) throw new ArgumentException($"no scene named \"{name}\" is registered", nameof(name));
            _pending = i;
        }

        public static void LoadScene(int index)
        {
            if (index < 0 || index >= _scenes.Count)
                throw new ArgumentOutOfRangeException(nameof(index), $"no scene at index {index} ({_scenes.Count} registered)");
            _pending = index;
        }

        /// <summary>True between a LoadScene call and the end of the step that performs it.</summary>
        public static bool IsLoadPending => _pending >= 0;

        internal static void RunPendingLoad()
        {
            if (_pending < 0) return;
            int index = _pending;
            _pending = -1;
            Load(index);
        }

        // Kept apart from the check above so the closure below is only allocated when a load happens.
        static void Load(int index)
        {
            foreach (var root in World.SceneRoots.ToArray()) World.DestroyNow(root);
            World.RunDestroyQueue();
            var (name, build) = _scenes[index];
            ActiveSceneName = name;
            ActiveSceneIndex = index;
            Engine.Invoke(build, $"building scene \"{name}\"");
            var handlers = sceneLoaded;
            if (handlers != null) Engine.Invoke(() => handlers(name), "sceneLoaded");
        }

        internal static void Reset()
        {
            _scenes.Clear();
            _pending = -1;
            ActiveSceneName = "";
            ActiveSceneIndex = -1;
            sceneLoaded = null;
        }
    }
}
