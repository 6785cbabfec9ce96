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
            SceneManager.Register("Boot", () => new GameObject("boot"));
            SceneManager.Register("Main", () =>
            {
                new GameObject("menu").AddComponent<Probe>();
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
            Assert.EndsWith("kid.LateUpdate menu.Awake menu.OnEnable", Probe.Take());

            // The kept objects come after the scene's in hierarchy order.
            Engine.Step();
            Assert.Equal("menu.Start menu.FixedUpdate kid.FixedUpdate menu.Update kid.Update menu.LateUpdate kid.LateUpdate", Probe.Take());

            SceneManager.LoadScene("Main");
            Engine.Step();
            Assert.Single(GameObject.FindAll<Probe>(), p => p.name == "menu");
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
            Assert.Equal(4, GameObject.FindAll<UpdateProbe>(includeInactive: true).Length);
            Assert.Null(GameObject.FindFirst<Probe>());
        }

        [Fact]
        public void TwoWorldsSteppedAlikeGiveIdenticalResults()
        {
            string Run()
            {
                Engine.ResetForTests();
                Engine.Init(new HeadlessPlatform());
                Engine.StrictExceptions = true;
                var log = new List<string>();
                var root = new GameObject("root");
                var spinner = root.AddComponent<Spinner>();
                spinner.log = log;
                Engine.RunSteps(200);
                return string.Join(";", log) + "|" + BitConverter.SingleToInt32Bits(root.transform.GetChild(3).position.X);
            }
            Assert.Equal(Run(), Run());
        }

        public class Spinner : Component
        {
            public List<string> log;
            protected internal override void Update()
            {
                if (Time.frameCount % 10 == 0)
                {
                    var go = new GameObject($"c{Time.frameCount}", transform);
                    go.transform.localPosition = new System.Numerics.Vector3(Time.frameCount * 0.1f, 1, 0);
                    StartRoutine(Fade(go));
                }
                transform.localRotation += 1.5f;
                if (transform.childCount > 0)
                {
                    var p = transform.GetChild(transform.childCount - 1).position;
                    log.Add($"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)}");
                }
            }

            System.Collections.IEnumerator Fade(GameObject go)
            {
                yield return new WaitForSeconds(0.3f);
                go.transform.localScale *= 0.5f;
            }
        }
    }
}
