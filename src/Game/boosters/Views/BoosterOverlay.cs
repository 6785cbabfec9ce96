using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Dims the board's surroundings while a booster is in progress. <see cref="End"/> plays its exit, after which
    /// it hides itself.
    /// </summary>
    public class BoosterOverlay : Component
    {
        public SpriteRenderer _shade;
        public float shownAlpha = 0.45f;
        public bool end;

        public void Show()
        {
            end = false;
            gameObject.SetActive(true);
            if (_shade == null) return;
            Tween.Kill(_shade);
            Tween.Fade(_shade, shownAlpha, 0.25f).SetTarget(_shade);
        }

        public void End()
        {
            end = true;
            if (_shade == null)
            {
                gameObject.SetActive(false);
                return;
            }
            Tween.Kill(_shade);
            Tween.Fade(_shade, 0f, 0.35f).SetTarget(_shade).OnComplete(() =>
            {
                if (end && IsAlive(gameObject)) gameObject.SetActive(false);
            });
        }
    }
}
