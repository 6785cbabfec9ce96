/*
 * Checks tweens by stepping the engine and comparing values, callbacks and frame numbers with
 * results worked out by hand. The arithmetic rests on 60 steps to the second, so 0.5 s ends in
 * step 30 and 0.25 s in step 15. A test builds a tween or sequence, runs a counted number of steps
 * and then reads the target or a list filled by callbacks. The transform and the tint made in the
 * constructor are the usual targets. Changing the step length or the order of phases within a step
 * would shift nearly all the expected frame numbers.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Tweening
{
    public class TweenTests : EngineTest
    {
        /// <summary>
        /// Holds a colour and nothing else, which gives Color and Fade a target without any
        /// drawing. It also serves as a plain component to host a routine.
        /// </summary>
        public class Tint : Component, IColorable
        {
            public Color color { get; set; } = Color.white;
        }

        readonly Transform _t;
        readonly Tint _tint;

        /// <summary>
        /// xUnit creates a new instance for each test case, after the base constructor has run, so
        /// no case inherits a moved object from another.
        /// </summary>
        public TweenTests()
        {
            var go = new GameObject("obj");
            _t = go.transform;
            _tint = go.AddComponent<Tint>();
        }

        /// <summary>
        /// These names select the arms of the switch in Make; a name without an arm ends in its
        /// ArgumentException.
        /// </summary>
        public static TheoryData<string> Kinds => new()
        {
            "Move", "LocalMove", "MoveX", "MoveY", "LocalMoveX", "LocalMoveY", "Scale", "ScaleFloat", "Rotate", "Color", "Fade", "Value", "ValueVector",
        };

        (Tweener tween, Func<string> read, string expected) Make(string kind, float d)
        {
            // The caller uses Make once per easing on the same object, so the start values are
            // restored here. Otherwise the second round would begin on its own target and the "not
            // there yet" check would fail.
            _t.localPosition = new Vector3(0.1f, 0.2f, 0.3f);
            _t.localScale = new Vector3(1, 1, 1);
            _t.localRotation = 10;
            _tint.color = new Color(0.2f, 0.4f, 0.6f, 1f);
            // The Value kinds have no object to read from, so their setters write to these locals
            // and the read functions look at the same captured variables.
            float value = 0;
            Vector3 vec = default;
            string P() => _t.localPosition.ToString();
            // "R" writes a float so that it can be read back exactly, so comparing text here also
            // catches a value that is only nearly right.
            string C() => $"{_tint.color.r:R} {_tint.color.g:R} {_tint.color.b:R} {_tint.color.a:R}";
            // Only the chosen arm runs, so one tween is started per call. Single-axis kinds expect
            // the other axes at their start values: MoveX ends at (0.7, 0.2, 0.3). Rotate goes
            // from 10 to -95.5 and must end on that number, not on an equal angle such as 264.5.
            return kind switch
            {
                "Move" => (Tween.Move(_t, new Vector3(0.7f, -3.3f, 0.9f), d), P, new Vector3(0.7f, -3.3f, 0.9f).ToString()),
                "LocalMove" => (Tween.LocalMove(_t, new Vector3(0.7f, -3.3f, 0.9f), d), P, new Vector3(0.7f, -3.3f, 0.9f).ToString()),
                "MoveX" => (Tween.MoveX(_t, 0.7f, d), P, new Vector3(0.7f, 0.2f, 0.3f).ToString()),
                "MoveY" => (Tween.MoveY(_t, 0.7f, d), P, new Vector3(0.1f, 0.7f, 0.3f).ToString()),
                "LocalMoveX" => (Tween.LocalMoveX(_t, -0.7f, d), P, new Vector3(-0.7f, 0.2f, 0.3f).ToString()),
                "LocalMoveY" => (Tween.LocalMoveY(_t, -7f, d), P, new Vector3(0.1f, -7f, 0.3f).ToString()),
                "Scale" => (Tween.Scale(_t, new Vector3(1, 0, 1), d), () => _t.localScale.ToString(), new Vector3(1, 0, 1).ToString()),
                "ScaleFloat" => (Tween.Scale(_t, 1.8f, d), () => _t.localScale.ToString(), new Vector3(1.8f).ToString()),
                "Rotate" => (Tween.Rotate(_t, -95.5f, d), () => _t.localRotation.ToString("R"), (-95.5f).ToString("R")),
                "Color" => (Tween.Color(_tint, new Color(0.9f, 0.1f, 0.3f, 0.7f), d), C, $"{0.9f:R} {0.1f:R} {0.3f:R} {0.7f:R}"),
                "Fade" => (Tween.Fade(_tint, 0.35f, d), C, $"{0.2f:R} {0.4f:R} {0.6f:R} {0.35f:R}"),
                "Value" => (Tween.Value(3f, 0.7f, d, v => value = v), () => value.ToString("R"), 0.7f.ToString("R")),
                "ValueVector" => (Tween.Value(Vector3.One, new Vector3(0.3f, 7, -1), d, v => vec = v), () => vec.ToString(), new Vector3(0.3f, 7, -1).ToString()),
                _ => throw new ArgumentException(kind),
            };
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void EveryKindEndsExactlyOnItsValueInTheExpectedStep(string kind)
        {
            // Back and elastic overshoot and bounce touches down early, which makes them good
            // tests of landing exactly on the target.
            foreach (var ease in new[] { Ease.OutQuad, Ease.Linear, Ease.InOutBack, Ease.OutElastic, Ease.OutBounce })
            {
                var (tween, read, expected) = Make(kind, 0.5f);
                tween.SetEase(ease);
                int completedAt = -1;
                tween.OnComplete(() => completedAt = Time.frameCount);
                // Read anew in each round, since the frame count keeps rising across the easings.
                int start = Time.frameCount;
                // 0.5 s is 30 steps; one step short, the tween must still be active and off its
                // target.
                Engine.RunSteps(29);
                Assert.True(tween.IsActive);
                Assert.NotEqual(expected, read());
                Engine.Step();
                // The callback, the inactive state and the final value are all due in the same
                // step.
                Assert.Equal(start + 30, completedAt);
                Assert.False(tween.IsActive);
                Assert.Equal(expected, read());
            }
        }

        /// <summary>
        /// A delay of 0.5 s puts the start in step 30, and 0.25 s more puts the end in step 45.
        /// Without a delay the start falls in step 1, the first step after creation. At time scale
        /// 0.5, half a second of tween takes 60 steps. A zero duration starts and ends in one step.
        /// </summary>
        public static TheoryData<float, float, float, int, int> TimingCases => new()
        {
            // duration, delay, time scale, step of OnStart, step of OnComplete (counted from the step the tween was made)
            { 1f, 0f, 1f, 1, 60 },
            { 0.25f, 0.5f, 1f, 30, 45 },
            { 0f, 0f, 1f, 1, 1 },
            { 0f, 0.1f, 1f, 6, 6 },
            { 0.5f, 0f, 0.5f, 1, 60 },
        };

        [Theory]
        [MemberData(nameof(TimingCases))]
        public void StartAndCompletionFollowTheDelayAndTimeScale(float duration, float delay, float scale, int startStep, int doneStep)
        {
            Time.timeScale = scale;
            Engine.Step();
            // Later frame numbers are taken relative to this one, so the step run beforehand does
            // not shift them.
            int made = Time.frameCount;
            int started = -1, completed = -1, updates = 0;
            Tween.Value(0, 1, duration, _ => updates++).SetDelay(delay)
                .OnStart(() => started = Time.frameCount - made)
                .OnComplete(() => completed = Time.frameCount - made);
            // The ten extra steps would reveal setter calls made after completion.
            Engine.RunSteps(doneStep + 10);
            Assert.Equal(startStep, started);
            Assert.Equal(doneStep, completed);
            // The setter runs in the start step, in the completion step and in those between: 45 -
            // 30 + 1 = 16 for the delayed row, and 1 for a zero duration.
            Assert.Equal(doneStep - startStep + 1, updates);
        }

        [Fact]
        public void UnscaledTweensRunWhileTheGameIsStopped()
        {
            Time.timeScale = 0;
            float scaled = 0, unscaled = 0;
            Tween.Value(0, 1, 0.5f, v => scaled = v);
            Tween.Value(0, 1, 0.5f, v => unscaled = v).SetUnscaled();
            // Thirty steps are exactly the 0.5 s the unscaled tween needs, while the scaled one
            // gathers no time at all.
            Engine.RunSteps(30);
            Assert.Equal(0f, scaled);
            Assert.Equal(1f, unscaled);
        }

        [Fact]
        public void EasingsHitTheirEndsAndMirrorTheirCounterparts()
        {
            foreach (Ease e in Enum.GetValues<Ease>())
            {
                Assert.Equal(0f, Easing.Evaluate(e, 0f));
                Assert.Equal(1f, Easing.Evaluate(e, 1f));
                var name = e.ToString();
                // "InOut" has to be tested before "In", because those names start with "In" as
                // well. Names with neither prefix get only the end-point checks.
                if (name.StartsWith("InOut"))
                    Assert.True(Math.Abs(Easing.Evaluate(e, 0.5f) - 0.5f) < 1e-5f, $"{e} at 0.5 is {Easing.Evaluate(e, 0.5f)}");
                else if (name.StartsWith("In"))
                {
                    // Dropping the first two letters turns InQuad into "Quad" and so finds OutQuad
                    // and InOutQuad. An In easing without both partners makes Enum.Parse throw, so
                    // the three must be added together.
                    var outE = Enum.Parse<Ease>("Out" + name[2..]);
                    var inOut = Enum.Parse<Ease>("InOut" + name[2..]);
                    foreach (var t in new[] { 0.1f, 0.3f, 0.55f, 0.8f, 0.97f })
                    {
                        // An Out easing is its In form turned by half a circle. For quad at 0.3:
                        // In gives 0.09, Out at 0.7 gives 0.91, and 1 - 0.91 is 0.09 again.
                        Assert.True(Math.Abs(Easing.Evaluate(e, t) - (1 - Easing.Evaluate(outE, 1 - t))) < 1e-5f, $"{e}/{outE} at {t}");
                        // The in-out form is the in form compressed into the first half (back and elastic use their own constants).
                        if (t < 0.5f && !name.EndsWith("Back") && !name.EndsWith("Elastic"))
                            Assert.True(Math.Abs(Easing.Evaluate(inOut, t) - Easing.Evaluate(e, 2 * t) / 2) < 1e-4f, $"{inOut} at {t}");
                    }
                }
            }
            Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f));
            // Overshoot has to survive, so Evaluate must not clamp its result to 1.
            Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        }

        [Fact]
        public void CustomCurvesShapeTheProgress()
        {
            var seen = new List<float>();
            // Progress reaches 1 at half time and then stays there. Step 15 is a quarter of the
            // second, where the curve gives 0.5 and the tween 5; index 14 holds that value because
            // the list starts with step 1.
            var curve = AnimationCurve.Linear((0f, 0f), (0.5f, 1f), (1f, 1f));
            Tween.Value(0, 10, 1f, seen.Add).SetEase(curve);
            Tween.Value(0, 10, 1f, _ => { }).SetEase(t => t * t).OnUpdate(() => { });
            Engine.RunSteps(60);
            Assert.Equal(10f, seen[29], 3);   // curve reaches 1 half way
            Assert.Equal(10f, seen[^1]);
            Assert.True(seen[14] > 4.9f && seen[14] < 5.1f);
        }

        /// <summary>
        /// The rows cover a duration that is not a whole number of steps, a diagonal punch, zero
        /// vibrato, zero elasticity and a value between the extremes.
        /// </summary>
        public static TheoryData<float, float, float, int, float> PunchCases => new()
        {
            // punch x, punch y, duration, vibrato, elasticity
            { 20, 0, 0.11f, 10, 1f },
            { 0, -20, 1f, 1, 1f },
            { 0.15f, 0.15f, 0.3f, 10, 1f },
            { 1, 1, 0.7f, 0, 1f },
            { 5, 0, 0.5f, 7, 0f },
            { 0.3f, 0, 1.5f, 4, 0.5f },
        };

        [Theory]
        [MemberData(nameof(PunchCases))]
        public void PunchesSwingAndReturnExactlyToTheOrigin(float px, float py, float d, int vibrato, float elasticity)
        {
            var origin = new Vector3(0.123f, -4.56f, 0.5f);
            var scaleOrigin = new Vector3(0.75f, 1.25f, 1f);
            _t.localPosition = origin;
            _t.localScale = scaleOrigin;
            var punch = new Vector3(px, py, 0);
            Tween.PunchPosition(_t, punch, d, vibrato, elasticity);
            // Runs beside the position punch on the same transform, so the two must not disturb
            // each other's origin.
            Tween.PunchScale(_t, punch, d, vibrato, elasticity);
            float maxAlong = 0, minAlong = 0;
            // 0.11 s is 6.6 steps and so takes 7. The small subtraction keeps a product that lands
            // a hair above a whole number from adding a step.
            int steps = (int)Math.Ceiling(d * 60 - 1e-4);
            // Stops one step early, leaving the last step to show the exact return to the origin.
            for (int i = 0; i < steps - 1; i++)
            {
                Engine.Step();
                // The offset measured along the punch, in punch lengths: with a punch of (0, -20)
                // an offset of (0, -5) gives 0.25. Negative values lie on the opposite side.
                float along = Vector3.Dot(_t.localPosition - origin, Vector3.Normalize(punch)) / punch.Length();
                maxAlong = Math.Max(maxAlong, along);
                minAlong = Math.Min(minAlong, along);
            }
            Assert.True(maxAlong > 0.2f, $"the punch barely moved ({maxAlong})");
            // Elasticity limits the swing back: 0.5 allows at most half the punch length on the
            // far side. With vibrato of 1 or less, or zero elasticity, the next check allows none.
            Assert.True(minAlong >= -elasticity - 1e-5f);
            if (vibrato <= 1 || elasticity == 0) Assert.True(minAlong >= -1e-5f, "swung to the opposite side");
            Engine.Step();
            Assert.Equal(origin, _t.localPosition);
            Assert.Equal(scaleOrigin, _t.localScale);
            Assert.False(Tween.IsTweening(_t));
        }

        [Fact]
        public void CompletingARunningPunchBeforeANewOneKeepsTheOrigin()
        {
            var origin = new Vector3(1, 2, 0);
            _t.localPosition = origin;
            for (int i = 0; i < 5; i++)
            {
                // From the second round on, a punch is cut off after 7 of its 30 steps. Complete
                // must put the object back before the next punch starts, or the leftover offsets
                // could add up over the rounds.
                Tween.Complete(_t);
                Tween.PunchPosition(_t, new Vector3(20, 0, 0), 0.5f, 1, 1);
                Engine.RunSteps(7);
            }
            Tween.Complete(_t);
            Assert.Equal(origin, _t.localPosition);
        }

        /// <summary>
        /// An even number of yoyo loops ends back on the start value, an odd number on the target.
        /// </summary>
        public static TheoryData<int, LoopType, float[]> LoopCases => new()
        {
            // loops, type, value at the end of each loop (duration 0.25 s, 0 → 1, linear)
            { 3, LoopType.Restart, new[] { 1f, 1f, 1f } },
            { 2, LoopType.Yoyo, new[] { 1f, 0f } },
            { 3, LoopType.Yoyo, new[] { 1f, 0f, 1f } },
        };

        [Theory]
        [MemberData(nameof(LoopCases))]
        public void FiniteLoopsPlayTheirCycles(int loops, LoopType type, float[] expected)
        {
            var values = new List<float>();
            int completes = 0;
            Tween.Value(0, 1, 0.25f, values.Add).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completes++);
            Engine.RunSteps(60);
            // Each 0.25 s loop takes 15 steps with one value per step, and the spare steps up to
            // 60 must add none.
            Assert.Equal(loops * 15, values.Count);
            // Loop i ends at index 15 × i + 14, so at 14, 29 and 44. Index 19, read further down,
            // is 5 of 15 steps into the second loop.
            Assert.Equal(expected, Enumerable.Range(0, loops).Select(i => values[15 * i + 14]));
            // OnComplete belongs to the tween as a whole and does not fire per loop.
            Assert.Equal(1, completes);
            // Mid-cycle: restart climbs again from the start, yoyo comes back down.
            Assert.Equal(type == LoopType.Restart ? 1 / 3f : 2 / 3f, values[19], 4);
        }

        [Fact]
        public void EndlessLoopsRunUntilCompletedAtTheEndOfTheirCycle()
        {
            float v = -1;
            int completes = 0;
            var yoyo = Tween.Value(0, 1, 0.25f, x => v = x).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
            // 600 steps are 40 whole cycles, an even number, so the next cycle runs forwards and
            // the one after it backwards.
            Engine.RunSteps(600);
            Assert.True(yoyo.IsActive);
            Engine.RunSteps(20); // 5 steps into a backwards cycle
            // Complete jumps to the end of the cycle in progress. That one runs backwards, so the
            // value becomes 0 and not 1, and OnComplete fires within the call.
            yoyo.Complete();
            Assert.Equal(0f, v);
            Assert.Equal(1, completes);
            Assert.False(yoyo.IsActive);
        }

        [Fact]
        public void SequencePlacesItsPartsOnOneTimeline()
        {
            var log = new List<string>();
            // Writes "a+30" when a part starts in step 30 and "a-60" when it ends in step 60, so
            // one list shows both time and order.
            Tweener Part(string n, float d) => Tween.Value(0, 1, d, _ => { })
                .OnStart(() => log.Add($"{n}+{Time.frameCount}")).OnComplete(() => log.Add($"{n}-{Time.frameCount}"));
            // Before the prepend, a spans 0–0.5, b 0.5–0.75 and c 0.6–1.1. The appended interval
            // starts after c, the latest end so far, not after b, which puts the callback at 1.35.
            // PrependInterval then moves everything already placed, inserted parts included, by
            // 0.5 s.
            var seq = Tween.Sequence()
                .Append(Part("a", 0.5f))
                .Append(Part("b", 0.25f))
                .Join(Part("c", 0.5f).SetDelay(0.1f))
                .AppendInterval(0.25f)
                .AppendCallback(() => log.Add($"cb+{Time.frameCount}"))
                .Insert(0.1f, Part("d", 0.1f))
                .InsertCallback(0.2f, () => log.Add($"ins+{Time.frameCount}"))
                .PrependInterval(0.5f)
                .OnComplete(() => log.Add($"seq-{Time.frameCount}"));
            // Well past the end at step 111, so a part or callback that ran twice would show up in
            // the list.
            Engine.RunSteps(200);
            // Times after the prepended 0.5 s: a 0.5–1.0, b 1.0–1.25, c 1.1–1.6 (joined to b, delayed 0.1),
            // d 0.6–0.7, callbacks at 0.7 and 1.85; a part starting at t starts in step t × 60.
            Assert.Equal(new[]
            {
                "a+30", "d+36", "d-42", "ins+42", "a-60", "b+60", "c+66", "b-75", "c-96", "cb+111", "seq-111",
            }, log);
            Assert.Equal(1.85f, seq.Duration, 4);
        }

        [Fact]
        public void SequenceLayoutFollowsSettingsGivenAfterPlacingAndJoinsTheLastMark()
        {
            var log = new List<string>();
            var a = Tween.Value(0, 1, 0.5f, _ => { });
            var b = Tween.Value(0, 1, 0.25f, _ => { }).OnStart(() => log.Add($"b+{Time.frameCount}"));
            var c = Tween.Value(0, 1, 0.25f, _ => { }).OnStart(() => log.Add($"c+{Time.frameCount}"));
            // Join after an interval lines up with the start of that interval, because the
            // interval was the last thing appended.
            var seq = Tween.Sequence().Append(a).Append(b).AppendInterval(0.5f).Join(c)
                .OnComplete(() => log.Add($"end+{Time.frameCount}"));
            // Changes a after it has been placed, so the sequence must not fix its layout at
            // Append. The span is 0.25 + 2 × 0.5 = 1.25 s: the delay counts once, not per loop.
            a.SetDelay(0.25f).SetLoops(2); // a now spans 1.25 s
            Engine.RunSteps(200);
            // b follows a at 1.25; the interval runs 1.5–2.0 and c joins its start.
            Assert.Equal(new[] { "b+75", "c+90", "end+120" }, log);
            // 1.25 for a, 0.25 for b and 0.5 for the interval. c fits inside the interval and adds
            // nothing.
            Assert.Equal(2f, seq.Duration, 4);
        }

        [Fact]
        public void PartsOfASequenceOnOnePropertyChainFromEachOther()
        {
            _t.localPosition = Vector3.Zero;
            // Each part must take its start value when its turn comes, not when it is created. The
            // relative part then goes from (2, 3, 0) to (1, 3, 0); measured from the position at
            // creation it would end at (-1, 0, 0).
            var seq = Tween.Sequence()
                .Append(Tween.LocalMoveX(_t, 2, 0.25f).SetEase(Ease.Linear))
                .Append(Tween.LocalMoveY(_t, 3, 0.25f).SetEase(Ease.Linear))
                .Append(Tween.LocalMove(_t, new Vector3(-1, 0, 0), 0.25f).SetRelative().SetEase(Ease.Linear))
                .SetLoops(2, LoopType.Yoyo);
            Engine.RunSteps(15);
            Assert.Equal(new Vector3(2, 0, 0), _t.localPosition);
            // Eight of the second part's 15 steps bring Y to 3 × 8 / 15 = 1.6.
            Engine.RunSteps(8);
            Assert.True(Vector3.Distance(new Vector3(2, 1.6f, 0), _t.localPosition) < 1e-5f, _t.localPosition.ToString());
            // 15 + 8 + 22 = 45 steps, the end of the first loop. The sequence is still active
            // because the yoyo loop back is to come.
            Engine.RunSteps(22);
            Assert.Equal(new Vector3(1, 3, 0), _t.localPosition);
            Assert.True(seq.IsActive);
            Engine.RunSteps(45); // back down the timeline
            Assert.Equal(Vector3.Zero, _t.localPosition);
            Assert.False(seq.IsActive);
        }

        [Fact]
        public void KillAndCompleteByTarget()
        {
            var other = new GameObject("other").transform;
            var log = new List<string>();
            Tween.LocalMove(_t, new Vector3(5, 0, 0), 1).OnComplete(() => log.Add("move done")).OnKill(() => log.Add("move killed"));
            Tween.Scale(_t, 2f, 1).OnComplete(() => log.Add("scale done"));
            Tween.Fade(_tint, 0, 1).OnKill(() => log.Add("fade killed"));
            var keep = Tween.LocalMove(other, new Vector3(1, 1, 0), 1);
            // A Value tween names no object itself; SetTarget is what lets Complete and Kill find
            // it through the transform.
            Tween.Value(0, 1, 1, _ => { }).SetTarget(_t).OnKill(() => log.Add("value killed"));
            Engine.RunSteps(10);

            // Move, scale and value count. The fade does not, as its target is the Tint component
            // and not the transform, though both sit on one object.
            Assert.Equal(3, Tween.Complete(_t));
            Assert.Equal(new Vector3(5, 0, 0), _t.localPosition);
            Assert.Equal(new Vector3(2), _t.localScale);
            // OnKill also runs after a normal completion, right behind OnComplete, and the tweens
            // are handled in the order they were made.
            Assert.Equal(new[] { "move done", "move killed", "scale done", "value killed" }, log);
            Assert.False(Tween.IsTweening(_t));

            log.Clear();
            // Taken ten steps into the fade: Kill has to leave the value where it stands rather
            // than jump to the end.
            float alpha = _tint.color.a;
            Assert.Equal(1, Tween.Kill(_tint));
            Engine.Step();
            Assert.Equal(alpha, _tint.color.a);
            Assert.Equal(new[] { "fade killed" }, log);
            Assert.True(keep.IsActive);
            Assert.Equal(0, Tween.Kill(_t));
        }

        [Fact]
        public void TweensOfADestroyedObjectAreKilled()
        {
            bool killed = false, completed = false;
            // A child of the object destroyed below, so it goes with its parent and the sequence
            // loses its target midway.
            var seqChild = new GameObject("child", _t).transform;
            Tween.LocalMove(_t, Vector3.One, 1).OnKill(() => killed = true).OnComplete(() => completed = true);
            var seq = Tween.Sequence().Append(Tween.Scale(seqChild, 3f, 0.5f)).AppendInterval(0.5f);
            Tween.Fade(_tint, 0, 1);
            Engine.RunSteps(5);
            GameObject.Destroy(_t.gameObject);
            // Gives the destruction time to take effect before the callbacks and the active count
            // are read.
            Engine.RunSteps(2);
            Assert.True(killed);
            Assert.False(completed);
            Assert.Equal(1, Tween.ActiveCount); // the sequence plays on without its dead part
            // The sequence lasts 60 steps and 7 have passed, so this carries it past its end.
            Engine.RunSteps(60);
            Assert.False(seq.IsActive);
            Assert.Equal(0, Tween.ActiveCount);

            // Tweening an object already gone does nothing, but still chains and keeps its time in a sequence.
            Log.WriteToStderr = false;
            try
            {
                float done = -1;
                var late = Tween.Sequence()
                    .Append(Tween.Scale(seqChild, 2f, 0.5f).SetEase(Ease.InQuad))
                    .AppendCallback(() => done = Time.frameCount);
                Assert.False(Tween.Move(_t, Vector3.Zero, 1).SetDelay(1).IsActive);
                // No step runs between building the sequence and this line, so it still counts as
                // the starting frame. The dead part keeps its 0.5 s, which puts the callback 30
                // steps later.
                int made = Time.frameCount;
                Engine.RunSteps(40);
                Assert.Equal(made + 30, done);
            }
            finally { Log.WriteToStderr = true; }
        }

        [Fact]
        public void RoutinesCanWaitForATween()
        {
            var host = _t.gameObject.AddComponent<Tint>();
            // Stays at -1 if the routine never resumes, so that case fails the check as well.
            int resumed = -1;
            System.Collections.IEnumerator Body()
            {
                yield return Tween.Value(0, 1, 0.5f, _ => { }).WaitForCompletion();
                resumed = Time.frameCount;
            }
            host.StartRoutine(Body());
            Engine.RunSteps(40);
            // Completed in step 30's tween phase, after the routine phase; the routine sees it in step 31.
            Assert.Equal(31, resumed);
        }

        [Fact]
        public void IdenticalRunsGiveBitIdenticalValues()
        {
            string Run()
            {
                // Both runs must start from a fresh engine, otherwise frame count and live tweens
                // from the first would carry over into the second. The object built in the
                // constructor is not used here.
                Engine.ResetForTests();
                Engine.Init(new HeadlessPlatform());
                var t = new GameObject("x").transform;
                var trace = new List<int>();
                // One loop lasts 0.7 + 0.5 = 1.2 s, or 72 steps, as the punch follows the longer
                // rotation. The 150 steps therefore cover a loop forwards, one backwards and the
                // start of a third.
                Tween.Sequence()
                    .Append(Tween.Move(t, new Vector3(3, 1, 0), 0.4f).SetEase(Ease.OutBack))
                    .Join(Tween.Rotate(t, 270, 0.7f).SetEase(Ease.InOutElastic))
                    .Append(Tween.PunchScale(t, 0.3f, 0.5f))
                    .SetLoops(3, LoopType.Yoyo);
                for (int i = 0; i < 150; i++)
                {
                    Engine.Step();
                    // Works on the raw bits, so even a difference in the last place, or between 0
                    // and -0, shows. Combining the three with XOR leaves one number per step to
                    // compare.
                    trace.Add(BitConverter.SingleToInt32Bits(t.position.X) ^ BitConverter.SingleToInt32Bits(t.rotation) ^ BitConverter.SingleToInt32Bits(t.localScale.Y));
                }
                return string.Join(",", trace);
            }
            Assert.Equal(Run(), Run());
        }
    }
}
