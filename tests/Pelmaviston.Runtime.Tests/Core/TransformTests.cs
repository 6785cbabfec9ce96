/*
 * Checks that local and world values agree through a chain of parents, and that lookup and sibling
 * order follow the hierarchy. A point is scaled, then rotated, then moved by the parent's
 * position, and the tests verify this both ways as well as after changes further up. Expected
 * values are worked out by hand and compared within a small distance where rotation brings
 * rounding.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Core
{
    public class TransformTests : EngineTest
    {
        static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
            Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

        /// <summary>
        /// In the fourth row (1, 1) is scaled to (2, 2), turned by 180 degrees to (-2, -2) and
        /// moved by (3, 4) to (1, 2). In the last, (1, 1, 1) becomes (2, 3, 2), then (3, -2, 2),
        /// then (3, -2, 3): rotation leaves z alone.
        /// </summary>
        public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> PointCases => new()
        {
            // parent position, parent rotation (deg), parent scale, local point, world point
            { new Vector3(0, 0, 0), 0, Vector3.One, new Vector3(1, 2, 0), new Vector3(1, 2, 0) },
            { new Vector3(10, -5, 0), 0, Vector3.One, new Vector3(1, 2, 0), new Vector3(11, -3, 0) },
            { new Vector3(0, 0, 0), 90, Vector3.One, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
            { new Vector3(3, 4, 0), 180, new Vector3(2, 2, 1), new Vector3(1, 1, 0), new Vector3(1, 2, 0) },
            { new Vector3(0, 0, 1), -90, new Vector3(2, 3, 2), new Vector3(1, 1, 1), new Vector3(3, -2, 3) },
        };

        [Theory]
        [MemberData(nameof(PointCases))]
        public void PointsComposeThroughTheParent(Vector3 pos, float rot, Vector3 scale, Vector3 local, Vector3 world)
        {
            var parent = new GameObject("p").transform;
            parent.localPosition = pos;
            parent.localRotation = rot;
            parent.localScale = scale;
            Near(world, parent.TransformPoint(local));
            Near(local, parent.InverseTransformPoint(world));

            var child = new GameObject("c", parent).transform;
            child.localPosition = local;
            Near(world, child.position);
            // Setting the world position has to store a matching local one, undoing the parent's
            // rotation and uneven scale.
            child.position = world + new Vector3(1, 0, 0);
            Near(world + new Vector3(1, 0, 0), child.position);
        }

        [Fact]
        public void WorldValuesFollowChangesAboveAndReparenting()
        {
            var a = new GameObject("a").transform;
            var b = new GameObject("b", a).transform;
            var c = new GameObject("c", b).transform;
            b.localPosition = new Vector3(1, 0, 0);
            c.localPosition = new Vector3(1, 0, 0);
            // Reading c before its ancestor changes matters: a world value kept from here would
            // show up as stale below.
            Near(new Vector3(2, 0, 0), c.position);
            a.localRotation = 90;
            a.localScale = new Vector3(2, 2, 1);
            Near(new Vector3(0, 4, 0), c.position);
            Assert.Equal(90f, c.rotation);
            Assert.Equal(new Vector3(2, 2, 1), c.lossyScale);

            // With no parent, local and world are the same, so the former world values must turn
            // up as local ones.
            c.SetParent(null, worldPositionStays: true);
            Near(new Vector3(0, 4, 0), c.position);
            Assert.Equal(90f, c.localRotation);
            Assert.Equal(new Vector3(2, 2, 1), c.localScale);

            c.SetParent(b); // keeps local values
            Assert.Equal(new Vector3(0, 4, 0), c.localPosition);
            Assert.Equal(b, c.parent);
            // c sits below a through b, so this move would close a loop.
            Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        }

        [Fact]
        public void FindAndSiblingOrder()
        {
            var root = new GameObject("root").transform;
            var x = new GameObject("x", root).transform;
            var y = new GameObject("y", root).transform;
            var z = new GameObject("z", y).transform;
            Assert.Same(z, root.Find("y/z"));
            Assert.Same(x, root.Find("x"));
            // Transform.Find matches direct children for each path part, so the grandchild z needs
            // y/z, while GameObject.Find reaches it by bare name.
            Assert.Null(root.Find("z"));
            Assert.Null(root.Find("y/q"));
            y.SetAsFirstSibling();
            Assert.Equal(new[] { y, x }, root.Children);
            Assert.Equal(1, x.GetSiblingIndex());
            Assert.Same(z.gameObject, GameObject.Find("root/y/z"));
            Assert.Same(z.gameObject, GameObject.Find("z"));
        }
    }
}
