using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Fits the world camera to the screen's shape: taller screens see more of the board's width. The curve was
/// fitted on common phone ratios; the size never drops below 1.
/// </summary>
public class ResCamera : Component
{
    private Camera _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (_camera == null) _camera = GetComponent<Camera>();
        if (_camera == null) return;
        _camera.orthographicSize = SizeFor(Screen.width / (double)Screen.height);
    }

    /// <summary>The orthographic size for a width ÷ height ratio, raised to the next hundredth.</summary>
    public static float SizeFor(double ratio)
    {
        double s = 0.4522 * ratio * ratio - 2.152 * ratio + 3.3964;
        // The small allowance keeps a value that is a whole hundredth in decimal from going up by rounding noise.
        double raised = Math.Ceiling(s * 100 - 1e-9) / 100;
        return (float)Math.Max(1, raised);
    }
}
