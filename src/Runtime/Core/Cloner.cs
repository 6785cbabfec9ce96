/*
 * Copies a subtree in two passes. CopyStructure builds the new objects and components and records
 * each source with its copy in map; Instantiate then walks map and has CopyFields fill the
 * components, so a reference finds its copy wherever in the subtree it points. CopyValue remaps,
 * copies or shares each value, recursing through CopyFields and CopyCollection for nested data.
 * The copy joins the world and is activated last, so its callbacks see finished fields.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Deep copies of object subtrees for <see cref="GameObject.Instantiate(GameObject, Transform)"/>.
    /// Every instance field of each component (from its own type up to, not including, the runtime's base)
    /// is copied. References to objects, components or transforms of the copied subtree are remapped to
    /// their copies; arrays and List&lt;T&gt; fields are copied (so each copy owns its own list) with their
    /// elements remapped; delegates whose target is in the subtree are rebound to the copy; classes of the
    /// game marked [Serializable] are copied member by member the same way; dictionaries, sets, queues and
    /// stacks are copied too, and references inside the game's structs are remapped. Fields marked [NonSerialized] are not copied: the copy keeps the value its
    /// constructor gave them (use it for run-time state). Everything else is shared.
    /// </summary>
    internal static class Cloner
    {
        /// <summary>
        /// A null parent makes the copy a scene root. A caller that passes map gets the
        /// source-to-copy pairs back in it; it should start empty, because the field pass visits
        /// each pair it holds.
        /// </summary>
        internal static GameObject Instantiate(GameObject original, Transform parent, Vector3? localPosition = null,
            Dictionary<RuntimeObject, RuntimeObject> map = null)
        {
            if (!RuntimeObject.IsAlive(original)) throw new ArgumentException("cannot copy a destroyed or missing object", nameof(original));
            if (parent != null && !RuntimeObject.IsAlive(parent)) throw new ArgumentException("parent has been destroyed", nameof(parent));
            map ??= new Dictionary<RuntimeObject, RuntimeObject>(ReferenceEqualityComparer.Instance);

            var copy = CopyStructure(original, map);
            var copied = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            // Transforms are left out because CopyStructure has already set their values and
            // links.
            foreach (var (src, dst) in map)
                if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map, copied);

            if (localPosition.HasValue) copy.transform.localPosition = localPosition.Value;
            // Land the copy; it wakes through the ordinary activation cascade.
            copy._isTemplate = false;
            if (parent != null) copy.transform.AttachTo(parent, parent._children.Count);
            else World.AddRoot(copy, World.SceneRoots);
            World.Touch();
            bool parentActive = parent == null || parent.gameObject._activeInHierarchy;
            World.RefreshActive(copy, parentActive);
            return copy;
        }

        /// <summary>
        /// Works depth first and leaves component fields at their constructor values for the later
        /// pass. Destroyed components and children never enter map, so a reference to one keeps
        /// pointing at the original.
        /// </summary>
        static GameObject CopyStructure(GameObject src, Dictionary<RuntimeObject, RuntimeObject> map)
        {
            var dst = GameObject.CreateDetached(src.name);
            dst.tag = src.tag;
            dst.layer = src.layer;
            dst._activeSelf = src._activeSelf;
            var st = src.transform;
            var dt = dst.transform;
            dt.localPosition = st.localPosition;
            dt.localRotation = st.localRotation;
            dt.localScale = st.localScale;
            map[src] = dst;
            map[st] = dt;
            // Slot 0 is the transform, which dst already has and which is copied above.
            for (int i = 1; i < src._components.Count; i++)
            {
                var c = src._components[i];
                if (c._destroyed) continue;
                // Runs the parameterless constructor, public or not, which gives [NonSerialized]
                // fields their values. A component type without one makes the whole copy throw.
                var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true);
                // Copied by hand because the field pass stops below Component, where _enabled is
                // declared.
                cc._enabled = c._enabled;
                dst.AddComponentDetached(cc);
                map[c] = cc;
            }
            foreach (var child in st._children)
            {
                if (child._destroyed) continue;
                var childCopy = CopyStructure(child.gameObject, map);
                childCopy._isTemplate = false;
                // Using the current child count as index keeps sibling order and closes gaps: for
                // children A, B (destroyed) and C, A goes in at 0 and C at 1.
                childCopy.transform.AttachTo(dt, dt._children.Count);
            }
            return dst;
        }

        /// <summary>
        /// Keyed by type alone, without stopAt. That holds because callers pass typeof(Component)
        /// for component types and typeof(object) for the rest, so one type never needs two lists.
        /// </summary>
        static readonly Dictionary<Type, FieldInfo[]> _fields = new();

        static FieldInfo[] FieldsOf(Type t, Type stopAt)
        {
            if (_fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Climbs one base type at a time, since GetFields on a derived type does not return
            // the private fields of its bases.
            for (var x = t; x != null && x != stopAt && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if ((fi.Attributes & FieldAttributes.NotSerialized) == 0) list.Add(fi);
            f = list.ToArray();
            _fields[t] = f;
            return f;
        }

        /// <summary>
        /// Both objects must have the same runtime type. Stopping below Component leaves engine
        /// state such as _gameObject, _awoken and _started as the copy's own.
        /// </summary>
        static void CopyFields(object src, object dst, Dictionary<RuntimeObject, RuntimeObject> map, Dictionary<object, object> copied)
        {
            var stop = src is Component ? typeof(Component) : typeof(object);
            foreach (var fi in FieldsOf(src.GetType(), stop))
                fi.SetValue(dst, CopyValue(fi.GetValue(src), fi.FieldType, map, copied));
        }

        /// <summary>
        /// Runtime objects are tested before the general cases, so one outside the subtree is kept
        /// as it is and never duplicated. A value that matches no case is shared with the original.
        /// </summary>
        static object CopyValue(object v, Type declared, Dictionary<RuntimeObject, RuntimeObject> map, Dictionary<object, object> copied)
        {
            switch (v)
            {
                case null: return null;
                case string: return v;
                case RuntimeObject ro: return map.TryGetValue(ro, out var m) ? m : ro;
                case Delegate d: return Rebind(d, map);
            }
            var t = v.GetType();
            if (t.IsValueType)
            {
                // v is a fresh box: remap the references a game struct carries inside it.
                if (StructHasReferences(t))
                    foreach (var fi in FieldsOf(t, typeof(object)))
                        fi.SetValue(v, CopyValue(fi.GetValue(v), fi.FieldType, map, copied));
                return v;
            }
            if (t.IsPointer) return v;
            // Containers are entered in copied before their contents are visited. A list that
            // holds itself therefore ends here instead of recursing forever, and two fields
            // sharing one list share one new list in the copy.
            if (copied.TryGetValue(v, out var done)) return done;
            if (v is Array arr && arr.Rank == 1)
            {
                var et = t.GetElementType();
                if (et.IsPrimitive || et.IsEnum)
                {
                    var same = (Array)arr.Clone();
                    copied[v] = same;
                    return same;
                }
                var na = Array.CreateInstance(et, arr.Length);
                copied[v] = na;
                for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map, copied), i);
                return na;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var src = (IList)v;
                var et = t.GetGenericArguments()[0];
                var nl = (IList)Activator.CreateInstance(t, src.Count);
                copied[v] = nl;
                foreach (var item in src) nl.Add(CopyValue(item, et, map, copied));
                return nl;
            }
            // Null means the type is not in CopiedCollections, so it goes on to the record test.
            if (t.IsGenericType && CopyCollection(v, t, map, copied) is { } coll) return coll;
            if (IsCopyableRecord(t))
            {
                // A class with no parameterless constructor is created without running any, which
                // leaves its [NonSerialized] fields zero or null.
                object nr;
                try { nr = Activator.CreateInstance(t, nonPublic: true); }
                catch (MissingMethodException) { nr = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t); }
                copied[v] = nr;
                CopyFields(v, nr, map, copied);
                return nr;
            }
            return v;
        }

#pragma warning disable SYSLIB0050 // the [Serializable] flag is only read, as the marker of copyable data records
        /// <summary>
        /// System classes are shared even when they carry the flag. A class in the global namespace
        /// has a null Namespace and still qualifies.
        /// </summary>
        static bool IsCopyableRecord(Type t) =>
            t.IsClass && (t.Attributes & TypeAttributes.Serializable) != 0 && !typeof(RuntimeObject).IsAssignableFrom(t)
            && t.Assembly != typeof(object).Assembly && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
#pragma warning restore SYSLIB0050

        static readonly Dictionary<Type, bool> _structRefs = new();

        /// <summary>
        /// Tells whether a struct is worth walking. One with a Transform field gives true; one
        /// holding only floats and strings gives false, as strings are shared anyway.
        /// </summary>
        static bool StructHasReferences(Type t)
        {
            if (t.IsPrimitive || t.IsEnum || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
            if (_structRefs.TryGetValue(t, out var has)) return has;
            _structRefs[t] = false; // a struct cannot contain itself; this only guards odd generic shapes
            has = false;
            foreach (var fi in FieldsOf(t, typeof(object)))
            {
                var ft = fi.FieldType;
                if (ft.IsValueType ? StructHasReferences(ft) : ft != typeof(string)) { has = true; break; }
            }
            _structRefs[t] = has;
            return has;
        }

        /// <summary>
        /// A new entry needs a constructor taking its Comparer, or a parameterless one if it has
        /// none, and an insert method that CopyCollection can find.
        /// </summary>
        static readonly HashSet<Type> CopiedCollections = new()
        {
            typeof(Dictionary<,>), typeof(SortedDictionary<,>), typeof(HashSet<>), typeof(SortedSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
        };

        static object CopyCollection(object v, Type t, Dictionary<RuntimeObject, RuntimeObject> map, Dictionary<object, object> copied)
        {
            var def = t.GetGenericTypeDefinition();
            if (!CopiedCollections.Contains(def)) return null;
            var args = t.GetGenericArguments();
            // The comparer is passed on, so a case-insensitive set still ignores case. Queue,
            // Stack and LinkedList have no such property and take the plain constructor.
            var comparer = t.GetProperty("Comparer")?.GetValue(v);
            object result = comparer != null ? Activator.CreateInstance(t, comparer) : Activator.CreateInstance(t);
            copied[v] = result;
            if (v is IDictionary dict)
            {
                var target = (IDictionary)result;
                foreach (DictionaryEntry e in dict)
                    target[CopyValue(e.Key, args[0], map, copied)] = CopyValue(e.Value, args[1], map, copied);
                return result;
            }
            var items = ((IEnumerable)v).Cast<object>().Select(x => CopyValue(x, args[0], map, copied)).ToList();
            // Enumerating a stack gives the top first: pushes of 1, 2, 3 come out as 3, 2, 1 and
            // are turned back so that 3 ends on top again.
            if (def == typeof(Stack<>)) items.Reverse(); // pushed back bottom first
            var add = def == typeof(Queue<>) ? t.GetMethod("Enqueue")
                : def == typeof(Stack<>) ? t.GetMethod("Push")
                : def == typeof(LinkedList<>) ? t.GetMethod("AddLast", new[] { args[0] })
                : t.GetMethod("Add", new[] { args[0] });
            foreach (var item in items) add.Invoke(result, new[] { item });
            return result;
        }

        /// <summary>
        /// Returns the same delegate when no handler targets a copied object. Otherwise the
        /// invocation list is rebuilt in order, and handlers with other targets, static ones
        /// included, are kept unchanged.
        /// </summary>
        static Delegate Rebind(Delegate d, Dictionary<RuntimeObject, RuntimeObject> map)
        {
            var parts = d.GetInvocationList();
            bool any = false;
            foreach (var p in parts)
                if (p.Target is RuntimeObject ro && map.ContainsKey(ro)) { any = true; break; }
            if (!any) return d;
            Delegate result = null;
            foreach (var p in parts)
            {
                var part = p.Target is RuntimeObject ro && map.TryGetValue(ro, out var m)
                    ? Delegate.CreateDelegate(d.GetType(), m, p.Method)
                    : p;
                result = Delegate.Combine(result, part);
            }
            return result;
        }
    }
}
