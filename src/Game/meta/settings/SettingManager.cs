using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    /// <summary>
    /// The settings: music and sound effects (stored as "music" and "sfx", 1 on and 0 off, on when missing; the
    /// mixer's "musicVol"/"sfxVol" at 0 dB on and −80 dB off) and the name change at most once every 30 days.
    /// It lives on the menu itself, so the stored sound settings apply as soon as the menu starts.
    /// </summary>
    public class SettingManager : Component
    {
        public const string MusicKey = "music", SfxKey = "sfx";

        public int _musicState;
        public int _sfxState;
        public SettingToggle _musicToggle;
        public SettingToggle _sfxToggle;
        public UIInput _inputField;

        /// <summary>The wall clock the name rule counts days on: a date rule, not game logic.</summary>
        [NonSerialized] public Func<DateTime> now = () => DateTime.UtcNow;

        protected override void Start()
        {
            if (!Prefs.HasKey(MusicKey)) Prefs.SetInt(MusicKey, 1);
            if (!Prefs.HasKey(SfxKey)) Prefs.SetInt(SfxKey, 1);
            _musicState = 1 - Prefs.GetInt(MusicKey);
            _sfxState = 1 - Prefs.GetInt(SfxKey);
            ChangeMusicState();
            ChangeSfxState();
        }

        public void ChangeMusicState()
        {
            _musicState = 1 - _musicState;
            Prefs.SetInt(MusicKey, _musicState);
            AudioMixer.SetFloat(AudioMixer.MusicVolume, _musicState * 80 - 80);
            _musicToggle?.Set(_musicState);
        }

        public void ChangeSfxState()
        {
            _sfxState = 1 - _sfxState;
            Prefs.SetInt(SfxKey, _sfxState);
            AudioMixer.SetFloat(AudioMixer.SfxVolume, _sfxState * 80 - 80);
            _sfxToggle?.Set(_sfxState);
        }

        /// <summary>Bound to the change-name button. The shown name stays until the next login brings the new one.</summary>
        public void ChangeName()
        {
            if (!Prefs.HasKey(NameChangeRule.Key)) Prefs.SetString(NameChangeRule.Key, NameChangeRule.Write(NameChangeRule.Never));
            var last = NameChangeRule.Read(Prefs.GetString(NameChangeRule.Key));
            int left = NameChangeRule.DaysLeft(last, now());
            var dialogs = DialogBox.Instance;
            if (left > 0)
            {
                dialogs?.ShowError(Localization.Format("change_name_time_error", left));
                return;
            }
            var name = _inputField != null ? (_inputField.value ?? "").Trim() : "";
            if (name.Length == 0)
            {
                dialogs?.ShowError(Localization.Get("plz_set_name"));
                return;
            }
            ServerManager.Instance?.ChangeName(name, () =>
            {
                Prefs.SetString(NameChangeRule.Key, NameChangeRule.Write(now()));
                DialogBox.Instance?.ShowInfo(Localization.Get("change_name_succeed"));
                if (IsAlive(_inputField)) _inputField.value = "";
            }, () => { });
        }
    }
}
