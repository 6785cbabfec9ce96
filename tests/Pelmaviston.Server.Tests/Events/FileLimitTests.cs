namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// A node flooded with more sockets than its open-file limit allows turns the extra ones away and goes on
    /// serving; out of descriptors, the runtime would abort it and drop every player it holds.
    /// </summary>
    public class FileLimitTests
    {
        [Fact]
        public async Task More_sockets_than_the_file_limit_allows_are_turned_away_and_the_node_lives()
        {
            var dir = Directory.CreateTempSubdirectory("pelmaviston-fd-").FullName;
            var sockets = new List<RawSocket>();
            try
            {
                await using var node = await NodeProcess.StartAsync(Path.Combine(dir, "data"),
                    new Dictionary<string, string> { ["Pelmaviston:Salt"] = "fd-limit-salt" }, fileLimit: 1024);
                int refused = 0;
                for (var i = 0; i < 1100; i++)
                {
                    try
                    {
                        sockets.Add(await RawSocket.OpenAsync(node.Url));
                    }
                    catch (Exception e) when (e is System.Net.WebSockets.WebSocketException || e is IOException || e is HttpRequestException)
                    {
                        refused++;
                    }
                }
                Assert.False(node.Exited, "the node died:\n" + node.Output);
                Assert.True(refused > 0, "a limit of 1,024 descriptors held 1,100 sockets: the test no longer reaches the limit");
                foreach (var s in sockets) await s.DisposeAsync();
                sockets.Clear();
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                Assert.True((await http.GetAsync(node.Url + "/Manifest.txt")).IsSuccessStatusCode);
                Assert.NotNull(await (await RawSocket.OpenAsync(node.Url)).ReceiveAsync());
            }
            finally
            {
                foreach (var s in sockets) await s.DisposeAsync();
                try { Directory.Delete(dir, true); } catch (IOException) { /* a node still closing its files */ }
            }
        }
    }
}
