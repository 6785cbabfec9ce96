using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Main
{
    /// <summary>The settings panel as scene data: music and effects switches, the name change, feedback, and
    /// the player's tag and the game's version at the foot.</summary>
    public static class SettingsPanelScene
    {
        const int Depth = 40;
        const float Width = 640, Height = 900;
        static readonly Color Frame = Color.FromHex("#3b2f86");
        static readonly Color Field = Color.FromHex("#2b2060");

        /// <summary>Builds the panel (hidden) under the overlay; its manager goes on <paramref name="host"/>, which
        /// is always active, so the stored sound settings apply when the menu starts.</summary>
        public static GameObject Build(Transform overlay, GameObject host, MainManager main)
        {
            var settings = host.AddComponent<SettingManager>();
            var panel = UiKit.Node(overlay, "SettingsPanel");
            var p = panel.transform;
            UiKit.Shade(p, "Shade", 0.65f, Depth);
            UiKit.Panel(p, "Frame", Width, Height, Vector2.Zero, Frame, Depth + 1, blocking: true);
            UiKit.Label(p, "Title", Localization.Get("settings"), 46, new Vector2(0, 385), MenuArt.Gold, Depth + 2, Font.Bold, 500).effectStyle = LabelEffect.Shadow;

            settings._musicToggle = Toggle(p, "Music", "music", new Vector2(0, 285), settings.ChangeMusicState);
            settings._sfxToggle = Toggle(p, "Sfx", "sfx", new Vector2(0, 180), settings.ChangeSfxState);

            UiKit.Sprite(p, "Rule", MenuArt.White(), Width - 80, 3, new Vector2(0, 118), new Color(1, 1, 1, 0.15f), Depth + 2);
            UiKit.Label(p, "NameTitle", Localization.Get("change_name"), 34, new Vector2(0, 75), MenuArt.Ink, Depth + 2, Font.Bold, 540);
            // A name is shown as written: its digits are the player's, not the interface's.
            var current = UiKit.PlayerName(UiKit.Label(p, "CurrentName", "", 28, new Vector2(0, 30), new Color(1, 1, 1, 0.7f), Depth + 2, null, 540));
            main.onLogin += () => current.text = Localization.Format("current_name", Models.User.Instance.name);
            main.onNameChanged += () => current.text = Localization.Format("current_name", Models.User.Instance.name);
            var field = UiKit.Panel(p, "Field", 500, 84, new Vector2(0, -40), Field, Depth + 2);
            field.raycastTarget = true;
            var input = field.gameObject.AddComponent<UIInput>();
            input.label = UiKit.Label(field.transform, "Text", "", 34, Vector2.Zero, MenuArt.Ink, Depth + 3, null, 460);
            input.defaultText = Localization.Get("register_hint");
            input.characterLimit = 16;
            settings._inputField = input;
            UiKit.Button(p, "ChangeName", Localization.Get("change_name"), new Vector2(0, -135), MenuArt.Play, Depth + 3, 300, 86).onClick.Add(settings.ChangeName);

            UiKit.Sprite(p, "Rule2", MenuArt.White(), Width - 80, 3, new Vector2(0, -200), new Color(1, 1, 1, 0.15f), Depth + 2);
            UiKit.Button(p, "Feedback", Localization.Get("feedback"), new Vector2(0, -258), MenuArt.Violet, Depth + 3, 300, 80, 32).onClick.Add(main.SendFeedback);
            // The tag as written (a friend types it in), the version in Persian digits: two labels, read right to left.
            var tag = UiKit.PlayerName(UiKit.Label(p, "Tag", "", 24, new Vector2(140, -320), new Color(1, 1, 1, 0.6f), Depth + 2, null, 270));
            var version = UiKit.Label(p, "Version", "", 24, new Vector2(-140, -320), new Color(1, 1, 1, 0.6f), Depth + 2, null, 270);
            main.onLogin += () =>
            {
                tag.text = Localization.Format("your_tag", Models.User.Instance.tag);
                version.text = Localization.Format("version_label", GameConstants.Version);
            };

            UiKit.Button(p, "Close", Localization.Get("close"), new Vector2(0, -392), MenuArt.Danger, Depth + 3, 240, 84).onClick.Add(() => main.ClosePanel(panel));
            panel.SetActive(false);
            return panel;
        }

        static SettingToggle Toggle(Transform parent, string name, string titleKey, Vector2 pos, Action onPress)
        {
            var row = UiKit.Node(parent, name, pos);
            // The whole row is the button; the switch only shows the state.
            var back = UiKit.Panel(row.transform, "Back", Width - 80, 92, Vector2.Zero, Field, Depth + 2);
            back.raycastTarget = true;
            var button = back.gameObject.AddComponent<UIButton>();
            button.pressedScale = 0.98f;
            button.onClick.Add(onPress);
            UiKit.Label(row.transform, "Title", Localization.Get(titleKey), 34, new Vector2(110, 2), MenuArt.Ink, Depth + 3, Font.Bold, 300);
            var track = UiKit.Sprite(row.transform, "Switch", MenuArt.Button(), 150, 66, new Vector2(-170, 0), Color.white, Depth + 3, sliced: true);
            var knob = UiKit.Sprite(track.transform, "Knob", MenuArt.Knob(), 60, 60, Vector2.Zero, Color.white, Depth + 5);
            var state = UiKit.Label(track.transform, "State", "", 22, Vector2.Zero, Color.white, Depth + 4, Font.Bold, 66);
            var toggle = track.gameObject.AddComponent<SettingToggle>();
            toggle._sprite = track;
            toggle._knob = knob.transform;
            toggle._label = state;
            return toggle;
        }
    }
}
