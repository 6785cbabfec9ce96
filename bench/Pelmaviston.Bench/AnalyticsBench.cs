using BenchmarkDotNet.Attributes;
using Controllers;
using Pelmaviston.Runtime;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// What one analytics call costs the frame that makes it: a two-pair event through the three services onto
    /// their JSON-line files (the writing happens on the sinks' own tasks), and the same with the disk stuck,
    /// where the sinks' queues are full and each record is dropped.
    /// </summary>
    [MemoryDiagnoser]
    public class AnalyticsBench
    {
        static readonly string[] Names = { "Purchase", "Sku" };
        static readonly string[] Values = { "Succeed", "offer_starter_pack" };
        string _folder;

        [Params(false, true)]
        public bool Stuck;

        [GlobalSetup]
        public void Setup()
        {
            Engine.ResetForTests();
            _folder = Path.Combine(Path.GetTempPath(), "pelmaviston-bench-" + Guid.NewGuid().ToString("N"));
            if (!Stuck)
            {
                AnalyticsServices.Use(AnalyticsServices.Default(_folder).ToArray());
                return;
            }
            var gate = new ManualResetEventSlim();
            IAnalyticsSink Blocked() => new JsonLinesSink(() => new BlockedStream(gate), capacity: 64);
            AnalyticsServices.Use(new GameAnalyticsService(new[] { Blocked() }), new AppAnalyticsService(new[] { Blocked() }), new AttributionService(new[] { Blocked() }));
            for (int i = 0; i < 1000; i++) AnalyticManager.Report("Shop", Names, Values);
        }

        [Benchmark]
        public void Report() => AnalyticManager.Report("Shop", Names, Values);

        [GlobalCleanup]
        public void Cleanup()
        {
            if (!Stuck) AnalyticsServices.Flush();
            try { Directory.Delete(_folder, true); } catch (IOException) { } // a file still open is left to the temp folder
        }

        sealed class BlockedStream : MemoryStream
        {
            readonly ManualResetEventSlim _gate;
            public BlockedStream(ManualResetEventSlim gate) => _gate = gate;
            public override void Write(byte[] buffer, int offset, int count) => _gate.Wait();
        }
    }
}
