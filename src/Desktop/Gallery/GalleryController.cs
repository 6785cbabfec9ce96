/*
 * Keeps the built gallery moving. GalleryScene fills the public fields while it builds, and they
 * must be set by the time Start runs, because Start launches the coroutines and the gauge tween
 * that use them. Three coroutines loop without end, one centres the cards once, and Update turns
 * the ring and refreshes the text readouts. OnStartClicked is called by the Start button. WaveLine
 * is independent of all this and recomputes its line at each update.
 */
using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Desktop.Gallery
{
    /// <summary>Drives the gallery: the typewriter, the gauge, the punch, the animator trigger, the readout.</summary>
    internal sealed class GalleryController : Component
    {
        const string TypedText = "این متن حرف به حرف نوشته می‌شود…";
        static readonly Color[] IndicatorColors = { Color.FromHex("#ff8a3d"), Color.FromHex("#3ddc84"), Color.FromHex("#4aa8ff") };

        public UILabel typewriter, counter, gaugeLabel, animatorLabel, centreLabel, readout;
        public UISprite indicator;
        public UIProgressBar gauge;
        public ParticleSystem burst;
        public Transform punched;
        public Animator animator;
        public Utils.CircleGrid circle;
        public UICenterOnChild centre;
        int _clicks;

        protected override void Start()
        {
            StartRoutine(Typewriter());
            StartRoutine(Punches());
            StartRoutine(Triggers());
            StartRoutine(CentreCards());
            // Drives the bar and its text from the same value, so they cannot disagree. The cast
            // drops the fraction: 0.999 shows 99, and 100 appears at exactly 1.
            Tween.Value(0, 1, 3f, v =>
            {
                gauge.value = v;
                gaugeLabel.text = $"شارژ {(int)(v * 100)}٪";
            }).SetLoops(-1).SetEase(Ease.InOutQuad);
        }

        public void OnStartClicked()
        {
            _clicks++;
            counter.text = $"کلیک: {_clicks}";
            // The count has already gone up, so the first click takes colour 0; the fourth takes
            // it again.
            indicator.color = IndicatorColors[(_clicks - 1) % IndicatorColors.Length];
            Tween.PunchScale(counter.transform, 0.25f, 0.4f, 6);
            burst.Emit(28);
        }

        IEnumerator Typewriter()
        {
            // The game's typewriter reveals the logical text; the label shapes each prefix as it grows.
            var writer = typewriter.GetComponent<Utils.RTLTypeWriter>() ?? typewriter.gameObject.AddComponent<Utils.RTLTypeWriter>();
            // Off while the speeds are set and between rounds. The loop puts the full text back
            // before switching the writer on, then waits for its end flag and leaves the finished
            // line up for 1.6 s.
            writer.enabled = false;
            writer.minWriteSpeed = 0.04f;
            writer.maxWriteSpeed = 0.09f;
            while (true)
            {
                typewriter.text = TypedText;
                writer.enabled = true;
                yield return new WaitUntil(() => writer.end);
                yield return new WaitForSeconds(1.6f);
                writer.enabled = false;
            }
        }

        IEnumerator CentreCards()
        {
            yield return null; // the card grid lays itself out in its own first step
            // Integer division picks the middle card: with the seven cards the scene builds, index
            // 3.
            centre.CenterOn(centre.transform.GetChild(centre.transform.childCount / 2));
        }

        IEnumerator Punches()
        {
            while (true)
            {
                yield return new WaitForSeconds(1.5f);
                Tween.PunchScale(punched, 0.3f, 0.45f, 8);
            }
        }

        IEnumerator Triggers()
        {
            while (true)
            {
                yield return new WaitForSeconds(2f);
                // The name must match the trigger that GalleryScene adds to the animator's
                // controller.
                animator.SetTrigger("hey");
            }
        }

        protected override void Update()
        {
            // Scaled by deltaTime, so the ring turns at the same speed whatever the frame rate.
            circle.Distance += Time.deltaTime * 0.6f;
            animatorLabel.text = animator.CurrentState.name;
            readout.text = $"draw calls {Rendering.lastDrawCalls} · vertices {Rendering.lastVertexCount}";
        }
    }

    /// <summary>Animates the world line renderer as a travelling wave under the UI.</summary>
    internal sealed class WaveLine : Component
    {
        protected override void Update()
        {
            var line = GetComponent<LineRenderer>();
            var pts = new List<Vector3>();
            float t = (float)Time.time;
            // Inclusive, so 61 points make 60 segments from x = -3.8 to 3.8. That is wider than
            // the ±3.6 units of a 9:16 view 12.8 units high, so the ends lie off screen.
            for (int i = 0; i <= 60; i++)
            {
                float x = -3.8f + i * 7.6f / 60;
                // Two sines of different length move in opposite directions: the large one goes
                // left because time is added, the small one right because it is subtracted.
                // Together they stay within 0.17 of y = -2.55.
                pts.Add(new Vector3(x, -2.55f + 0.12f * MathF.Sin(x * 1.7f + t * 2.2f) + 0.05f * MathF.Sin(x * 5 - t * 3), 0));
            }
            line.SetPositions(pts);
        }
    }
}
