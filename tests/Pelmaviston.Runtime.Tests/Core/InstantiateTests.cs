/*
 * Checks what Instantiate copies, what it redirects and what it shares. References to objects
 * inside the copied tree must point at their counterparts in the new tree, while references to
 * things outside it stay as they are. MakeTemplate builds a dormant tree with many kinds of
 * reference for the first two tests; the later ones copy live objects to cover structs, keyed
 * collections, non-serialized fields and local state. Most checks compare identity, since a
 * wrongly shared object would hold equal values.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Core
{
    public class InstantiateTests : EngineTest
    {
        /// <summary>
        /// A plain class rather than a component, held by reference, so it shows that nested data
        /// is duplicated and that its Transform field is redirected too.
        /// </summary>
        [Serializable]
        public class Slot
        {
            public Transform anchor;
            public int count;
        }

        /// <summary>
        /// Holds one field for each way a reference can be stored: direct, in an array, in a list,
        /// inside a nested object and as a delegate's target.
        /// </summary>
        public class Piece : Component
        {
            public int hits;
            public GameObject self;
            public Transform childTransform;
            public Marker childMarker;
            public Marker[] markers;
            public List<GameObject> objects = new();
            public GameObject outside;
            public Slot slot;
            public Sprite art;
            public Action onHit;
            public int awakes;
            /// <summary>
            /// Readonly, so a field initialiser fills it. The tests check that a copy still gets a
            /// list of its own.
            /// </summary>
            public readonly List<int> history = new();
            public void Hit() => hits++;
            protected internal override void Awake() => awakes++;
        }

        public class Marker : Component
        {
            /// <summary>
            /// Points back up to the parent's component, which makes a cycle with Piece.childMarker
            /// that copying has to survive.
            /// </summary>
            public Piece owner;
        }

        /// <summary>
        /// Kept in fields by MakeTemplate so that a test can compare the copy's references with
        /// these exact instances.
        /// </summary>
        GameObject _outside;
        Sprite _art;

        GameObject MakeTemplate()
        {
            _outside = new GameObject("outside");
            _art = new Sprite { name = "art" };
            // A template never becomes active, so components added to it are not woken. That is
            // why its awakes count stays at 0.
            var t = GameObject.CreateTemplate("piece");
            var p = t.AddComponent<Piece>();
            var child = new GameObject("child", t.transform);
            child.transform.localPosition = new Vector3(0, 1, 0);
            var m = child.AddComponent<Marker>();
            m.owner = p;
            p.self = t;
            p.childTransform = child.transform;
            p.childMarker = m;
            // The null element checks that empty slots keep their position.
            p.markers = new[] { m, null };
            // One list mixes an inner and an outer object, so the choice to redirect or share must
            // be made per element.
            p.objects.Add(child);
            p.objects.Add(_outside);
            p.outside = _outside;
            p.slot = new Slot { anchor = child.transform, count = 2 };
            p.art = _art;
            // The delegate is bound to this instance. In a copy its target has to change, or
            // calling it would raise the template's hits.
            p.onHit = p.Hit;
            p.hits = 5;
            return t;
        }

        [Fact]
        public void ReferencesIntoTheCopyAreRemappedOthersShared()
        {
            var template = MakeTemplate();
            var container = new GameObject("board").transform;
            var copy = GameObject.Instantiate(template, container);
            var p = copy.GetComponent<Piece>();
            var child = copy.transform.Find("child");

            Assert.NotSame(template, copy);
            Assert.Same(container, copy.transform.parent);
            Assert.Equal("piece", copy.name);
            Assert.Same(copy, p.self);
            Assert.Same(child, p.childTransform);
            Assert.Same(child.GetComponent<Marker>(), p.childMarker);
            Assert.Same(p, p.childMarker.owner);
            Assert.Same(p.childMarker, p.markers[0]);
            Assert.Null(p.markers[1]);
            // The child entry is redirected, the outside entry is the same object, and their order
            // is kept.
            Assert.Equal(new[] { child.gameObject, _outside }, p.objects);
            Assert.Same(_outside, p.outside);
            Assert.Same(child, p.slot.anchor);
            Assert.Same(_art, p.art);
            Assert.Equal(new Vector3(0, 1, 0), child.localPosition);
            Assert.Equal(5, p.hits);

            // The copied delegate calls the copy.
            p.onHit();
            Assert.Equal(6, p.hits);
            Assert.Equal(5, template.GetComponent<Piece>().hits);
        }

        [Fact]
        public void EachCopyOwnsItsStateAndWakesWhileTheTemplateNeverDoes()
        {
            var template = MakeTemplate();
            var a = GameObject.Instantiate(template).GetComponent<Piece>();
            var b = GameObject.Instantiate(template).GetComponent<Piece>();
            var tp = template.GetComponent<Piece>();

            // Changes one copy through each container, then looks at the other copy and the
            // template. A shared list, array or Slot would show up there.
            a.objects.Add(null);
            a.markers[1] = a.childMarker;
            a.slot.count = 9;
            a.history.Add(1);
            Assert.Equal(2, b.objects.Count);
            Assert.Null(b.markers[1]);
            Assert.Equal(2, b.slot.count);
            Assert.Empty(b.history);
            Assert.Equal(2, tp.objects.Count);
            Assert.Empty(tp.history);

            Assert.Equal(1, a.awakes);
            Assert.Equal(0, tp.awakes);
            Assert.False(template.activeInHierarchy);
            Assert.True(a.gameObject.activeInHierarchy);
            Engine.RunSteps(2);
            Assert.Equal(0, tp.awakes);
            // Passes when the search finds nothing or a marker owned by a copy. It yields a
            // non-null value, and fails, only if the marker found belongs to the template.
            Assert.Null(GameObject.FindFirst<Marker>()?.owner == tp ? tp : null);
        }

        /// <summary>
        /// A value type holding a reference: copying its bits alone would leave "to" pointing into
        /// the source tree.
        /// </summary>
        public struct Link
        {
            public Transform to;
            public int weight;
        }

        public class Cache : Component
        {
            public Link link;
            public List<Link> links = new();
            public Dictionary<string, Transform> byName = new();
            public HashSet<GameObject> seen = new();
            [NonSerialized] public int runtimeCounter;
            /// <summary>
            /// Not copied, but the initialiser still runs for the new component, so a copy starts
            /// with 42 rather than null or the source's values.
            /// </summary>
            [NonSerialized] public List<int> runtimeList = new() { 42 };
        }

        [Fact]
        public void CollectionsAreCopiedAndRunTimeFieldsStartAfresh()
        {
            var live = new GameObject("live");
            var kid = new GameObject("kid", live.transform);
            var c = live.AddComponent<Cache>();
            c.byName["kid"] = kid.transform;
            _outside = new GameObject("outside");
            c.byName["outside"] = _outside.transform;
            c.seen.Add(kid);
            c.link = new Link { to = kid.transform, weight = 3 };
            c.links.Add(new Link { to = kid.transform, weight = 4 });
            c.links.Add(new Link { to = _outside.transform, weight = 5 });
            c.runtimeCounter = 9;
            // The source list is now 42, 1 and its counter 9; the copy must show 42 alone and 0.
            c.runtimeList.Add(1);

            var copy = GameObject.Instantiate(live).GetComponent<Cache>();
            // Dictionary values are redirected under unchanged keys.
            Assert.Same(copy.transform.Find("kid"), copy.byName["kid"]);
            Assert.Same(_outside.transform, copy.byName["outside"]);
            Assert.Contains(copy.transform.Find("kid").gameObject, copy.seen);
            Assert.Same(copy.transform.Find("kid"), copy.link.to);
            Assert.Equal(3, copy.link.weight);
            Assert.Equal(new[] { copy.transform.Find("kid"), _outside.transform }, copy.links.Select(l => l.to));
            Assert.Same(kid.transform, c.link.to);
            // Removing from the copy shows that the dictionary itself is separate, not just its
            // values.
            copy.byName.Remove("kid");
            Assert.True(c.byName.ContainsKey("kid"));
            Assert.Equal(0, copy.runtimeCounter);
            Assert.Equal(new[] { 42 }, copy.runtimeList);
        }

        [Fact]
        public void CopyingALiveSubtreeKeepsItsActiveStateAndLocalValues()
        {
            var live = new GameObject("live");
            live.transform.localPosition = new Vector3(2, 3, 0);
            live.transform.localRotation = 45;
            var kid = new GameObject("kid", live.transform);
            // Switched off by its own flag under an active parent, so the copy must keep
            // activeSelf rather than work it out from the parent.
            kid.SetActive(false);
            kid.AddComponent<Marker>();
            var copy = GameObject.Instantiate(live);
            Assert.Equal(new Vector3(2, 3, 0), copy.transform.localPosition);
            Assert.Equal(45, copy.transform.localRotation);
            var kidCopy = copy.transform.Find("kid").gameObject;
            Assert.False(kidCopy.activeSelf);
            Assert.NotNull(kidCopy.GetComponent<Marker>());

            // Given a component, Instantiate copies the object that carries it and returns the
            // matching component of the copy, here under the given parent.
            var typed = GameObject.Instantiate(kid.GetComponent<Marker>(), copy.transform);
            Assert.Same(copy.transform, typed.transform.parent);
        }
    }
}
