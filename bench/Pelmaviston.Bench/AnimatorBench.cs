/*
 * Measures the engine's animation work by stepping a prepared scene. Setup resets the static
 * engine, builds one controller that all 100 objects share and runs a few steps; Step then
 * advances that same scene, so its state carries over from call to call. Cleanup resets the engine
 * again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelmaviston.Runtime;

namespace Pelmaviston.Bench
{
    /// <summary>One fixed step with 100 animators looping a clip that moves, fades and swaps the sprite of a child.</summary>
    [MemoryDiagnoser]
    public class AnimatorBench
    {
        /// <summary>
        /// Gives the clip's alpha and sprite tracks a target that only stores what it is given.
        /// </summary>
        sealed class Look : Component, IColorable, ISpriteTarget
        {
            public Color color { get; set; } = Color.white;
            public Sprite sprite { get; set; }
        }

        [GlobalSetup]
        public void Setup()
        {
            Engine.ResetForTests();
            Engine.Init(new HeadlessPlatform());
            Sprite a = new() { name = "a" }, b = new() { name = "b" };
            var clip = new AnimationClip("Idle", 1f, loop: true)
                .Position("pic", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.2f, 0)), (1f, Vector3.Zero))
                .Alpha("pic", (0f, 1f), (0.5f, 0.6f), (1f, 1f))
                .Sprite("pic", (0f, a), (0.5f, b));
            var controller = new AnimatorController("piece");
            controller.AddState("Idle", clip);
            controller.AddState("Explosion", new AnimationClip("Explosion", 0.3f).Scale("pic", (0f, Vector3.One), (0.3f, Vector3.Zero)));
            // Nothing in this benchmark sets the bool.
            controller.AddBool("Explosion");
            controller.AddAnyStateTransition("Explosion").When("Explosion");
            for (int i = 0; i < 100; i++)
            {
                var go = new GameObject($"piece{i}");
                // The child's name must match the "pic" the clip's tracks address.
                new GameObject("pic", go.transform).AddComponent<Look>();
                go.AddComponent<Animator>().controller = controller;
            }
            // These steps run in setup, so first-step work stays out of the measurement.
            Engine.RunSteps(10);
        }

        [Benchmark]
        public void Step() => Engine.Step();

        [GlobalCleanup]
        public void Cleanup() => Engine.ResetForTests();
    }
}
