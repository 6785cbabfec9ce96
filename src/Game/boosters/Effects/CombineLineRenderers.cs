using System.Numerics;
using Pelmaviston.Runtime;

/// <summary>A texture and tint drawn over a baked mesh.</summary>
public class LineMaterial
{
    public Texture mainTexture;
    public Color color = Color.white;
    public bool additive;
}

/// <summary>Triangles with texture coordinates and colours, in the space of the object that holds them.</summary>
public sealed class LineMesh
{
    public readonly List<Vector3> vertices = new List<Vector3>();
    public readonly List<Vector2> uv = new List<Vector2>();
    public readonly List<Color> colors = new List<Color>();

    public int TriangleCount => vertices.Count / 3;

    void Add(Vector3 v, Vector2 t, Color c)
    {
        vertices.Add(v);
        uv.Add(t);
        colors.Add(c);
    }

    /// <summary>
    /// The strip a line renderer draws, as world-space triangles: the same mitred corners, widths and colours
    /// along the line, two triangles per segment.
    /// </summary>
    public static LineMesh Bake(LineRenderer line)
    {
        var mesh = new LineMesh();
        int count = line.BuildStrip(out var left, out var right, out var along, out float total);
        if (count == 0) return mesh;
        // A line in its own space is placed by its object, as the renderer draws it.
        Vector3 World(Vector2 p) => line.useWorldSpace ? new Vector3(p.X, p.Y, 0) : line.transform.TransformPoint(new Vector3(p.X, p.Y, 0));
        for (int i = 0; i < count - 1; i++)
        {
            var c0 = line.ColorAt(along[i] / total);
            var c1 = line.ColorAt(along[i + 1] / total);
            float u0 = along[i] / total, u1 = along[i + 1] / total;
            mesh.Add(World(left[i]), new Vector2(u0, 0), c0);
            mesh.Add(World(left[i + 1]), new Vector2(u1, 0), c1);
            mesh.Add(World(right[i + 1]), new Vector2(u1, 1), c1);
            mesh.Add(World(left[i]), new Vector2(u0, 0), c0);
            mesh.Add(World(right[i + 1]), new Vector2(u1, 1), c1);
            mesh.Add(World(right[i]), new Vector2(u0, 1), c0);
        }
        return mesh;
    }

    /// <summary>World-space meshes joined into one, in the space of <paramref name="owner"/>.</summary>
    public static LineMesh Combine(IEnumerable<LineMesh> worldMeshes, Transform owner)
    {
        var mesh = new LineMesh();
        foreach (var m in worldMeshes)
            for (int i = 0; i < m.vertices.Count; i++)
                mesh.Add(owner.InverseTransformPoint(m.vertices[i]), m.uv[i], m.colors[i]);
        return mesh;
    }
}

/// <summary>Draws a baked mesh on its object with one material.</summary>
public class LineMeshRenderer : Renderer
{
    public LineMesh mesh;
    public LineMaterial material;

    protected override void Draw(DrawContext ctx)
    {
        if (mesh == null || mesh.vertices.Count < 3) return;
        var tex = material?.mainTexture;
        var tint = material?.color ?? Color.white;
        bool additive = material?.additive ?? false;
        bool was = ctx.list.Additive;
        ctx.list.Additive = additive;
        for (int i = 0; i + 2 < mesh.vertices.Count; i += 3)
        {
            ctx.Triangle(tex,
                P(mesh.vertices[i]), mesh.uv[i], mesh.colors[i] * tint,
                P(mesh.vertices[i + 1]), mesh.uv[i + 1], mesh.colors[i + 1] * tint,
                P(mesh.vertices[i + 2]), mesh.uv[i + 2], mesh.colors[i + 2] * tint);
        }
        ctx.list.Additive = was;
    }

    static Vector2 P(Vector3 v) => new Vector2(v.X, v.Y);

    public override Rect bounds
    {
        get
        {
            if (mesh == null || mesh.vertices.Count == 0) return base.bounds;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in mesh.vertices)
            {
                var w = transform.TransformPoint(v);
                x0 = MathF.Min(x0, w.X); y0 = MathF.Min(y0, w.Y);
                x1 = MathF.Max(x1, w.X); y1 = MathF.Max(y1, w.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>
/// Bakes a set of line renderers into one mesh on its own object when started: the lines are hidden and drawn
/// as that one mesh with one material, one batch instead of one per line.
/// </summary>
public class CombineLineRenderers : Component
{
    public LineRenderer[] _lineRenderers = new LineRenderer[0];
    public LineMaterial _material = new LineMaterial();

    public LineMesh Mesh { get; private set; }

    protected override void Start()
    {
        var baked = new List<LineMesh>();
        foreach (var line in _lineRenderers)
        {
            if (line == null || !IsAlive(line)) continue;
            baked.Add(LineMesh.Bake(line));
            line.enabled = false;
        }
        Mesh = LineMesh.Combine(baked, transform);
        var renderer = GetComponent<LineMeshRenderer>() ?? gameObject.AddComponent<LineMeshRenderer>();
        renderer.mesh = Mesh;
        renderer.material = _material;
        if (_lineRenderers.Length > 0 && _lineRenderers[0] != null && IsAlive(_lineRenderers[0]))
        {
            renderer.sortingLayer = _lineRenderers[0].sortingLayer;
            renderer.sortingOrder = _lineRenderers[0].sortingOrder;
        }
        renderer.enabled = true;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
    }
}
