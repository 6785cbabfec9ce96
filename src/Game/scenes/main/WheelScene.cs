/*
 * Builds the fortune wheel panel and fills in the fields of the FortuneWheelManager that runs it.
 * Build lays out the disc, the ring with its slices, the pointer and the buttons, while Slice
 * makes one prize holder and PrizePanel the popup for a win. The manager is the shared state: it
 * receives the objects to switch and fill, and the callbacks for ticking and stopping. The panel
 * is inactive when Build returns, so its object has to be activated to show it.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The fortune wheel panel as scene data: a bright wheel of eight slices under a pointer, ticking as each
    /// slice passes, a spin button, and the prize popping up with sparks when it stops.
    /// </summary>
    public static class WheelScene
    {
        /// <summary>
        /// The disc art, the prize array and the width of the target boundary all take their count
        /// from here, so they change together.
        /// </summary>
        public const int Slices = 8;
        static readonly Vector2 WheelAt = new(0, 80);
        const float RingRadius = 200;
        const float DiscSize = 600;

        public static FortuneWheelManager Build(Transform parent, int depth)
        {
            var panel = UiKit.Node(parent, "FortuneWheelPanel");
            UiKit.Shade(panel.transform, "Shade", 0.85f, depth);
            UiKit.Label(panel.transform, "Title", Localization.Get("fortune_wheel"), 54, new Vector2(0, 500), MenuArt.Gold, depth + 2, Font.Bold, 640)
                .effectStyle = LabelEffect.Shadow;
            var rays = UiKit.Sprite(panel.transform, "Rays", RewardArt.Rays(), 1000, 1000, WheelAt, new Color(0.7f, 0.8f, 1f, 0.35f), depth + 1);
            // A full turn of -360 ends at the angle where it began, so restarting the loop every
            // 30 seconds shows no jump.
            Tween.Rotate(rays.transform, -360, 30).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

            var wheel = panel.AddComponent<FortuneWheelManager>();
            var disc = UiKit.Sprite(panel.transform, "Disc", RewardArt.WheelDisc(Slices), DiscSize, DiscSize, WheelAt, Color.white, depth + 2);
            var ring = UiKit.Node(panel.transform, "Ring", WheelAt);
            var grid = ring.AddComponent<CircleGrid>();
            // The disc is a sibling of the ring and does not inherit its rotation, which is why
            // the grid needs the disc's transform.
            grid._rotateGo = disc.transform;
            wheel._circleGrid = grid;
            wheel._ringRadius = RingRadius;
            wheel._prizes = new Views.FortuneWheel[Slices];
            for (int i = 0; i < Slices; i++) wheel._prizes[i] = Slice(ring.transform, i, depth + 3);

            // The disc's top edge is at y 80 + 300 = 380. The pointer is centred at 360 and 108
            // high, so it spans 306 to 414 and overlaps the rim.
            var pointer = UiKit.Sprite(panel.transform, "Pointer", RewardArt.Pointer(), 90, 108, WheelAt + new Vector2(0, DiscSize / 2 - 20), Color.white, depth + 6);
            var marker = UiKit.Node(panel.transform, "Marker", WheelAt + new Vector2(0, RingRadius));
            wheel._upTransform = marker.transform;
            // The width is 30% of the arc between two slice centres: 200 * 2 * pi / 8 is about
            // 157, and 0.3 of that about 47. It follows the radius and the slice count, and stays
            // narrower than the gap between neighbours.
            wheel._targetBoundary = new Vector2(RingRadius * 2 * MathF.PI / Slices * 0.3f, 60);

            var spin = UiKit.Button(panel.transform, "Spin", Localization.Get("fortune_wheel_spin"), new Vector2(0, -330), MenuArt.Play, depth + 6, 320, 110, 44);
            spin.onClick.Add(wheel.Spin);
            Tween.Scale(spin.transform, 1.06f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            wheel._spinGo = spin.gameObject;
            // A press during a spin does nothing, so this button cannot hide the panel before the
            // wheel has stopped.
            UiKit.Button(panel.transform, "Close", Localization.Get("close"), new Vector2(0, -480), MenuArt.Danger, depth + 6, 240, 84, 32)
                .onClick.Add(() => { if (!wheel.Spinning) panel.SetActive(false); });

            PrizePanel(panel.transform, wheel, depth + 10);
            // The playback pitch grows by 0.06 per unit of the incoming value and is held between
            // 0.7 and 1.6: 0 gives 0.7, 5 gives 1.0, and from 15 upward it stays at 1.6.
            wheel._audioSource = pitch => GameSounds.PlaySfx(SoundBank.Click, Math.Clamp(0.7f + pitch * 0.06f, 0.7f, 1.6f));
            var sparks = UiKit.Sparkles(panel.transform, "Win Sparks", WheelAt + new Vector2(0, RingRadius), 60, 0, new Color(1, 0.9f, 0.5f, 1), depth + 7);
            // The argument is ignored, so each stop gets the same punch, burst and chime whatever
            // was won.
            wheel.onStop = _ =>
            {
                Tween.PunchScale(pointer.transform, 0.35f, 0.5f, 6, 1);
                sparks.Emit(60);
                GameSounds.PlayUI(SoundBank.ReadyChime);
            };
            panel.SetActive(false);
            return wheel;
        }

        static Views.FortuneWheel Slice(Transform ring, int i, int depth)
        {
            var go = UiKit.Node(ring, "Slice" + i);
            var slice = go.AddComponent<Views.FortuneWheel>();
            // The ring turns each slice to face outwards: content is laid out along its own x axis.
            var holder = UiKit.Node(go.transform, "Content");
            // With counter-clockwise angles, -90 maps the holder's (0, 30) to (30, 0) on the
            // slice, so the picture lies further out than the label, whose (0, -22) maps to (-22,
            // 0).
            holder.transform.localRotation = -90;
            // The base rotation repeats the holder's own -90; the two have to change together.
            holder.AddComponent<UprightContent>().baseRotation = -90;
            // The coin and the booster are placed on the same spot and both are left active here,
            // so the slice has to show only the one that matches its prize.
            var coin = UiKit.Sprite(holder.transform, "Coin", MenuArt.Coin(), 58, 58, new Vector2(0, 30), Color.white, depth + 1);
            var booster = UiKit.Sprite(holder.transform, "Booster", Art.Effects.EffectArt.Icon(Models.BoosterType.MAGIC_HAT), 64, 64, new Vector2(0, 30), Color.white, depth + 1);
            var label = UiKit.Label(holder.transform, "Prize", "", 30, new Vector2(0, -22), Color.white, depth + 2, Font.Bold, 120);
            label.convertNumbers = true;
            label.effectStyle = LabelEffect.Outline;
            label.effectColor = new Color(0.1f, 0.05f, 0.2f, 0.8f);
            slice._prizeLabel = label;
            slice._coinGo = coin.gameObject;
            slice._boosterGo = booster.gameObject;
            return slice;
        }

        /// <summary>
        /// The caller passes its depth + 10, which puts the whole popup above the spin button at +
        /// 6 and the sparks at + 7. The coin and booster variants share one frame, and the manager
        /// gets both objects to choose between.
        /// </summary>
        static void PrizePanel(Transform parent, FortuneWheelManager wheel, int depth)
        {
            var prize = UiKit.Node(parent, "Prize", new Vector2(0, 80));
            UiKit.Shade(prize.transform, "Shade", 0.55f, depth);
            UiKit.Sprite(prize.transform, "Glow", RewardArt.Glow(), 560, 560, new Vector2(0, 40), new Color(1, 0.85f, 0.4f, 0.7f), depth + 1);
            UiKit.Panel(prize.transform, "Frame", 460, 420, Vector2.Zero, Color.FromHex("#3b2f86"), depth + 2, blocking: true);
            UiKit.Label(prize.transform, "Title", Localization.Get("fortune_wheel_won"), 44, new Vector2(0, 150), MenuArt.Gold, depth + 3, Font.Bold, 400);
            var coin = UiKit.Node(prize.transform, "CoinPrize");
            UiKit.Sprite(coin.transform, "Coin", MenuArt.Coin(), 150, 150, new Vector2(0, 20), Color.white, depth + 3);
            wheel._coinCount = UiKit.Label(coin.transform, "Count", "", 50, new Vector2(0, -95), Color.white, depth + 4, Font.Bold, 300);
            wheel._coinCount.convertNumbers = true;
            var booster = UiKit.Node(prize.transform, "BoosterPrize");
            wheel._boosterSprite = UiKit.Sprite(booster.transform, "Booster", MenuArt.Unknown(), 170, 170, new Vector2(0, 10), Color.white, depth + 3);
            // The booster count is fixed text for one piece, unlike the coin count, which starts
            // empty and is handed to the manager to fill.
            UiKit.Label(booster.transform, "Count", Localization.Format("shop_amount", 1), 46, new Vector2(0, -95), Color.white, depth + 4, Font.Bold, 300)
                .convertNumbers = true;
            UiKit.Button(prize.transform, "Ok", Localization.Get("ok"), new Vector2(0, -170), MenuArt.Play, depth + 5, 220, 80)
                .onClick.Add(() => prize.SetActive(false));
            wheel._coinPrizeGo = coin;
            wheel._boosterPrizeGo = booster;
            wheel._prizeGo = prize;
            // Build hides the surrounding panel only after this method returns, so the popup is
            // made inactive before PopIn is added. That way the component is not enabled during
            // the build.
            prize.SetActive(false);
            prize.AddComponent<PopIn>();
        }
    }
}
