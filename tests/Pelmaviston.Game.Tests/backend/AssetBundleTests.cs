/*
 * Builds small character bundles in memory through BundleFixture and checks both what AssetBundle
 * makes of a valid one and that it turns down damaged ones. The first test follows the whole path:
 * bytes to bundle, bundle to template, template to an instance whose layers are then posed by its
 * Animator as the engine is stepped. The second feeds in the archives that Broken yields, one per
 * run. Both go through static engine state, so the constructor resets it before each run.
 */
using Controllers;
using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>
    /// Classes sharing this collection name do not run in parallel with each other, which keeps
    /// another one from stepping or resetting the static engine midway through a test here.
    /// </summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public class AssetBundleTests
    {
        /// <summary>
        /// xUnit constructs the class anew for each fact and each theory row, so no objects or time
        /// carry over between them.
        /// </summary>
        public AssetBundleTests() => EngineLoop.Reset();

        [Fact]
        public void Builds_layers_about_their_pivots_and_animates_them_from_the_states()
        {
            var bundle = AssetBundle.LoadFromMemory(BundleFixture.Valid());
            Assert.NotNull(bundle);
            var template = bundle.LoadAsset("hero");
            Assert.True(template.isTemplate);
            Assert.Null(bundle.LoadAsset("villain"));

            var hero = GameObject.Instantiate(template, null);
            var body = hero.transform.Find("body");
            var head = hero.transform.Find("body/head");
            Assert.NotNull(head);
            // ppu 2: the body's pivot (2, 6) sits 1.5 units below the frame centre; the head's (2, 2) 2 units above it.
            Assert.Equal(new System.Numerics.Vector3(0, -1.5f, 0), body.localPosition);
            // Relative to the body, not the frame: the pivots are 6 - 2 = 4 pixels apart, and 4 /
            // 2 ppu = 2 units.
            Assert.Equal(new System.Numerics.Vector3(0, 2f, 0), head.localPosition);
            Assert.Equal(-0.5f, hero.transform.localPosition.Y);
            var headSprite = head.gameObject.GetComponent<SpriteRenderer>();
            Assert.Equal(0.5f, headSprite.sprite.pivot.X, 5);
            // Sprite pivots are fractions measured from the bottom: 2 pixels down a frame 6 high
            // gives 1 - 2/6 = 2/3.
            Assert.Equal(2f / 3f, headSprite.sprite.pivot.Y, 5);
            Assert.Equal(1, headSprite.sortingOrder);
            Assert.Equal("hero/head.png", headSprite.sprite.name);

            var animator = hero.GetComponent<Animator>();
            Engine.Step();
            // Nothing has called Play yet, so Idle is the state the animator enters by itself.
            Assert.True(animator.CurrentState.IsName("Idle"));
            animator.Play("Happy");
            Engine.RunSteps(60);
            // Clockwise on screen in the file, counter-clockwise-positive in the engine; y down in the file.
            Assert.Equal(30f, head.localRotation, 1);
            Assert.Equal(0f, head.localPosition.Y, 1);
            Assert.Equal("hero/face_Happy.png", headSprite.sprite.name);

            // A state without tracks shows every layer at rest.
            animator.Play("Idle");
            Engine.RunSteps(2);
            Assert.Equal(0f, head.localRotation, 3);
            Assert.Equal(2f, head.localPosition.Y, 3);
            Assert.Equal("hero/head.png", headSprite.sprite.name);
        }

        public static IEnumerable<object[]> Broken()
        {
            var images = BundleFixture.Images();
            object[] Case(string why, byte[] bytes) => new object[] { why, bytes };
            yield return Case("not a zip", System.Text.Encoding.UTF8.GetBytes("hello"));
            yield return Case("no description", BundleFixture.Zip(null, images));
            yield return Case("other format", BundleFixture.Zip(BundleFixture.Description(format: "other"), images));
            yield return Case("unknown parent", BundleFixture.Zip(BundleFixture.Description(headParent: "neck"), images));
            yield return Case("parent loop", BundleFixture.Zip(BundleFixture.Description(headParent: "head"), images));
            yield return Case("escaping image path", BundleFixture.Zip(BundleFixture.Description(faceImage: "../../etc/passwd"), images));
            yield return Case("absolute image path", BundleFixture.Zip(BundleFixture.Description(faceImage: "/etc/passwd"), images));
            yield return Case("missing image", BundleFixture.Zip(BundleFixture.Description(faceImage: "hero/none.png"), images));
            yield return Case("non-number key", BundleFixture.Zip(BundleFixture.Description(rotationValue: "\"NaN\""), images));
            // This case takes its own image set, since the cases above share the first one.
            var wrongSize = BundleFixture.Images();
            wrongSize["hero/head.png"] = BundleFixture.Png(20, 9, 9);
            yield return Case("layer not frame size", BundleFixture.Zip(BundleFixture.Description(), wrongSize));
            var junk = BundleFixture.Images();
            junk["hero/head.png"] = System.Text.Encoding.UTF8.GetBytes("not a png");
            yield return Case("image does not decode", BundleFixture.Zip(BundleFixture.Description(), junk));
            var bomb = BundleFixture.Images();
            // 17 << 20 is 17 MiB of zeros, which deflate packs into a tiny fraction of that size.
            bomb["hero/head.png"] = new byte[17 << 20]; // inflates past the per-image limit
            yield return Case("inflates too far", BundleFixture.Zip(BundleFixture.Description(), bomb));
        }

        [Theory]
        [MemberData(nameof(Broken))]
        public void Refuses_broken_or_hostile_bundles(string why, byte[] bytes)
        {
            var bundle = AssetBundle.LoadFromMemory(bytes);
            // Refusal may come at either stage, as no bundle or as a bundle without its hero; an
            // exception fails the test.
            Assert.True(bundle == null || bundle.LoadAsset("hero") == null, why);
        }
    }
}
