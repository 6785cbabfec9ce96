/*
 * Pins down the order of lifecycle callbacks by comparing a text log with the exact sequence
 * expected. Probe components append "name.Callback" to one static list, and Probe.Take returns the
 * entries and empties it, so each check covers only what happened since the last one. Waking,
 * enabling and disabling happen inside the call that causes them, while Start and the update
 * phases wait for Engine.Step. Because the list is static, the constructor clears it before each
 * test, and tests clear it again after set-up they don't want to check.
 */
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Core
{
    public class LifecycleTests : EngineTest
    {
        public LifecycleTests() => Probe.Events.Clear();

        /// <summary>
        /// Adding the probe to an active object logs Awake and OnEnable at once, so callers either
        /// expect those entries or clear them. With probe false the object stays silent until a
        /// component is added.
        /// </summary>
        static GameObject Obj(string name, Transform parent = null, bool probe = true)
        {
            var go = new GameObject(name, parent);
            if (probe) go.AddComponent<Probe>();
            return go;
        }

        [Fact]
        public void FullLifecycleOfOneObjectRunsInOrder()
        {
            var go = new GameObject("a");
            go.AddComponent<Probe>();
            go.AddComponent<Probe>();
            // No step has run yet: AddComponent itself wakes and enables each component, finishing
            // the first before the second is added.
            Assert.Equal("a.Awake a.OnEnable a.Awake a.OnEnable", Probe.Take());

            Engine.Step();
            // A phase runs over both components before the next phase begins. Start comes first
            // and is missing from the second step.
            Assert.Equal("a.Start a.Start a.FixedUpdate a.FixedUpdate a.Update a.Update a.LateUpdate a.LateUpdate", Probe.Take());
            Engine.Step();
            Assert.Equal("a.FixedUpdate a.FixedUpdate a.Update a.Update a.LateUpdate a.LateUpdate", Probe.Take());

            GameObject.Destroy(go);
            // Destroy only marks the object, so nothing is logged and it still counts as existing
            // until the step ends.
            Assert.Equal("", Probe.Take());
            Assert.False(go.IsDestroyed);
            Engine.Step();
            // Still updated in the step it was destroyed in; gone at the end of it.
            Assert.Equal("a.FixedUpdate a.FixedUpdate a.Update a.Update a.LateUpdate a.LateUpdate a.OnDisable a.OnDisable a.OnDestroy a.OnDestroy", Probe.Take());
            Assert.True(go.IsDestroyed);
            Assert.False(RuntimeObject.IsAlive(go));
            Engine.Step();
            Assert.Equal("", Probe.Take());
        }

        [Fact]
        public void UpdatesFollowHierarchyOrder()
        {
            var r1 = Obj("r1", probe: false);
            var c1 = Obj("c1", r1.transform, probe: false);
            var g1 = Obj("g1", c1.transform, probe: false);
            var c2 = Obj("c2", r1.transform, probe: false);
            var r2 = Obj("r2", probe: false);
            // Components are added in a scrambled order, so the result can come only from the
            // hierarchy, walked parent first and then child by child.
            foreach (var go in new[] { g1, c2, r2, c1, r1 }) go.AddComponent<UpdateProbe>();
            Engine.Step();
            Assert.Equal("r1.Update c1.Update g1.Update c2.Update r2.Update", Probe.Take());

            c2.transform.SetAsFirstSibling();
            r2.transform.SetSiblingIndex(0);
            Engine.Step();
            // Moving r2 to index 0 puts it before r1, and c2 now precedes c1 under r1. g1 still
            // follows its parent c1.
            Assert.Equal("r2.Update r1.Update c2.Update c1.Update g1.Update", Probe.Take());

            // g1 leaves c1 for r2, so it is now updated straight after r2 and before r1.
            g1.transform.SetParent(r2.transform);
            Engine.Step();
            Assert.Equal("r2.Update g1.Update r1.Update c2.Update c1.Update", Probe.Take());
        }

        [Fact]
        public void ActivationCascadesThroughTheHierarchy()
        {
            var root = Obj("root");
            root.SetActive(false);
            var child = Obj("child", root.transform);
            var off = Obj("off", root.transform);
            off.SetActive(false);
            var grand = Obj("grand", off.transform);
            // Only root was active when its probe was added. The other three were created under an
            // inactive root and have not woken.
            Assert.Equal("root.Awake root.OnEnable root.OnDisable", Probe.Take());
            Assert.False(child.activeInHierarchy);

            root.SetActive(true);
            // "off" keeps its own state, so it and its child stay asleep.
            Assert.Equal("root.OnEnable child.Awake child.OnEnable", Probe.Take());
            Engine.Step();
            Assert.StartsWith("root.Start child.Start root.FixedUpdate child.FixedUpdate", Probe.Take());

            off.SetActive(true);
            Assert.Equal("off.Awake off.OnEnable grand.Awake grand.OnEnable", Probe.Take());

            // No step has run since "off" was activated, so off and grand are awake but have not
            // had Start. The last check relies on this.
            root.SetActive(false);
            Assert.Equal("root.OnDisable child.OnDisable off.OnDisable grand.OnDisable", Probe.Take());
            Assert.False(grand.activeInHierarchy);
            Assert.True(grand.activeSelf);
            Engine.Step();
            Assert.Equal("", Probe.Take());

            // Re-activation enables again; Awake and Start never repeat.
            root.SetActive(true);
            Assert.Equal("root.OnEnable child.OnEnable off.OnEnable grand.OnEnable", Probe.Take());
            Engine.Step();
            // Keeps only the Start entries: root and child had theirs earlier, while off and grand
            // get theirs now, after being disabled and enabled again.
            Assert.Equal("off.Start grand.Start", string.Join(" ", Probe.Take().Split(' ').Where(e => e.EndsWith(".Start"))));
        }

        [Fact]
        public void DisabledComponentWakesButStartsOnlyWhenEnabled()
        {
            var go = new GameObject("p");
            go.SetActive(false);
            var p = go.AddComponent<Probe>();
            // Disabled before its first activation, so waking and enabling can be seen apart:
            // activating the object wakes the component but does not enable it.
            p.enabled = false;
            go.SetActive(true);
            Assert.Equal("p.Awake", Probe.Take());
            Engine.Step();
            Assert.Equal("", Probe.Take());
            p.enabled = true;
            Assert.Equal("p.OnEnable", Probe.Take());
            Engine.Step();
            Assert.Equal("p.Start p.FixedUpdate p.Update p.LateUpdate", Probe.Take());
            p.enabled = false;
            Assert.Equal("p.OnDisable", Probe.Take());
            Engine.Step();
            Assert.Equal("", Probe.Take());
        }

        [Fact]
        public void ObjectsCreatedDuringAnUpdateStartOnTheNextStep()
        {
            var spawner = Obj("spawner");
            Probe.Events.Clear();
            // Makes the callback spawn once only; otherwise the second step would add another
            // object and more log entries.
            int n = 0;
            spawner.GetComponent<Probe>().onUpdate = _ =>
            {
                if (n++ == 0) new GameObject("new").AddComponent<Probe>();
            };
            Engine.Step();
            // The new object wakes in the middle of the update phase but gets neither Update nor
            // LateUpdate in this step.
            Assert.Equal("spawner.Start spawner.FixedUpdate spawner.Update new.Awake new.OnEnable spawner.LateUpdate", Probe.Take());
            Engine.Step();
            // Its Start runs ahead of the whole step, before even the older spawner's FixedUpdate.
            Assert.Equal("new.Start spawner.FixedUpdate new.FixedUpdate spawner.Update new.Update spawner.LateUpdate new.LateUpdate", Probe.Take());
        }

        [Fact]
        public void ComponentsEnabledByAStartStartInTheSameStep()
        {
            var a = Obj("a");
            // Unlike an object created in Update, one created in Start is picked up by the start
            // phase still in progress, so b goes through the full step with a.
            a.GetComponent<Probe>().onStart = _ => new GameObject("b").AddComponent<Probe>();
            Probe.Events.Clear();
            Engine.Step();
            Assert.Equal("a.Start b.Awake b.OnEnable b.Start a.FixedUpdate b.FixedUpdate a.Update b.Update a.LateUpdate b.LateUpdate", Probe.Take());
        }

        /// <summary>
        /// Each string holds two steps split by " | ". Destroy lets the victim finish the step and
        /// removes it at the end, while the "now" cases cut it off at once, so b gets no Update.
        /// For "parent", both probes are disabled before either is destroyed, and the second half
        /// is empty.
        /// </summary>
        public static TheoryData<string, string> DestroyCases => new()
        {
            // who is destroyed (by "a" during its Update, "b" is the next sibling), expected log of that step and the next
            { "later sibling", "a.Update b.Update a.LateUpdate b.LateUpdate b.OnDisable b.OnDestroy | a.Update a.LateUpdate" },
            { "later sibling now", "a.Update b.OnDisable b.OnDestroy a.LateUpdate | a.Update a.LateUpdate" },
            { "self", "a.Update b.Update a.LateUpdate b.LateUpdate a.OnDisable a.OnDestroy | b.Update b.LateUpdate" },
            { "self now", "a.Update a.OnDisable a.OnDestroy b.Update b.LateUpdate | b.Update b.LateUpdate" },
            { "parent", "a.Update b.Update a.LateUpdate b.LateUpdate a.OnDisable b.OnDisable a.OnDestroy b.OnDestroy | " },
        };

        [Theory]
        [MemberData(nameof(DestroyCases))]
        public void DestroyingDuringAnUpdateIsSafe(string who, string expected)
        {
            var parent = new GameObject("parent");
            var a = Obj("a", parent.transform);
            var b = Obj("b", parent.transform);
            // Uses up the Start calls, so the two recorded steps contain only updates and removal.
            Engine.Step();
            bool done = false;
            a.GetComponent<Probe>().onUpdate = _ =>
            {
                // The callback runs again in the second step when "a" survives, and must not
                // destroy anything twice.
                if (done) return;
                done = true;
                switch (who)
                {
                    case "later sibling": GameObject.Destroy(b); break;
                    case "later sibling now": GameObject.DestroyImmediate(b); break;
                    case "self": GameObject.Destroy(a); break;
                    case "self now": GameObject.DestroyImmediate(a); break;
                    case "parent": GameObject.Destroy(parent); break;
                }
            };
            Probe.Events.Clear();
            Engine.Step();
            string first = Filter(Probe.Take());
            Engine.Step();
            string second = Filter(Probe.Take());
            Assert.Equal(expected, first + " | " + second);
        }

        /// <summary>
        /// Drops FixedUpdate entries to keep the expected strings short. An empty log splits to
        /// nothing and joins back to an empty string.
        /// </summary>
        static string Filter(string log) =>
            string.Join(" ", log.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(e => !e.EndsWith("FixedUpdate")));

        [Fact]
        public void DestroyedComponentLeavesItsObject()
        {
            var go = Obj("x");
            var second = go.AddComponent<UpdateProbe>();
            Engine.Step();
            Probe.Events.Clear();
            GameObject.Destroy(go.GetComponent<Probe>());
            // A destroyed component can still be found until the step ends.
            Assert.NotNull(go.GetComponent<Probe>());
            Engine.Step();
            // Update appears twice because both probes log under the object's name; only the first
            // logs the other phases.
            Assert.Equal("x.FixedUpdate x.Update x.Update x.LateUpdate x.OnDisable x.OnDestroy", Probe.Take());
            Assert.Null(go.GetComponent<Probe>());
            Assert.Same(second, go.GetComponent<UpdateProbe>());
            Assert.False(go.IsDestroyed);
        }

        [Fact]
        public void NeverActivatedObjectsGetNoDestroyCallback()
        {
            var go = Obj("sleeper");
            go.SetActive(false);
            var late = new GameObject("late");
            late.SetActive(false);
            late.AddComponent<Probe>();
            Probe.Events.Clear();
            GameObject.DestroyImmediate(late);
            GameObject.DestroyImmediate(go);
            // "sleeper" woke when its probe was added, so it gets OnDestroy, but no second
            // OnDisable as it was already disabled. "late" never woke and logs nothing.
            Assert.Equal("sleeper.OnDestroy", Probe.Take());
        }

        [Fact]
        public void InstanceIdsAreUniqueAndRestartAfterReset()
        {
            var a = new GameObject("a");
            var c = a.AddComponent<Probe>();
            var b = new GameObject("b");
            var ids = new[] { a.GetInstanceID(), a.transform.GetInstanceID(), c.GetInstanceID(), b.GetInstanceID() };
            Assert.Equal(ids.Length, ids.Distinct().Count());
            // Pairs each id with the next: they must rise strictly in creation order, with the
            // transform's id between its object's and the added component's.
            Assert.True(ids.Zip(ids.Skip(1)).All(p => p.First < p.Second));

            Engine.ResetForTests();
            // The reset tears the engine down, so it has to be initialised again before an object
            // is created. The first object then gets the same id as the first one above.
            Engine.Init(new HeadlessPlatform());
            Assert.Equal(ids[0], new GameObject("again").GetInstanceID());
        }
    }
}
