/*
 * Builds the page the menu opens on and ties it to the main manager's events. Text that depends on
 * the user starts empty and is filled by login and name-change handlers, while the arena picture
 * is handed to MainManager as an empty texture with the box size to use. Two endless tweens keep
 * the picture and the play control moving. Pressing play leads on to matchmaking's booster page,
 * but only once login is complete.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Main
{
    /// <summary>The home page, where the menu opens: the player's name, the arena picture and the play control.</summary>
    public static class HomePageScene
    {
        public const string Name = "Home";

        static readonly Vector2 NameAt = new(0, 430);
        static readonly Vector2 ArenaAt = new(0, 150);
        static readonly Vector2 PlayAt = new(0, -330);
        const float ArenaBox = 380;

        public static readonly MenuPage Page = new()
        {
            name = Name, titleKey = "home", icon = MenuArt.HomeIcon, order = 30, initial = true, build = Build,
        };

        static void Build(MenuPageContext c)
        {
            var t = c.root;
            var main = c.main;
            var name = UiKit.PlayerName(UiKit.Label(t, "PlayerName", "", 40, NameAt, MenuArt.Ink, c.depth + 2, Font.Bold, 520));
            name.effectStyle = LabelEffect.Shadow;
            main.onLogin += () => name.text = Models.User.Instance.name;
            main.onNameChanged += () => name.text = Models.User.Instance.name;

            // The arena picture, centre stage, bobbing gently over a glow.
            UiKit.Sparkles(t, "Arena Glow", ArenaAt, 200, 10, new Color(0.7f, 0.8f, 1f, 0.6f), c.depth + 1);
            // The tween moves this holder and not the picture inside it, so the picture's own
            // transform stays free for whoever fills it. The holder swings between y 150 and 164,
            // taking 1.6 seconds each way.
            var arenaHolder = UiKit.Node(t, "Arena", ArenaAt);
            var arena = UiKit.Node(arenaHolder.transform, "Picture").AddComponent<UITexture>();
            arena.depth = c.depth + 3;
            arena.raycastTarget = false;
            main._arenaTexture = arena;
            main._arenaBox = ArenaBox;
            Tween.LocalMoveY(arenaHolder.transform, ArenaAt.Y + 14, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            // Placed from the box size so it follows a resize: 150 - 190 - 50 puts the name at y
            // -90, 50 below the box's lower edge.
            var arenaName = UiKit.Label(t, "Arena Name", "", 40, new Vector2(0, ArenaAt.Y - ArenaBox / 2 - 50), MenuArt.Gold, c.depth + 3, Font.Bold, 600);
            arenaName.effectStyle = LabelEffect.Shadow;
            main.onLogin += () => arenaName.text = Localization.Get(GameConstants.GetArena.name);

            // The play control: big, breathing, with sparks. It leads to the booster page, where a match starts.
            UiKit.Sparkles(t, "Play Sparks", PlayAt, 150, 12, new Color(0.6f, 1f, 0.7f, 0.8f), c.depth + 1);
            var play = UiKit.Button(t, "Play", Localization.Get("play"), PlayAt, MenuArt.Play, c.depth + 4, 380, 150, 64);
            Tween.Scale(play.transform, 1.06f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            play.onClick.Add(() =>
            {
                // Presses before login completes are dropped silently. After that the match name
                // is set first, because the next line reads MatchName to open the booster page.
                if (!MainManager.LoginCompelete) return;
                main.ChangeMatchNameToNormal();
                MatchMakingManager.Instance?.ShowBoosterPage(MatchMakingManager.MatchName);
            });
        }
    }
}
