/*
 * Steps an animator over a small character hierarchy and checks its states, poses and events
 * against exact frame numbers. xUnit constructs the class anew for each test, so the object tree
 * is fresh, while the controller made by Build sits in a static field and is reused. Tests set
 * parameters or call Play between steps, then advance the engine. A step lasts 1/60 s, so a clip
 * time of 0.25 s falls 15 steps after its state is entered. Clip paths and event names are plain
 * strings that must match the child names and listener methods declared here.
 */
using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Animation
{
    public class AnimatorTests : EngineTest
    {
        /// <summary>
        /// Implements both interfaces so that the colour, alpha and sprite tracks aimed at "face"
        /// have a component to write to.
        /// </summary>
        public class Face : Component, IColorable, ISpriteTarget
        {
            public Color color { get; set; } = Color.white;
            public Sprite sprite { get; set; }
        }

        /// <summary>Receives animation events on the animated object.</summary>
        public class Listener : Component
        {
            /// <summary>
            /// Entries carry the frame number, so one list comparison checks order, argument and
            /// timing together. The methods below are found by the names given to Event in Build,
            /// and their parameters fit the argument passed there: a string, none, or an int.
            /// </summary>
            public readonly List<string> calls = new();
            public void Mid(string arg) => calls.Add($"Mid({arg})@{Time.frameCount}");
            public void Done() => calls.Add($"Done@{Time.frameCount}");
            public void Count(int n) => calls.Add($"Count({n})@{Time.frameCount}");
        }

        /// <summary>
        /// Shares only Done with Listener, so it shows that one event reaches two components on the
        /// same object.
        /// </summary>
        public class SecondListener : Component
        {
            public int dones;
            public void Done() => dones++;
        }

        static readonly Sprite _open = new() { name = "open" }, _closed = new() { name = "closed" };
        readonly GameObject _go;
        readonly Animator _anim;
        readonly Face _face;
        readonly GameObject _spark;
        readonly Listener _listener;

        /// <summary>
        /// Built by the first test that needs it and then kept. Reuse works because Build touches
        /// only static sprites, and parameter values and the current state are set through an
        /// Animator, not through the controller.
        /// </summary>
        static AnimatorController _shared;

        AnimatorController Build()
        {
            // The first state added, and the one the animator starts in. The position track rises
            // to 1 at 0.5 s and returns to 0, so the loop joins without a jump.
            var idle = new AnimationClip("Idle", 1f, loop: true)
                .Position("", (0f, Vector3.Zero), (0.5f, new Vector3(0, 1, 0)), (1f, Vector3.Zero))
                .Event(0f, "Count", 7);
            // Scale and colour blend between keys, while the sprite holds "open" until the key at
            // 0.25 s switches it. The Done event sits exactly on the clip's end, which tests that
            // the last instant is not skipped.
            var happy = new AnimationClip("Happy", 0.5f)
                .Scale("", (0f, Vector3.One), (0.5f, new Vector3(2, 2, 1)))
                .Color("face", (0f, Color.white), (0.5f, Color.red))
                .Sprite("face", (0f, _open), (0.25f, _closed))
                .Event(0.25f, "Mid", "x")
                .Event(0.5f, "Done");
            // The spark goes off at 0.2 s, before the clip ends at 0.3 s, so a test can see the
            // object switch while the state is still playing.
            var boom = new AnimationClip("Explosion", 0.3f)
                .Active("spark", (0f, true), (0.2f, false))
                .Alpha("face", (0f, 1f), (0.3f, 0f));
            var c = new AnimatorController("character");
            c.AddState("Idle", idle);
            c.AddState("Happy", happy);
            c.AddState("Explosion", boom);
            // No transition names this state, so a test enters it with Play.
            c.AddState("Hey", new AnimationClip("Hey", 0.5f).Rotation("", (0f, 0f), (0.5f, 30f)));
            // "Explosion" names both a state and a bool here. AddTransition takes state names and
            // When takes parameter names, so the two do not clash.
            c.AddTrigger("Shot").AddBool("Explosion");
            c.AddTransition("Idle", "Happy").When("Shot");
            // Needs no parameter: exit time is normalised, so 1 means the end of the 0.5 s clip,
            // 30 steps after entry.
            c.AddTransition("Happy", "Idle").WithExitTime(1f);
            c.AddAnyStateTransition("Explosion").When("Explosion");
            c.AddTransition("Explosion", "Idle").When("Explosion", false);
            return c;
        }

        public AnimatorTests()
        {
            _go = new GameObject("character");
            var faceGo = new GameObject("face", _go.transform);
            _face = faceGo.AddComponent<Face>();
            _spark = new GameObject("spark", _go.transform);
            // Starts inactive so that the Active track's first key, true at time 0, makes a
            // visible change when Explosion is entered.
            _spark.SetActive(false);
            _listener = _go.AddComponent<Listener>();
            _anim = _go.AddComponent<Animator>();
            _anim.controller = _shared ??= Build();
        }

        [Fact]
        public void StartsInTheDefaultStateAndLoopsItsClip()
        {
            Assert.Equal(new string[0], _anim.controller.Validate());
            Assert.True(_anim.CurrentState.IsName("Idle"));
            // Entered before the first step, so it advances from step 1 on, like a tween made then.
            Engine.Step();
            // One step of 1/60 s in a 1 s clip gives 1/60, compared to five decimals.
            Assert.Equal(1 / 60f, _anim.CurrentState.normalizedTime, 5);
            Engine.RunSteps(14);
            // Step 15 is 0.25 s, halfway to the key at 0.5 s, so Y is halfway from 0 to 1.
            Assert.Equal(0.5f, _go.transform.localPosition.Y, 4);
            Engine.RunSteps(75);
            // Normalised time keeps counting across loops: 90 steps give 1.5, not 0.5. The pose
            // uses the part within the loop, so Y is at its peak of 1.
            Assert.Equal(1.5f, _anim.CurrentState.normalizedTime, 4);
            Assert.Equal(1f, _go.transform.localPosition.Y, 4);
            // The event at 0 fires on entry and at the start of every later loop.
            Assert.Equal(new[] { "Count(7)@1", "Count(7)@60" }, _listener.calls);

            // Play jumps to a normalised time (here between steps, so the next step advances it once).
            _anim.Play("Idle", 0.5f - 1 / 60f);
            Engine.Step();
            Assert.Equal(0.5f, _anim.CurrentState.normalizedTime, 5);
            Assert.Equal(1f, _go.transform.localPosition.Y, 4);
        }

        [Fact]
        public void TriggerFiresItsTransitionOnceAndExitTimeReturns()
        {
            Engine.RunSteps(10);
            _anim.SetTrigger("Shot");
            // Setting a trigger changes no state by itself. It stays set until the next step takes
            // the transition and clears it.
            Assert.True(_anim.IsTriggerSet("Shot"));
            Engine.Step(); // 11
            Assert.True(_anim.CurrentState.IsName("Happy"));
            Assert.False(_anim.IsTriggerSet("Shot"));
            // The new state is entered at time 0 and its first pose is applied in that same step,
            // so the scale is still one and the sprite is already "open".
            Assert.Equal(Vector3.One, _go.transform.localScale);
            Assert.Same(_open, _face.sprite);

            Engine.RunSteps(15); // 26: 0.25 s into Happy
            Assert.Same(_closed, _face.sprite);
            // 15 steps are half of the 30-step clip, so X and Y are halfway from 1 to 2.
            Assert.Equal(new Vector3(1.5f, 1.5f, 1), _go.transform.localScale);
            Engine.RunSteps(15); // 41: normalised 1 → the end events fire, then the exit transition
            Assert.True(_anim.CurrentState.IsName("Idle"));
            // Done comes before the second Count because the ending clip fires its events before
            // Idle is entered, although both happen in frame 41.
            Assert.Equal(new[] { "Count(7)@1", "Mid(x)@26", "Done@41", "Count(7)@41" }, _listener.calls);
            // The ended clip's last pose was applied before Idle took over, and Idle does not touch colour.
            Assert.Equal(Color.red, _face.color);
        }

        [Fact]
        public void EventsReachEveryComponentWithTheMethod()
        {
            var second = _go.AddComponent<SecondListener>();
            // Starts at 0.45 s, past Mid at 0.25 s, which must not fire late. Three steps add 0.05
            // s and reach Done at 0.5 s.
            _anim.Play("Happy", 0.9f);
            Engine.RunSteps(3);
            Assert.Equal(1, second.dones);
            Assert.Single(_listener.calls, c => c.StartsWith("Done"));
            Assert.DoesNotContain(_listener.calls, c => c.StartsWith("Mid"));
        }

        [Fact]
        public void AnyStateTransitionDoesNotReenterItselfAndBoolDrivesTheWayBack()
        {
            Engine.RunSteps(5);
            _anim.SetBool("Explosion", true);
            Engine.Step();
            Assert.True(_anim.CurrentState.IsName("Explosion"));
            Assert.True(_spark.activeSelf);
            Engine.RunSteps(12); // 0.2 s
            Assert.False(_spark.activeSelf);
            // 12 steps are 0.2 s of a 0.3 s clip, about 0.67.
            Assert.True(_anim.CurrentState.normalizedTime > 0.6f);
            Engine.RunSteps(30);
            Assert.True(_anim.CurrentState.IsName("Explosion")); // held at its end, not restarted
            Assert.Equal(0f, _face.color.a);
            // A clip that does not loop holds its last pose while its time runs on: 42 steps are
            // 0.7 s, or about 2.33. A restart caused by the bool still being true would keep this
            // value low.
            Assert.True(_anim.CurrentState.normalizedTime > 2f);
            _anim.SetBool("Explosion", false);
            Engine.Step();
            Assert.True(_anim.CurrentState.IsName("Idle"));
        }

        [Fact]
        public void UnknownNamesAreReportedAndIgnored()
        {
            var lines = new List<string>();
            // This switch is static, so the finally block turns it back on even when an assertion
            // throws.
            Log.WriteToStderr = false;
            Log.listener += (_, l) => lines.Add(l);
            try
            {
                _anim.SetTrigger("Nope");
                _anim.SetBool("Shot", true); // a trigger, not a bool
                _anim.Play("Missing");
                Engine.Step();
                Assert.True(_anim.CurrentState.IsName("Idle"));
                // The prefix filter counts only this animator's messages, one for each of the
                // three bad calls above.
                Assert.Equal(3, lines.Count(l => l.StartsWith("animator on \"character\"")));

                var broken = new AnimatorController();
                // State "B" and parameter "x" are never added, and Validate returns two entries.
                broken.AddState("A");
                broken.AddTransition("A", "B").When("x");
                Assert.Equal(2, broken.Validate().Count);
            }
            finally { Log.WriteToStderr = true; }
        }

        [Fact]
        public void ReenablingRestartsFromTheDefaultState()
        {
            _anim.SetBool("Explosion", true);
            Engine.RunSteps(3);
            _go.SetActive(false);
            Engine.Step();
            _go.SetActive(true);
            // Checked with no step in between, so the return to Idle and the cleared bool must
            // come from the activation itself.
            Assert.True(_anim.CurrentState.IsName("Idle"));
            Assert.False(_anim.GetBool("Explosion"));
        }

        /// <summary>A component that plays a state through once and goes back to idle, the way game characters do.</summary>
        public class Character : Component
        {
            public bool busy;
            Animator _a;
            protected internal override void Start() => _a = GetComponent<Animator>();

            public void SetAnimation(string state)
            {
                // Requests made while a state is playing are dropped, so two WaitEnd routines
                // never run at once and cut each other's state short.
                if (busy) return;
                busy = true;
                _a.Play(state);
                StartRoutine(WaitEnd());
            }

            IEnumerator WaitEnd()
            {
                // Puts the first look at the animator off until the routine is resumed.
                yield return null;
                while (_a.CurrentState.normalizedTime < 1f) yield return null;
                _a.Play("Idle");
                busy = false;
            }
        }

        [Fact]
        public void RoutineCanWaitForAStateToPlayThrough()
        {
            var ch = _go.AddComponent<Character>();
            // Character fetches its animator in Start, which runs in this step. Calling
            // SetAnimation earlier would use a null reference.
            Engine.Step();
            ch.SetAnimation("Hey");
            int started = Time.frameCount;
            Assert.True(Engine.RunUntil(() => !ch.busy, 100));
            Assert.True(_anim.CurrentState.IsName("Idle"));
            // 0.5 s = 30 steps to play through; routines run before animators, so the routine sees it a step later.
            Assert.Equal(started + 31, Time.frameCount);
        }

        [Fact]
        public void CopiesAnimateIndependently()
        {
            var copy = GameObject.Instantiate(_go);
            var a2 = copy.GetComponent<Animator>();
            // The controller is outside the copied tree, so both animators share it, yet the
            // trigger set below moves only the copy.
            Assert.Same(_anim.controller, a2.controller);
            a2.SetTrigger("Shot");
            Engine.RunSteps(5);
            Assert.True(a2.CurrentState.IsName("Happy"));
            Assert.True(_anim.CurrentState.IsName("Idle"));
            // Happy has begun to scale the copy up, while Idle has no scale track and leaves the
            // first object at one.
            Assert.NotEqual(copy.transform.localScale, _go.transform.localScale);
        }
    }
}
