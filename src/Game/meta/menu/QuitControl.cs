using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Leaving the game: the header's quit button and the Escape (back) key ask first with a yes/no dialog.
    /// Escape on an open panel of the menu closes that panel instead.
    /// </summary>
    public class QuitControl : Component
    {
        /// <summary>Ends the process (the desktop program's exit unless replaced).</summary>
        public static Action quit = () =>
        {
            Prefs.Save();
            Environment.Exit(0);
        };

        static readonly Action ExitProcess = quit;
        static QuitControl() => Engine.resetting += () => quit = ExitProcess;

        /// <summary>Panels that Escape closes before it asks to quit, topmost first (scene data).</summary>
        public readonly List<GameObject> _panels = new();

        protected override void Update()
        {
            if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.Back)) return;
            // Escape in a text field only leaves the field.
            if (UICamera.selectedObject != null && UICamera.selectedObject.GetComponent<UIInput>() != null) return;
            var dialogs = DialogBox.Instance;
            if (dialogs != null && dialogs.YesDialogShown)
            {
                dialogs.Close();
                return;
            }
            foreach (var panel in _panels)
                if (panel != null && panel.activeSelf)
                {
                    panel.SetActive(false);
                    return;
                }
            Ask();
        }

        public void Ask()
        {
            var dialogs = DialogBox.Instance;
            if (dialogs == null) return;
            dialogs.ShowYesDialog(Localization.Get("quit_confirm"), () => quit(), dialogs.Close);
        }
    }
}
