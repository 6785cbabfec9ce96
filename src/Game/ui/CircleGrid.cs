using System.Numerics;
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Lays its children out evenly on a circle, each turned to face outwards, and turns the whole ring by
/// <see cref="Distance"/> (radians). The radius follows the camera's aspect relative to a reference aspect.
/// </summary>
public class CircleGrid : Component
{
    public float _radius = 1;
    public float _distance;
    public Transform _rotateGo;
    public float _fixAspect = 9f / 16f;
    public Camera _camera;
    public float _ratio;

    public float Distance
    {
        get => _distance;
        set => _distance = value;
    }

    protected override void Update() => Arrange();

    public void Arrange()
    {
        int n = transform.childCount;
        if (n == 0) return;
        var camera = _camera != null ? _camera : Camera.main;
        float aspect = camera != null ? camera.aspect : Screen.width / (float)Screen.height;
        float radius = _radius * (aspect / _fixAspect);
        Vector3 centre = transform.position;
        float turnDegrees = _distance * 180f / MathF.PI;
        for (int i = 0; i < n; i++)
        {
            float angle = 2 * MathF.PI * i / n + _distance;
            var child = transform.GetChild(i);
            child.position = centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * radius;
            child.rotation = i * 360f / n + turnDegrees;
        }
        if (_rotateGo != null) _rotateGo.rotation = turnDegrees;
    }
}
