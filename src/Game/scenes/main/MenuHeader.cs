/*
 * Builds the bar at the top of the menu and wires its controls to the managers that act on them.
 * Its panels and bubbles are put on the overlay passed in, not on the header, so they can draw
 * over the rest of the menu. The gold and trophy amounts are button labels that MainManager keeps
 * and fills. Pressing either pill opens the matching page if the menu has one and otherwise shows
 * a short tooltip.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The menu's header as scene data: the quit control, the gold and trophy pills, the settings gear; and the
    /// parts that hang off it — the settings panel, the tooltip bubble and the debug line.
    /// </summary>
    public static class MenuHeader
    {
        public const float Y = 578;
        const int Depth = 10;
        static readonly Color Bar = Color.FromHex("#2d2470");
        static readonly Color Pill = Color.FromHex("#1b1442");

        public static void Build(Transform ui, MainManager main, Transform overlay)
        {
            var header = UiKit.Node(ui, "Header", new Vector2(0, Y));
            header.AddComponent<UIAnchor>().side = UIAnchor.Side.Top;
            var h = header.transform;
            // The controls are placed by hand within this 708-wide bar. A pill at 128 spans 21 to
            // 235 and the round button at 306 spans 264 to 348, inside the bar's edge at 354.
            UiKit.Panel(h, "Bar", 708, 112, Vector2.Zero, Bar, Depth, blocking: true);

            var quit = header.AddComponent<QuitControl>();
            RoundButton(h, "Quit", MenuArt.QuitIcon(), new Vector2(-306, 0), MenuArt.Danger).onClick.Add(quit.Ask);

            var gold = PillButton(h, "Gold", MenuArt.Coin(), new Vector2(-128, 0));
            main._goldLabel = UiKit.ButtonLabel(gold);
            var trophy = PillButton(h, "Trophies", MenuArt.Trophy(), new Vector2(128, 0));
            main._trophyLabel = UiKit.ButtonLabel(trophy);

            // Built before the gear's handler because the handler captures it. It is also added to
            // the quit control's panels, so that control knows of it.
            var settingsPanel = SettingsPanelScene.Build(overlay, header, main);
            quit._panels.Add(settingsPanel);
            RoundButton(h, "Settings", MenuArt.GearIcon(), new Vector2(306, 0), MenuArt.Sky).onClick.Add(() => main.ShowPanel(settingsPanel));

            var tooltips = Tooltip(overlay);
            // The lambda runs on press, so page lookup and text are resolved then. Y - 110 gives
            // 468, just below the bar, and x matches the pill's.
            gold.onClick.Add(() => OpenOrExplain("Shop", tooltips, new Vector2(-128, Y - 110), "gold_tooltip"));
            trophy.onClick.Add(() => OpenOrExplain("Arena", tooltips, new Vector2(128, Y - 110), "trophy_tooltip"));

            var debug = header.AddComponent<DebugManager>();
            debug._debugLabel = UiKit.Label(overlay, "Debug", "", 20, new Vector2(0, -628), new Color(1, 1, 1, 0.7f), 90, null, 700);
            // Waits for login because the line includes the user's ID.
            main.onLogin += () => debug.Debug("v" + GameConstants.Version + " · " + Utils.BackendSettings.ServerUrl + " · user " + Models.User.Instance.ID);
        }

        /// <summary>Tapping gold or trophies: their page when the menu has one, else a word on what they are.</summary>
        static void OpenOrExplain(string page, TooltipManager tooltips, Vector2 at, string textKey)
        {
            // A negative index means the menu has no such page. Otherwise the index is used on the
            // footer list too, so footers must keep the same order as MenuPages. With no footer
            // controller the press does nothing, and the tooltip is not shown either.
            int index = MenuPages.IndexOf(page);
            if (index >= 0)
            {
                FooterController.Instance?.SelectFooter(FooterController.Instance._footers[index]);
                return;
            }
            tooltips.ShowMenuTooltip(at, Localization.Get(textKey));
        }

        static TooltipManager Tooltip(Transform overlay)
        {
            var go = UiKit.Node(overlay, "Tooltips");
            var tooltips = go.AddComponent<TooltipManager>();
            var bubble = UiKit.Node(go.transform, "MenuTooltip");
            // The bubble's frame is itself the button that closes it, so tapping the bubble
            // dismisses it.
            UiKit.Panel(bubble.transform, "Frame", 420, 120, Vector2.Zero, Color.FromHex("#fff4d6"), 45, blocking: true)
                .gameObject.AddComponent<UIButton>().onClick.Add(tooltips.CloseMenuTooltip);
            tooltips._menuTooltipLabel = UiKit.Paragraph(bubble.transform, "Text", "", 28, Vector2.Zero, Color.FromHex("#2d2470"), 46, 380, 96);
            tooltips._menuTooltip = bubble;
            bubble.SetActive(false);
            return tooltips;
        }

        static UIButton RoundButton(Transform parent, string name, Sprite icon, Vector2 pos, Color color)
        {
            // The button has no text of its own; the icon is a child one depth above it.
            var button = UiKit.Button(parent, name, "", pos, color, Depth + 2, 84, 84);
            UiKit.Sprite(button.transform, "Icon", icon, 56, 56, new Vector2(0, 3), Color.white, Depth + 3);
            return button;
        }

        /// <summary>A dark pill with an icon at its right end and an amount; its label is the button's label.</summary>
        static UIButton PillButton(Transform parent, string name, Sprite icon, Vector2 pos)
        {
            var button = UiKit.Button(parent, name, "", pos, Pill, Depth + 2, 214, 74, 36);
            var label = UiKit.ButtonLabel(button);
            label.color = MenuArt.Gold;
            label.SetDimensions(130, 50);
            // Shifted left to leave room for the icon: 130 wide around -18, the label ends at x
            // 47, exactly where the 66-wide icon centred at 80 begins. Widening either one makes
            // them overlap.
            label.transform.localPosition = new Vector3(-18, 4, 0);
            UiKit.Sprite(button.transform, "Icon", icon, 66, 66, new Vector2(80, 2), Color.white, Depth + 3);
            return button;
        }
    }
}
