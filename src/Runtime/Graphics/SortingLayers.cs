namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The named drawing layers of the world, back to front. "Default" always exists; a name that was never
    /// defined draws with "Default".
    /// </summary>
    public static class SortingLayers
    {
        public const string Default = "Default";
        static List<string> _names = new() { Default };

        static SortingLayers()
        {
            Engine.resetting += () => _names = new List<string> { Default };
        }

        /// <summary>Sets the layer order, back to front. "Default" goes first unless it is listed.</summary>
        public static void Define(params string[] names)
        {
            var list = new List<string>();
            if (!names.Contains(Default)) list.Add(Default);
            foreach (var n in names)
                if (!string.IsNullOrEmpty(n) && !list.Contains(n)) list.Add(n);
            _names = list;
        }

        public static IReadOnlyList<string> Names => _names;

        /// <summary>Position of the layer back to front; an unknown name gets the position of "Default".</summary>
        public static int IndexOf(string name)
        {
            int i = name == null ? -1 : _names.IndexOf(name);
            return i >= 0 ? i : _names.IndexOf(Default);
        }
    }
}
