using System.Numerics;
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Keeps a world object at its designed distance from the top or bottom edge of what the world camera shows,
/// as <see cref="UIAnchor"/> does for the UI: in a window taller than the design the match's header stays at the
/// top and its controls at the bottom instead of floating towards the board. It moves the object by the change of
/// the band only, so the object's own motion (a punch, a shake) is kept.
/// </summary>
public class WorldAnchor : Component
{
    public UIAnchor.Side side = UIAnchor.Side.Top;

    float _applied;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>How far the view reaches past the design's height on each side, in world units (0 when it does not).</summary>
    public static float Band(Camera camera)
    {
        if (camera == null) return 0;
        float visibleHalf = Screen.height / MathF.Max(1e-6f, camera.pixelsPerUnit) / 2;
        return MathF.Max(0, visibleHalf - camera.orthographicSize);
    }

    public void Apply()
    {
        float band = Band(Camera.main);
        float offset = side == UIAnchor.Side.Bottom ? -band : side == UIAnchor.Side.Top ? band : 0;
        if (offset == _applied) return;
        transform.localPosition += new Vector3(0, offset - _applied, 0);
        _applied = offset;
    }
}
