using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Match
{
    /// <summary>
    /// Scene data of the controls over a match being watched: a title, pause/continue, the three speeds (the one in
    /// use lit) and close, in a panel under the board between the booster buttons. Under them a clear shield takes every press,
    /// so nothing on the board or its buttons can be played in a match long over. The strip leaves when the result
    /// screen comes, whose OK returns to the menu.
    /// </summary>
    public static class WatchBar
    {
        // Between the two booster buttons, under the board: their gauges stay in sight.
        const float StripY = -545;
        const float StripWidth = 400;
        const float StripHeight = 200;
        const float TitleY = -468;
        const float TopRowY = -520;
        const float SpeedRowY = -595;
        const int Depth = 60;
        const float ButtonHeight = 62;
        static readonly (string text, float pace, float x)[] Speeds = { ("۱×", 1, 120), ("۲×", 2, 0), ("۴×", 4, -120) };
        const float PauseX = 85;
        const float CloseX = -105;
        static readonly Color Lit = MenuArt.Gold;
        static readonly Color Unlit = MenuArt.Violet;

        public static GameObject Build(MatchScreenHandles screen, MatchPlayback playback, Action close)
        {
            var bar = UiKit.Node(screen.hud.ui.transform, "WatchBar");
            var shield = UiKit.Sprite(bar.transform, "Shield", MenuArt.White(), 2400, 2400, Vector2.Zero, new Color(0, 0, 0, 0), Depth - 1, sliced: true);
            shield.raycastTarget = true;
            UiKit.Sprite(bar.transform, "Strip", MenuArt.Panel(), StripWidth, StripHeight, new Vector2(0, StripY), new Color(0.12f, 0.08f, 0.26f, 0.94f), Depth, sliced: true);
            UiKit.Label(bar.transform, "Title", Localization.Get("watch_title"), 24, new Vector2(0, TitleY), MenuArt.Gold, Depth + 1, Font.Bold, StripWidth - 20);

            var pause = UiKit.Button(bar.transform, "Pause", Localization.Get("watch_pause"), new Vector2(PauseX, TopRowY), MenuArt.Sky, Depth + 1, 190, ButtonHeight, 28);
            var pauseLabel = UiKit.ButtonLabel(pause);
            pause.onClick.Add(() =>
            {
                playback.Pause(!playback.Paused);
                pauseLabel.text = Localization.Get(playback.Paused ? "watch_continue" : "watch_pause");
            });

            var speedButtons = new List<(UIButton button, float pace)>();
            void Light()
            {
                foreach (var (b, p) in speedButtons) b.defaultColor = Time.pace == p ? Lit : Unlit;
            }
            foreach (var (text, pace, x) in Speeds)
            {
                var b = UiKit.Button(bar.transform, "Speed" + pace, text, new Vector2(x, SpeedRowY), Unlit, Depth + 1, 100, ButtonHeight, 30);
                b.onClick.Add(() => { Time.pace = pace; Light(); });
                speedButtons.Add((b, pace));
            }
            Time.pace = 1;
            Light();

            var closeButton = UiKit.Button(bar.transform, "Close", Localization.Get("watch_close"), new Vector2(CloseX, TopRowY), MenuArt.Danger, Depth + 1, 150, ButtonHeight, 28);
            closeButton.onClick.Add(() => close());

            bar.AddComponent<LeaveAtResult>().hud = screen.hud.hud;
            return bar;
        }

        /// <summary>Takes the strip away once the match has ended, at normal speed, for the result screen.</summary>
        sealed class LeaveAtResult : Component
        {
            public MatchUIManager hud;

            protected override void Update()
            {
                if (hud == null || !hud.IsEndGame) return;
                Time.pace = 1;
                gameObject.SetActive(false);
            }
        }
    }
}
