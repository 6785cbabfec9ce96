/*
 * Checks that actions given to MainThreadQueue wait for Engine.Step and run on the thread that
 * calls it. One test posts from several threads and the other from inside a running action; both
 * record what ran and in which frame.
 */
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Services
{
    public class MainThreadQueueTests : EngineTest
    {
        [Fact]
        public void ActionsPostedFromOtherThreadsRunOnTheStepInPostingOrder()
        {
            int mainThread = Environment.CurrentManagedThreadId;
            // A plain List is enough, because only the queued actions add to it and they run one
            // after another on the stepping thread.
            var ran = new List<(int thread, int worker, int seq, int frame)>();
            const int workers = 4, perWorker = 250;
            var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
            {
                for (int i = 0; i < perWorker; i++)
                {
                    // The lambdas would all share the loop variable, so each gets its own copy.
                    int seq = i;
                    MainThreadQueue.executeInFixedUpdate(() => ran.Add((Environment.CurrentManagedThreadId, w, seq, Time.frameCount)));
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.Empty(ran);

            Engine.Step();
            Assert.Equal(workers * perWorker, ran.Count);
            Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
            Assert.All(ran, r => Assert.Equal(1, r.frame));
            // Order is promised within one worker only, as the threads may interleave in any way.
            for (int w = 0; w < workers; w++)
                Assert.Equal(Enumerable.Range(0, perWorker), ran.Where(r => r.worker == w).Select(r => r.seq));
        }

        [Fact]
        public void ActionPostedWhileTheQueueRunsWaitsForTheNextStepAndRunsBeforeStarts()
        {
            var log = new List<string>();
            MainThreadQueue.executeInFixedUpdate(() =>
            {
                log.Add($"first@{Time.frameCount}");
                // Because of the wait, an action that keeps posting itself can't stop a step from
                // ending.
                MainThreadQueue.executeInFixedUpdate(() => log.Add($"second@{Time.frameCount}"));
            });
            var go = new GameObject("g");
            go.AddComponent<StartLogger>().log = log;
            Engine.RunSteps(2);
            Assert.Equal(new[] { "first@1", "start@1", "second@2" }, log);
        }

        class StartLogger : Component
        {
            public List<string> log;
            protected internal override void Start() => log.Add($"start@{Time.frameCount}");
        }
    }
}
