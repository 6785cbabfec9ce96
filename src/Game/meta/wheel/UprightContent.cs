using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Keeps a slice's picture and text the right way up while the wheel turns: once the slice's top faces more
    /// than a little below the horizontal it is turned half a turn, and back again once it faces up. The margin
    /// keeps a slice resting near the horizontal from flipping to and fro.
    /// </summary>
    public class UprightContent : Component
    {
        /// <summary>The content's own turn on its slice, before any flip.</summary>
        public float baseRotation;
        const float Margin = 10f;

        public bool Flipped { get; private set; }

        protected override void LateUpdate()
        {
            float parent = transform.parent != null ? transform.parent.rotation : 0f;
            float facing = Normalize(parent + baseRotation);
            float limit = Flipped ? 90f - Margin : 90f + Margin;
            Flipped = MathF.Abs(facing) > limit;
            transform.localRotation = baseRotation + (Flipped ? 180f : 0f);
        }

        /// <summary>An angle in degrees brought into (-180, 180].</summary>
        public static float Normalize(float degrees)
        {
            float a = degrees % 360f;
            if (a > 180f) a -= 360f;
            if (a <= -180f) a += 360f;
            return a;
        }
    }
}
