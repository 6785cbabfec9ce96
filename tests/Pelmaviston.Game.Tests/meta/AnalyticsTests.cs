/*
 * Checks what the analytics calls write, mostly by making a report, flushing the services and
 * reading back each service's file of JSON lines. A table pairs calls with the lines expected from
 * the game, app and attribution services. Further tests cover the item type, the folder the files
 * go to, the events of a whole match, a sink whose stream is stuck, and export over HTTP to a
 * local collector. The installed services are global state, so tests reset the engine before
 * installing their own.
 */
using System.Text.Json;
using Controllers;
using Models;
using OpenTelemetry.Exporter;
using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Meta
{
    /// <summary>Analytics: each call reaches each service once, in that service's form, on disk or at a collector.</summary>
    [Collection(BoardEngineCollection.Name)]
    public sealed class AnalyticsTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test case, so each gets its own folder and exact
        /// line comparisons are not upset by another case's output.
        /// </summary>
        readonly string _folder = Path.Combine(Path.GetTempPath(), "pelmaviston-analytics-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            Engine.ResetForTests();
            // Tests that write elsewhere do not create the folder, and Directory.Delete throws
            // when it is missing.
            if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        }

        /// <summary>The lines of one service's file, each without its "time", as compact JSON.</summary>
        static List<string> Lines(string folder, string service)
        {
            // Records wait in a queue for a writer, so without the flush the file could be read
            // before the lines are in it.
            AnalyticsServices.Flush();
            var path = Path.Combine(folder, AnalyticsServices.Folder, service + ".jsonl");
            // A service that was sent nothing may have no file; the empty list then equals the
            // empty arrays in the table.
            if (!File.Exists(path)) return new List<string>();
            return File.ReadAllLines(path).Select(line =>
            {
                using var doc = JsonDocument.Parse(line);
                // The time differs from run to run, so only its presence is checked before it is
                // left out.
                Assert.True(doc.RootElement.TryGetProperty("time", out _));
                // The raw text of each value is kept, so the number 120 and the text "120" stay
                // different, and the fields keep their order, which the comparison therefore
                // checks too.
                var kept = doc.RootElement.EnumerateObject().Where(p => p.Name != "time").Select(p => $"\"{p.Name}\":{p.Value.GetRawText()}");
                return "{" + string.Join(",", kept) + "}";
            }).ToList();
        }

        /// <summary>
        /// Each row holds a label, the call, then the lines expected from game, app and
        /// attribution. The combined id joins the event with each name and value: Shop with
        /// Purchase=Succeed and Sku=offer_1 gives Shop:Purchase:Succeed:Sku:offer_1. Attribution
        /// gets that id as its event and nothing for flows or tutorial steps. Tutorial step 1
        /// completes 0 and begins 1; step 0 has nothing to complete, and the last step, 17, only
        /// completes 16. The calls are delegates, so they run after the test has installed its
        /// services.
        /// </summary>
        public static IEnumerable<object[]> Calls => new[]
        {
            new object[] { "footer", (Action)(() => AnalyticManager.Report("Footer", "Select", "Shop")),
                new[] { """{"event":"Footer","kind":"design","id":"Footer:Select:Shop","Select":"Shop"}""" },
                new[] { """{"event":"Footer","Select":"Shop"}""" },
                new[] { """{"event":"Footer:Select:Shop"}""" } },
            new object[] { "no parameters", (Action)(() => AnalyticManager.Report("Tutorial", Array.Empty<string>(), Array.Empty<string>())),
                new[] { """{"event":"Tutorial","kind":"design","id":"Tutorial"}""" },
                new[] { """{"event":"Tutorial"}""" },
                new[] { """{"event":"Tutorial"}""" } },
            new object[] { "colon kept", (Action)(() => AnalyticManager.Report("Popup", "Error", "a:b")),
                new[] { """{"event":"Popup","kind":"design","id":"Popup:Error:a:b","Error":"a:b"}""" },
                new[] { """{"event":"Popup","Error":"a:b"}""" },
                new[] { """{"event":"Popup:Error:a:b"}""" } },
            new object[] { "two pairs", (Action)(() => AnalyticManager.Report("Shop", new[] { "Purchase", "Sku" }, new[] { "Succeed", "offer_1" })),
                new[] { """{"event":"Shop","kind":"design","id":"Shop:Purchase:Succeed:Sku:offer_1","Purchase":"Succeed","Sku":"offer_1"}""" },
                new[] { """{"event":"Shop","Purchase":"Succeed","Sku":"offer_1"}""" },
                new[] { """{"event":"Shop:Purchase:Succeed:Sku:offer_1"}""" } },
            new object[] { "tutorial step 1", (Action)(() => new GameObject("a").AddComponent<AnalyticManager>().SetTutorialEvent(1, false)),
                new[] { """{"event":"Tutorial_0","kind":"progression","status":"Complete"}""", """{"event":"Tutorial_1","kind":"progression","status":"Start"}""" },
                new[] { """{"event":"tutorial_complete","tutorial_index":0}""", """{"event":"tutorial_begin","tutorial_index":1}""" },
                Array.Empty<string>() },
            new object[] { "tutorial last step", (Action)(() => AnalyticManager.ReportTutorial(17, true)),
                new[] { """{"event":"Tutorial_16","kind":"progression","status":"Complete"}""" },
                new[] { """{"event":"tutorial_complete","tutorial_index":16}""" },
                Array.Empty<string>() },
            new object[] { "tutorial first step", (Action)(() => AnalyticManager.ReportTutorial(0, false)),
                new[] { """{"event":"Tutorial_0","kind":"progression","status":"Start"}""" },
                new[] { """{"event":"tutorial_begin","tutorial_index":0}""" },
                Array.Empty<string>() },
            new object[] { "source flow", (Action)(() => new GameObject("a").AddComponent<AnalyticManager>().SourceFlow("GOLD", 120, "BUNDLE", "GOLD BOOSTER ", "Offer")),
                new[] { """{"event":"Flow","kind":"resource","flow":"Source","currency":"GOLD","amount":120,"itemType":"BUNDLE","itemName":"GOLD BOOSTER "}""" },
                new[] { """{"event":"Flow","Source":120,"From":"Offer","virtual_currency_name":"GOLD","item_name":"GOLD BOOSTER ","content_type":"BUNDLE"}""" },
                Array.Empty<string>() },
            new object[] { "sink flow", (Action)(() => new GameObject("a").AddComponent<AnalyticManager>().SinkFlow("GOLD", 300, "CHEST", "CHEST ", "Offer")),
                new[] { """{"event":"Flow","kind":"resource","flow":"Sink","currency":"GOLD","amount":300,"itemType":"CHEST","itemName":"CHEST "}""" },
                new[] { """{"event":"Flow","Sink":300,"From":"Offer","virtual_currency_name":"GOLD","item_name":"CHEST ","content_type":"CHEST"}""" },
                Array.Empty<string>() },
        };

        [Theory]
        [MemberData(nameof(Calls))]
        public void Each_call_writes_one_line_per_service_with_the_names_it_was_given(string name, Action call, string[] game, string[] app, string[] attribution)
        {
            Engine.ResetForTests();
            Engine.Init(new HeadlessPlatform());
            // Installed after the reset, because a reset drops the installed services, and before
            // the call, so that the call reaches these.
            AnalyticsServices.Use(AnalyticsServices.Default(_folder).ToArray());
            call();
            // SequenceEqual inside Assert.True lets the failure message carry the row's label and
            // the lines really written.
            Assert.True(game.SequenceEqual(Lines(_folder, "game")), name + ": " + string.Join("\n", Lines(_folder, "game")));
            Assert.Equal(app, Lines(_folder, "app"));
            Assert.Equal(attribution, Lines(_folder, "attribution"));
        }

        [Theory]
        [InlineData("GOLD", "GOLD")]
        [InlineData("CHEST", "CHEST")]
        [InlineData("CHARACTER", "CHARACTER")]
        [InlineData("GOLD,BOOSTER", "BUNDLE")]
        [InlineData("EMOJI,EMOJI", "BUNDLE")]
        public void Item_type_is_the_single_bundles_type_or_BUNDLE(string types, string expected)
        {
            // One string describes several bundles. "EMOJI,EMOJI" gives two bundles of one type
            // and still expects BUNDLE, so the number of bundles decides, not how many types they
            // have.
            var bundles = types.Split(',').Select(t => new Bundle { bundleType = Enum.Parse<BundleType>(t) }).ToList();
            Assert.Equal(expected, AnalyticManager.GetItemType(bundles));
        }

        [Fact]
        public void By_default_events_land_in_the_profiles_data_folder_and_follow_it_when_it_changes()
        {
            Engine.ResetForTests();
            AnalyticManager.Report("Footer", "Select", "Shop");
            // No services are installed by hand here. Exactly one line is expected, so the folder
            // in force after the reset must not already hold attribution lines.
            Assert.Equal(new[] { """{"event":"Footer:Select:Shop"}""" }, Lines(AppData.Folder, "attribution"));
            AppData.Folder = _folder;
            AnalyticManager.Report("Footer", "Select", "Emoji");
            // The new folder holds the second event alone: the services moved with AppData.Folder
            // without being installed again.
            Assert.Equal(new[] { """{"event":"Footer:Select:Emoji"}""" }, Lines(_folder, "attribution"));
        }

        [Theory]
        [InlineData(true, 5, 3, "Win")]
        [InlineData(false, 1, 4, "Lose")]
        public void A_match_reports_its_start_end_and_result_through_the_manager(bool robot, int mine, int theirs, string result)
        {
            using var f = HudFixture.Start(users: HudFixture.Users("device-a", "device-b", secondIsBot: robot));
            Assert.True(f.Settle());
            // Points are added one by one to give the final score: 5 to 3 goes with Win, 1 to 4
            // with Lose.
            for (int i = 0; i < mine; i++) f.Hud.PlayerScore.Add();
            for (int i = 0; i < theirs; i++) f.Hud.OpponentScore.Add();
            f.Hud.EndGame(null);
            Assert.True(Engine.RunUntil(() => f.hud.endGame.gameObject.activeSelf, 600));
            Engine.RunSteps(10);
            // The flag is reported as text in the form bool.ToString gives, with a capital letter,
            // not as a JSON boolean.
            var flag = robot ? "True" : "False";
            // The prefix includes the closing quote and comma, so an event whose name merely
            // begins with Match is not counted. Both sides are sorted, so the test checks which
            // lines exist and how many, not the order in which they were written.
            var match = Lines(AppData.Folder, "app").Where(l => l.StartsWith("""{"event":"Match",""")).OrderBy(l => l).ToList();
            var expected = new[]
            {
                $$"""{"event":"Match","{{result}}":"Player","IsRobot":"{{flag}}"}""",
                $$"""{"event":"Match","State":"End","IsRobot":"{{flag}}"}""",
                $$"""{"event":"Match","State":"Start","IsRobot":"{{flag}}"}""",
            }.OrderBy(l => l);
            Assert.Equal(expected, match);
        }

        [Fact]
        public void A_full_sink_drops_records_instead_of_waiting_for_a_stuck_disk()
        {
            var stuck = new StuckStream();
            // The queue holds 8 records, far fewer than the 1000 written below, so it must
            // overflow while the stream is stuck.
            var sink = new JsonLinesSink(() => stuck, capacity: 8);
            var record = new AnalyticsRecord("Footer", new[] { new KeyValuePair<string, object>("Select", "Shop") });
            // The writer takes the first record and blocks inside the stream; the rest fill the queue.
            var writing = Task.Run(() =>
            {
                for (int i = 0; i < 1000; i++) sink.Write(record);
            });
            // The writes run on their own task with a time limit, so a Write that blocks fails the
            // test after 30 seconds instead of hanging it.
            Assert.True(writing.Wait(TimeSpan.FromSeconds(30)), "Write waited for the disk");
            // The writer may have taken a few into its batch before the stream stuck; the rest beyond the queue's 8 are dropped.
            Assert.InRange(sink.Dropped, 1, 1000 - 8);
            // This must come before the flush: the writer is held inside the stream until the
            // event is set, and the flush would wait behind it.
            stuck.release.Set();
            sink.Flush();
            sink.Dispose();
            var lines = System.Text.Encoding.UTF8.GetString(stuck.written.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Each record is either written or counted as dropped, with none lost silently: 980
            // dropped would mean 20 lines.
            Assert.Equal(1000 - sink.Dropped, lines.Length);
            Assert.All(lines, l => Assert.StartsWith("""{"event":"Footer","Select":"Shop","time":""", l));
        }

        /// <summary>
        /// Holds up the writer like a disk that does not answer. Write waits until release is set;
        /// as a manual-reset event it then stays set, so later writes pass straight through.
        /// </summary>
        sealed class StuckStream : MemoryStream
        {
            public readonly ManualResetEventSlim release = new();
            /// <summary>
            /// The bytes go to a separate stream, so they can be read whatever the sink does with
            /// its own stream when disposed.
            /// </summary>
            public readonly MemoryStream written = new();

            public override void Write(byte[] buffer, int offset, int count)
            {
                release.Wait();
                written.Write(buffer, offset, count);
            }
        }

        [Fact]
        public void With_a_collector_each_record_also_goes_out_as_an_OpenTelemetry_log_record()
        {
            using var collector = new Backend.FakeHttpServer((_, _) => Backend.FakeHttpServer.Text(200, ""));
            // The sink is disposed at the end of this inner block while the collector lives on, so
            // the exporter has an answering endpoint until it is finished.
            using (var sink = new OpenTelemetrySink("app", o =>
            {
                // An endpoint set in code is used as it stands for HTTP/protobuf, so the path for
                // logs has to be part of it.
                o.Endpoint = new Uri(collector.Url + "/v1/logs");
                o.Protocol = OtlpExportProtocol.HttpProtobuf;
            }))
            {
                sink.Write(new AnalyticsRecord("Shop", new[] { new KeyValuePair<string, object>("Purchase", "Succeed"), new("Sku", "offer_77") }));
                sink.Flush();
            }
            // The exporter has sent by the time the flush returns; the body is protobuf, whose texts are plain UTF-8.
            var text = Assert.Single(collector.Requests.Where(r => r.Path == "/v1/logs")).Body;
            // The sink was given only "app", so the prefix in pelmaviston-app is its own addition.
            // The search shows that each text was sent, not which name was paired with which
            // value.
            foreach (var part in new[] { "pelmaviston-app", "event", "Shop", "Purchase", "Succeed", "Sku", "offer_77" })
                Assert.Contains(part, text);
        }
    }
}
