/*
 * Pins down when routines resume, counted in engine steps, for each kind of wait and for nesting,
 * stopping and refusal. Each test starts an iterator on _host, advances the engine by a fixed
 * number of steps and compares _log, whose entries pair a frame number with a label, so a resume
 * one step early or late fails. A routine's body runs up to its first yield inside StartRoutine,
 * so the first entry carries the frame of the call.
 */
using System.Collections;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Core
{
    public class RoutineTests : EngineTest
    {
        sealed class Host : Component { }

        readonly Host _host;
        readonly List<string> _log = new();

        /// <summary>
        /// The base constructor has already reset and initialised the engine when this body runs,
        /// so the host is created in the new world.
        /// </summary>
        public RoutineTests() => _host = new GameObject("host").AddComponent<Host>();

        void Mark(string what) => _log.Add($"{Time.frameCount}:{what}");

        IEnumerator Wait(object instruction)
        {
            Mark("before");
            yield return instruction;
            Mark("after");
        }

        /// <summary>
        /// A step adds 1/60 s times the time scale, and the wait ends on the first step whose total
        /// reaches the requested seconds. 0.02 s is 1.2 steps and so takes 2; 0.4 s at scale 0.25
        /// needs 1.6 unscaled seconds, which is 96 steps. Zero seconds still costs one step.
        /// </summary>
        public static TheoryData<float, float, int> SecondsCases => new()
        {
            // seconds, time scale, steps after the yielding step at which it resumes
            { 0f, 1f, 1 },
            { 0.01f, 1f, 1 },
            { 1f / 60f, 1f, 1 },
            { 0.02f, 1f, 2 },
            { 0.1f, 1f, 6 },
            { 0.5f, 1f, 30 },
            { 0.7f, 1f, 42 },
            { 1f, 1f, 60 },
            { 2.5f, 1f, 150 },
            { 1f, 0.5f, 120 },
            { 1f, 2f, 30 },
            { 0.4f, 0.25f, 96 },
        };

        [Theory]
        [MemberData(nameof(SecondsCases))]
        public void WaitForSecondsResumesOnTheStepItsScaledTimeIsReached(float seconds, float scale, int steps)
        {
            Time.timeScale = scale;
            // Starting at frame 3 rather than 0 shows that the wait counts from the yield, not
            // from the start of the world.
            Engine.RunSteps(3);
            _host.StartRoutine(Wait(new WaitForSeconds(seconds)));
            Engine.RunSteps(steps + 5);
            Assert.Equal(new[] { "3:before", $"{3 + steps}:after" }, _log);
        }

        [Fact]
        public void RealtimeWaitIgnoresTheTimeScaleAndScaledWaitStopsAtZero()
        {
            Time.timeScale = 0f;
            _host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f)));
            var scaled = _host.StartRoutine(Wait(new WaitForSeconds(0.01f)));
            Engine.RunSteps(100);
            Assert.Equal(new[] { "0:before", "0:before", "30:after" }, _log);
            Assert.True(scaled.IsRunning);
            // At scale zero no scaled time passes, so the second routine is still waiting after
            // 100 steps. One step at scale 1 adds about 0.0167 s, more than the 0.01 s asked for,
            // and it resumes on frame 101.
            Time.timeScale = 1f;
            Engine.Step();
            Assert.Equal("101:after", _log[^1]);
        }

        [Fact]
        public void YieldKindsAndNesting()
        {
            bool flag = false;
            IEnumerator Inner()
            {
                Mark("inner start");
                yield return null;
                Mark("inner end");
            }
            IEnumerator Child()
            {
                yield return new WaitForSeconds(0.05f);
                Mark("child done");
            }
            IEnumerator Outer()
            {
                Mark("outer start");
                yield return null;
                Mark("after null");
                yield return Inner();          // nested: starts at once
                Mark("after inner");           // same step the inner one ends
                yield return new WaitUntil(() => flag);
                Mark("after until");
                // The child starts on frame 6 and waits 0.05 s, three steps, so it finishes on
                // frame 9; the outer routine goes on one step later, on frame 10.
                var child = _host.StartRoutine(Child());
                yield return child;
                Mark("after child");
                yield return new WaitWhile(() => flag);
                Mark("end");
            }
            Engine.Step(); // frame 1
            _host.StartRoutine(Outer());
            Engine.RunSteps(4); // to frame 5
            flag = true;
            // Six steps lead from frame 5 to 11. The flag is still true on frames 10 and 11, so
            // WaitWhile holds until frame 12.
            Engine.RunSteps(6);
            flag = false;
            Engine.RunSteps(3);
            Assert.Equal(new[]
            {
                "1:outer start", "2:after null", "2:inner start", "3:inner end", "3:after inner",
                "6:after until", "9:child done", "10:after child", "12:end",
            }, _log);
        }

        [Fact]
        public void WaitingOnAFinishedRoutineContinuesAtOnce()
        {
            IEnumerator Quick() { yield break; }
            IEnumerator Outer()
            {
                // Quick ends before any yield, so the returned handle is already done and yielding
                // it costs no step.
                var r = _host.StartRoutine(Quick());
                Assert.True(r.IsDone);
                yield return r;
                Mark("continued");
            }
            _host.StartRoutine(Outer());
            Assert.Equal(new[] { "0:continued" }, _log);
        }

        [Fact]
        public void StoppingOneAllOrWithTheOwner()
        {
            int ticks = 0;
            bool cleaned = false;
            IEnumerator Forever()
            {
                try
                {
                    while (true) { ticks++; yield return null; }
                }
                finally { cleaned = true; }
            }

            var r = _host.StartRoutine(Forever());
            Engine.RunSteps(3);
            // One tick comes from StartRoutine itself and one from each of the three steps.
            Assert.Equal(4, ticks);
            _host.StopRoutine(r);
            // Stopping has to dispose the iterator, since nothing else would run the finally block
            // of an endless loop.
            Assert.True(cleaned);
            Engine.RunSteps(3);
            Assert.Equal(4, ticks);

            var a = _host.StartRoutine(Forever());
            var b = _host.StartRoutine(Forever());
            _host.StopAllRoutines();
            Assert.True(a.IsDone && b.IsDone);

            // Deactivating the object stops its routines; disabling only the component does not.
            var c = _host.StartRoutine(Forever());
            _host.enabled = false;
            Engine.Step();
            Assert.True(c.IsRunning);
            _host.gameObject.SetActive(false);
            Assert.True(c.IsDone);
            _host.gameObject.SetActive(true);
            var d = _host.StartRoutine(Forever());
            GameObject.Destroy(_host);
            Engine.Step();
            Assert.True(d.IsDone);
        }

        [Fact]
        public void StartOnInactiveObjectIsRefused()
        {
            var lines = new List<string>();
            Log.WriteToStderr = false;
            Log.listener += (_, l) => lines.Add(l);
            try
            {
                _host.gameObject.SetActive(false);
                var r = _host.StartRoutine(Wait(null));
                // A refused start returns a finished routine rather than null, and the body does
                // not run even to its first yield, so _log stays empty.
                Assert.True(r.IsDone);
                Assert.Empty(_log);
                Assert.Contains(lines, l => l.Contains("StartRoutine refused"));
            }
            finally { Log.WriteToStderr = true; }
        }

        [Fact]
        public void RoutineStoppingItselfAndStartingOthersMidPhase()
        {
            Routine self = null;
            IEnumerator Second() { Mark("second"); yield return null; Mark("second again"); }
            IEnumerator First()
            {
                // This yield is needed: self is assigned only when StartRoutine returns, so
                // without it StopRoutine would be handed null.
                yield return null;
                _host.StartRoutine(Second());   // runs to its first yield now, resumes next step
                _host.StopRoutine(self);
                Mark("rest of body");          // an iterator runs on to its next yield
                yield return null;
            }
            self = _host.StartRoutine(First());
            Engine.RunSteps(3);
            Assert.Equal(new[] { "1:second", "1:rest of body", "2:second again" }, _log);
            Assert.True(self.IsDone);
        }
    }
}
