/*
 * Turns the deps.json beside the test assembly into a map from library name to direct
 * dependencies, then walks it from a project to gather what it reaches. Five projects must not
 * reach Raylib-cs. The window backend must, which proves that the name looked for does occur in
 * the graph.
 */
using System.Text.Json;

namespace Pelmaviston.Desktop.Tests
{
    /// <summary>
    /// Only the desktop program links raylib: the server, the game and the runtime must build and run on a
    /// machine without its native library. Read from the dependency graph the build wrote beside the tests.
    /// </summary>
    public class RaylibBoundaryTests
    {
        [Fact]
        public void Only_the_window_backend_depends_on_raylib()
        {
            var graph = ProjectGraph();
            foreach (var project in new[] { "Pelmaviston.Runtime", "Pelmaviston.Models", "Pelmaviston.Board", "Pelmaviston.Game", "Pelmaviston.Server" })
                Assert.DoesNotContain("Raylib-cs", Closure(graph, project));
            Assert.Contains("Raylib-cs", Closure(graph, "Pelmaviston.Runtime.Raylib"));
        }

        static Dictionary<string, string[]> ProjectGraph()
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Pelmaviston.Desktop.Tests.deps.json");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var target = doc.RootElement.GetProperty("targets").EnumerateObject().First().Value;
            var graph = new Dictionary<string, string[]>();
            foreach (var lib in target.EnumerateObject())
            {
                // Keys read name/version, while dependencies are listed by name alone: "Foo/1.2.3"
                // becomes "Foo" so that the two match.
                string name = lib.Name[..lib.Name.IndexOf('/')];
                // A library without dependencies still gets an entry, so a missing key means an
                // unknown library.
                graph[name] = lib.Value.TryGetProperty("dependencies", out var deps)
                    ? deps.EnumerateObject().Select(d => d.Name).ToArray()
                    : Array.Empty<string>();
            }
            return graph;
        }

        static HashSet<string> Closure(Dictionary<string, string[]> graph, string root)
        {
            Assert.True(graph.ContainsKey(root), root + " is not in the dependency graph");
            var seen = new HashSet<string>();
            var todo = new Stack<string>(graph[root]);
            while (todo.Count > 0)
            {
                var name = todo.Pop();
                // Skipping names already seen ends the walk on shared or circular dependencies.
                if (!seen.Add(name)) continue;
                if (graph.TryGetValue(name, out var next)) foreach (var n in next) todo.Push(n);
            }
            return seen;
        }
    }
}
