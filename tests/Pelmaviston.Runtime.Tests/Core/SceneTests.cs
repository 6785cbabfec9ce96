/*
 * Checks scene replacement, component lookup and the repeatability of whole runs. LoadScene only
 * requests a change and the next Engine.Step carries it out, so the first test looks at the world
 * on both sides of that step. Callback order is read from the static Probe.Events, which the
 * constructor empties so that entries from an earlier test do not count. The last test runs the
 * same world twice, with Spinner writing exact positions to a log, and compares the two logs as
 * strings.
 */
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Core
{
    public class SceneTests : EngineTest
    {
        public SceneTests() => Probe.Events.Clear();

        [Fact]
        public void LoadingReplacesTheSceneAtTheEndOfTheStepKeepingPersistentObjects()
        {
            var loaded = new List<string>();
            // Registration order gives the index: Boot is 0 and Main is 1, which LoadScene(0) and
            // the ActiveSceneIndex check depend on.
            SceneManager.Register("Boot", () => new GameObject("boot"));
            SceneManager.Register("Main", () =>
            {
                new GameObject("menu").AddComponent<Probe>();
                // This runs during the load, so the kept root must already be findable while the
                // new scene is being built.
                Assert.NotNull(GameObject.Find("keeper"));
            });
            SceneManager.sceneLoaded += loaded.Add;
            SceneManager.LoadScene(0);
            Engine.Step();
            Assert.Equal("Boot", SceneManager.ActiveSceneName);

            var keeper = new GameObject("keeper");
            var kid = new GameObject("kid", keeper.transform);
            kid.AddComponent<Probe>();
            GameObject.DontDestroyOnLoad(kid); // keeps its whole root
            var boot = GameObject.Find("boot");
            Probe.Events.Clear();

            SceneManager.LoadScene("Main");
            Assert.True(RuntimeObject.IsAlive(boot));
            Engine.Step();
            Assert.False(RuntimeObject.IsAlive(boot));
            Assert.True(RuntimeObject.IsAlive(kid));
            Assert.Equal("Main", SceneManager.ActiveSceneName);
            Assert.Equal(1, SceneManager.ActiveSceneIndex);
            Assert.Equal(new[] { "Boot", "Main" }, loaded);
            // The old world still gets its LateUpdate before menu wakes, which places the swap
            // after that phase; menu's Start waits for the next step.
            Assert.EndsWith("kid.LateUpdate menu.Awake menu.OnEnable", Probe.Take());

            // The kept objects come after the scene's in hierarchy order.
            Engine.Step();
            Assert.Equal("menu.Start menu.FixedUpdate kid.FixedUpdate menu.Update kid.Update menu.LateUpdate kid.LateUpdate", Probe.Take());

            SceneManager.LoadScene("Main");
            Engine.Step();
            Assert.Single(GameObject.FindAll<Probe>(), p => p.name == "menu");
            // Assert.Throws accepts only the exact type, so an unknown name and an index out of
            // range must raise different exceptions.
            Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
            Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(5));
        }

        [Fact]
        public void FindFirstTakesTheFirstLiveEnabledComponentInHierarchyOrder()
        {
            var a = new GameObject("a");
            var off = new GameObject("off", a.transform);
            off.AddComponent<UpdateProbe>();
            off.SetActive(false);
            var disabled = new GameObject("disabled", a.transform).AddComponent<UpdateProbe>();
            disabled.enabled = false;
            var dead = new GameObject("dead", a.transform).AddComponent<UpdateProbe>();
            var good = new GameObject("good", a.transform).AddComponent<UpdateProbe>();
            var later = new GameObject("later").AddComponent<UpdateProbe>();
            GameObject.DestroyImmediate(dead.gameObject);
            GameObject.CreateTemplate("template").AddComponent<UpdateProbe>();

            Assert.Same(good, GameObject.FindFirst<UpdateProbe>());
            Assert.Equal(new[] { good, later }, GameObject.FindAll<UpdateProbe>());
            // The four are off, disabled, good and later; the destroyed object and the template
            // stay out even here.
            Assert.Equal(4, GameObject.FindAll<UpdateProbe>(includeInactive: true).Length);
            Assert.Null(GameObject.FindFirst<Probe>());
        }

        [Fact]
        public void TwoWorldsSteppedAlikeGiveIdenticalResults()
        {
            string Run()
            {
                // Each run needs its own reset: the log holds instance ids, so their numbering
                // must restart too for the strings to match.
                Engine.ResetForTests();
                Engine.Init(new HeadlessPlatform());
                Engine.StrictExceptions = true;
                var log = new List<string>();
                var root = new GameObject("root");
                var spinner = root.AddComponent<Spinner>();
                spinner.log = log;
                spinner.template = MakePieceTemplate();
                Engine.RunSteps(300);
                return string.Join(";", log);
            }
            var first = Run();
            // Proves that the run got as far as destroying a piece, since two empty logs would
            // also be equal.
            Assert.Contains("destroyed", first);
            Assert.Equal(first, Run());
        }

        /// <summary>
        /// The clip's tracks name the child pic, which Spinner looks up as well, so these names
        /// must agree. The position rises by 0.3 and returns within the 0.4 s loop, while the
        /// rotation ends at 90 and starts again from 0.
        /// </summary>
        static GameObject MakePieceTemplate()
        {
            var clip = new AnimationClip("Idle", 0.4f, loop: true)
                .Position("pic", (0f, System.Numerics.Vector3.Zero), (0.2f, new System.Numerics.Vector3(0, 0.3f, 0)), (0.4f, System.Numerics.Vector3.Zero))
                .Rotation("pic", (0f, 0f), (0.4f, 90f));
            var c = new AnimatorController();
            c.AddState("Idle", clip);
            var t = GameObject.CreateTemplate("piece");
            new GameObject("pic", t.transform);
            t.AddComponent<Animator>().controller = c;
            return t;
        }

        public class Spinner : Component
        {
            public List<string> log;
            public GameObject template;

            /// <summary>
            /// Logs X and Y as raw float bits, so equal logs mean bit-for-bit equal positions and
            /// no tolerance hides a drift.
            /// </summary>
            static string Bits(System.Numerics.Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)}";

            protected internal override void Update()
            {
                if (Time.frameCount % 10 == 0)
                {
                    var go = Instantiate(template, transform);
                    go.transform.localPosition = new System.Numerics.Vector3(Time.frameCount * 0.1f, 1, 0);
                    Tween.Scale(go.transform, 0.3f, 0.45f).SetEase(Ease.OutBack);
                    // The clip also moves pic, so tween and animation act on the same position and
                    // the order they run in affects the log.
                    Tween.PunchPosition(go.transform.Find("pic"), new System.Numerics.Vector3(0.2f, 0, 0), 0.5f, 3, 0.7f);
                    StartRoutine(Fade(go));
                }
                transform.localRotation += 1.5f;
                foreach (var child in transform.Children)
                    log.Add($"{child.GetInstanceID()}:{Bits(child.position)}:{Bits(child.Find("pic").position)}");
            }

            System.Collections.IEnumerator Fade(GameObject go)
            {
                yield return new WaitForSeconds(0.3f);
                // At 0.3 s the 0.45 s scale tween is still in flight, so this write lands in the
                // middle of it.
                go.transform.localScale *= 0.5f;
                yield return Tween.LocalMoveY(go.transform, -1f, 0.25f).SetEase(Ease.InBounce).WaitForCompletion();
                Destroy(go);
                log.Add("destroyed " + go.GetInstanceID());
            }
        }
    }
}
