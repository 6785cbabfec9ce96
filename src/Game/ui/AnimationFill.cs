using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Lets an animation drive a sprite's fill: the animation writes <see cref="fillAmount"/>, and after
/// the animators have run each frame it is copied into the sprite.</summary>
public class AnimationFill : Component
{
    public UISprite _widget;
    public float fillAmount = 1;

    protected override void OnEnable() => _widget = GetComponent<UISprite>();

    // LateUpdate runs after the step's animators.
    protected override void LateUpdate()
    {
        if (_widget != null) _widget.fillAmount = fillAmount;
    }
}
