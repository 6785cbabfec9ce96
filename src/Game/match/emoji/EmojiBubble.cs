using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// A speech bubble by one player's card that shows a sent emoji, its picture and its text, long enough to be
    /// read: it pops in, stays, and fades out. A newer emoji from the same player takes the bubble over.
    /// </summary>
    public class EmojiBubble : Component
    {
        public UIPanel _panel;
        public UITexture _picture;
        public ITextTarget _label;

        public const float HoldSeconds = 2.6f;
        const float PopSeconds = 0.22f, FadeSeconds = 0.35f;

        /// <summary>Where the emoji's picture comes from; the asset cache unless a test says otherwise.</summary>
        public Func<string, Action<Texture>, IEnumerator> loadPicture;

        Routine _showing;
        public Emoji Shown { get; private set; }
        public bool IsShown => gameObject.activeSelf;

        public void Show(Emoji emoji)
        {
            if (emoji == null) return;
            Shown = emoji;
            if (_label != null) _label.text = Localization.Get(emoji.name);
            if (_picture != null) _picture.mainTexture = null;
            gameObject.SetActive(true);
            if (_showing != null) StopRoutine(_showing);
            _showing = StartRoutine(Play());
            var picture = (loadPicture ?? CachePicture)(emoji.picPath, texture =>
            {
                if (Shown == emoji && _picture != null && IsAlive(_picture)) _picture.mainTexture = texture;
            });
            if (picture != null) StartRoutine(picture);
        }

        IEnumerator Play()
        {
            if (_panel != null) _panel.alpha = 1;
            transform.localScale = new System.Numerics.Vector3(0.4f, 0.4f, 1);
            Tween.Scale(transform, 1f, PopSeconds).SetEase(Ease.OutBack);
            yield return new WaitForSeconds(HoldSeconds);
            if (_panel != null) Tween.To(() => _panel.alpha, a => _panel.alpha = a, 0f, FadeSeconds);
            yield return new WaitForSeconds(FadeSeconds);
            _showing = null;
            gameObject.SetActive(false);
        }

        static IEnumerator CachePicture(string path, Action<Texture> done) =>
            string.IsNullOrEmpty(path) ? null : ImportObject.Ensure().GetTexture(path, done);
    }
}
