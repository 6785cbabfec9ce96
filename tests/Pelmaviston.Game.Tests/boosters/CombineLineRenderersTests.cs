using System.Numerics;
using Pelmaviston.Runtime;

/// <summary>Baked lines draw exactly where the line renderers drew, as one mesh, with the lines hidden.</summary>
public class CombineLineRenderersTests : BoardEngineTest
{
    static List<Vector2> Frame()
    {
        var list = new DrawList();
        Rendering.BuildFrame(list);
        return list.Vertices.ToArray().Select(v => new Vector2(MathF.Round(v.position.X, 2), MathF.Round(v.position.Y, 2))).ToList();
    }

    [Fact]
    public void BakedMeshDrawsTheSameStripsAsTheLinesItHides()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        new GameObject("camera").AddComponent<Camera>();

        // A bent world-space line with a width ramp, and a local-space line on a moved, turned, scaled object.
        var a = new GameObject("a").AddComponent<LineRenderer>();
        a.SetPositions(new[] { new Vector3(-2, 0, 0), new Vector3(0, 1, 0), new Vector3(2, -1, 0) });
        a.startWidth = 0.2f;
        a.endWidth = 0.5f;
        var holder = new GameObject("b");
        holder.transform.localPosition = new Vector3(1, 2, 0);
        holder.transform.localRotation = 30f;
        holder.transform.localScale = new Vector3(2, 2, 1);
        var b = holder.AddComponent<LineRenderer>();
        b.useWorldSpace = false;
        b.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) });

        var combiner = new GameObject("combined");
        combiner.transform.localPosition = new Vector3(-1, 0.5f, 0);
        combiner.SetActive(false);
        var combine = combiner.AddComponent<CombineLineRenderers>();
        combine._lineRenderers = new[] { a, b };

        Engine.Step();
        var before = Frame();
        Assert.Equal(6 * 3, before.Count); // two segments and one, two triangles each

        combiner.SetActive(true);
        Engine.Step();
        Assert.False(a.enabled);
        Assert.False(b.enabled);
        Assert.Equal(6, combine.Mesh.TriangleCount);
        Assert.Equal(before, Frame());
    }
}
