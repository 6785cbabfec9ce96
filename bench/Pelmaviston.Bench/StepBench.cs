/*
 * Measures Engine.Step on a scene that Setup builds once in the engine's static state. Setup
 * resets and initialises the engine, creates the objects, then starts endless tweens and routines
 * so the load does not run out during measurement. StepWithChurn adds its own template, container
 * and queue of live copies on top of that scene. Cleanup resets the engine again.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelmaviston.Runtime;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// One fixed step of a busy scene: 1,000 objects with a trivial Update each (in a small hierarchy),
    /// 300 running tweens and 100 routines.
    /// </summary>
    [MemoryDiagnoser]
    public class StepBench
    {
        sealed class Spin : Component
        {
            public float angle;
            protected override void Update() => angle += Time.deltaTime;
        }

        sealed class Host : Component { }

        /// <summary>
        /// One instance is yielded by all the timed routines, so waiting allocates no new object
        /// per turn.
        /// </summary>
        static readonly WaitForSeconds Short = new(0.05f);

        static IEnumerator EveryStep()
        {
            int n = 0;
            while (true)
            {
                n++;
                yield return null;
            }
        }

        static IEnumerator Timed()
        {
            while (true) yield return Short;
        }

        /// <summary>
        /// Setup indexes up to objs[897] and each 25 objects yield 24 entries, so values below 950
        /// would throw.
        /// </summary>
        [Params(1000)]
        public int Objects;

        [GlobalSetup]
        public void Setup()
        {
            // A template kept from an earlier setup would belong to the engine state being reset;
            // null makes StepWithChurn build a new one.
            _template = null;
            _spawned.Clear();
            Engine.ResetForTests();
            Engine.Init(new HeadlessPlatform());
            var objs = new List<Transform>();
            // Rows of 25 under 40 parents, so lookups and updates walk a real hierarchy.
            for (int row = 0; row < Objects / 25; row++)
            {
                var parent = new GameObject($"row{row}");
                parent.AddComponent<Spin>();
                for (int i = 0; i < 24; i++)
                {
                    var go = new GameObject($"cell{row}_{i}", parent.transform);
                    go.AddComponent<Spin>();
                    // Only the children are collected, so no tween targets a row parent.
                    objs.Add(go.transform);
                }
            }
            for (int i = 0; i < 300; i++)
            {
                // The stride of 3 gives each tween its own object, with 100 tweens of each kind.
                var t = objs[i * 3];
                if (i % 3 == 0) Tween.LocalMove(t, new Vector3(1, 2, 0), 0.5f + i * 0.001f).SetLoops(-1, LoopType.Yoyo);
                else if (i % 3 == 1) Tween.Scale(t, 1.5f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
                else Tween.PunchPosition(t, new Vector3(0.2f, 0, 0), 0.4f).SetLoops(-1);
            }
            var host = new GameObject("routines").AddComponent<Host>();
            for (int i = 0; i < 100; i++) host.StartRoutine(i % 2 == 0 ? EveryStep() : Timed());
            // Runs the first steps here so that start-up work stays out of the measurement.
            Engine.RunSteps(10);
        }

        GameObject _template;
        readonly Queue<GameObject> _spawned = new();
        Transform _container;

        [Benchmark]
        public void Step() => Engine.Step();

        /// <summary>The same step while 5 copies of a small template are made and 5 older ones destroyed each step (a refilling board).</summary>
        [Benchmark]
        public void StepWithChurn()
        {
            // Built on the first churn call, so the plain Step benchmark never carries these extra
            // objects.
            if (_template == null)
            {
                _template = GameObject.CreateTemplate("piece");
                _template.AddComponent<Spin>();
                new GameObject("picture", _template.transform).AddComponent<Spin>();
                _container = new GameObject("container").transform;
            }
            // The first ten calls only fill the queue to 50; from the eleventh it reaches 55 and
            // the five oldest are destroyed.
            for (int i = 0; i < 5; i++) _spawned.Enqueue(GameObject.Instantiate(_template, _container));
            while (_spawned.Count > 50) GameObject.Destroy(_spawned.Dequeue());
            Engine.Step();
        }

        [GlobalCleanup]
        public void Cleanup() => Engine.ResetForTests();
    }
}
