/*
 * Builds the start-up screen in code and hands control to the preloader. Register gives Build to
 * the scene manager under Name; Build then creates the camera, the background, a hidden intro
 * node, the dialog layer and the PreloadManager, in that order. Play is not called here: it is
 * stored on the IntroPlayer as a callback, and the PreloadManager receives both the intro node and
 * its player.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Startup
{
    /// <summary>
    /// The start-up scene (the first of the build): the background, the intro that stands in for a video —
    /// the logo spinning in over a burst of sparks and the title settling under it — the start-up component
    /// and the dialog layer with its loading bar.
    /// </summary>
    public static class StartupScene
    {
        public const string Name = "Startup";

        // Named values of the intro.
        const float IntroLength = 3.5f;
        static readonly Vector2 LogoAt = new(0, 190);
        /// <summary>
        /// Where the title comes to rest; Play creates it 40 lower, at y -110, and lifts it to -70.
        /// </summary>
        static readonly Vector2 TitleAt = new(0, -70);
        static readonly Vector2 TaglineAt = new(0, -150);
        const float LogoSize = 360;

        public static void Register() => SceneManager.Register(Name, Build);

        public static void Build()
        {
            // Runs before any object is created, so the dialog layer below is built with the
            // language already applied.
            PreloadManager.ApplyLanguage();
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.tag = "MainCamera";
            cam.orthographicSize = 6.4f;
            cam.backgroundColor = MenuArt.Night;

            var ui = UIRoot.Create();
            var background = UiKit.Node(ui.transform, "Background").AddComponent<UITexture>();
            background.mainTexture = MenuArt.Background();
            background.SetDimensions(760, 1350);
            background.depth = -10;
            background.raycastTarget = false;
            background.gameObject.AddComponent<CoverWindow>();

            // Length and callback are set before the node is hidden, so the player is fully
            // configured when the node is next activated.
            var intro = UiKit.Node(ui.transform, "Intro");
            var player = intro.AddComponent<IntroPlayer>();
            player.length = IntroLength;
            player.play = Play;
            intro.SetActive(false);

            // The preloader's two intro fields are filled only after AddComponent returns, so code
            // that reads them must run later than that.
            DialogBoxLayout.Ensure();
            var preload = new GameObject("Preload").AddComponent<PreloadManager>();
            preload._videoQuad = intro;
            preload._videoPlayer = player;
        }

        /// <summary>The intro's timeline, built each time its surface is shown.</summary>
        static void Play(IntroPlayer player)
        {
            // The children are copied to a list first, since destroying them may change the
            // collection being walked. Clearing them keeps a replay from stacking a second logo
            // and title.
            var t = player.transform;
            foreach (var child in t.Children.ToList()) GameObject.Destroy(child.gameObject);

            var glow = UiKit.Sparkles(t, "Glow", LogoAt, 190, 26, new Color(1f, 0.85f, 0.5f, 0.8f), 4);
            var burst = UiKit.Sparkles(t, "Burst", LogoAt, 20, 0, new Color(1f, 0.95f, 0.7f, 1f), 6);
            burst.loop = false;
            burst.startSpeed = new Vector2(260, 560);
            burst.startLifetime = new Vector2(0.5f, 1.1f);
            burst.gravity = new Vector2(0, -420);

            var logo = UiKit.Sprite(t, "Logo", MenuArt.Logo(), LogoSize, LogoSize, LogoAt, Color.white, 5);
            logo.transform.localScale = new Vector3(0.01f, 0.01f, 1);
            logo.transform.localRotation = -200;
            var title = UiKit.Label(t, "Title", "پلماویستون", 96, TitleAt - new Vector2(0, 40), MenuArt.Gold, 7, Font.Bold, 680);
            title.effectStyle = LabelEffect.Outline8;
            title.effectColor = Color.FromHex("#5a2a00");
            title.effectDistance = new Vector2(3, 3);
            title.alpha = 0;
            var tagline = UiKit.Label(t, "Tagline", "هر حرکت، یک ماجرا", 38, TaglineAt, MenuArt.Ink, 7, null, 680);
            tagline.alpha = 0;

            // Times are seconds from the start. The punch ends last, at 1.6 + 0.6 = 2.2, just when
            // the endless pulse begins; that pulse stays outside the sequence, which therefore has
            // an end. IntroLength of 3.5 leaves 1.3 seconds of pulsing.
            var s = Tween.Sequence();
            s.Append(Tween.Scale(logo.transform, 1f, 0.9f).SetEase(Ease.OutBack));
            s.Join(Tween.Rotate(logo.transform, 0, 0.9f).SetEase(Ease.OutCubic));
            s.InsertCallback(0.55f, () => burst.Emit(70));
            s.Insert(0.8f, Tween.Fade(title, 1, 0.5f));
            s.Insert(0.8f, Tween.LocalMoveY(title.transform, TitleAt.Y, 0.6f).SetEase(Ease.OutBack));
            s.Insert(1.5f, Tween.Fade(tagline, 1, 0.6f));
            s.Insert(1.6f, Tween.PunchScale(logo.transform, new Vector3(0.12f, 0.12f, 0), 0.6f, 6));
            s.SetTarget(player);
            Tween.Scale(logo.transform, 1.04f, 1.1f).SetDelay(2.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            _ = glow;
        }
    }
}
