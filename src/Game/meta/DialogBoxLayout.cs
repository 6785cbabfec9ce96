/*
 * Builds the dialog layer in code and hands it over through a single DialogBox component. Ensure
 * returns the live primary DialogBox or calls Build, which makes a UI root, adds the component,
 * then assembles the panels under that root. For each panel it stores the parts DialogBox needs in
 * that component's fields, connects the buttons to its methods and switches the panel off, so a
 * panel appears only once other code activates it. Depths are offsets from one base: within a
 * panel they order shade, frame, text and buttons, and between panels they decide which covers
 * which.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// The dialog layer as scene data: its own UI root, kept across loads, with every panel hidden at first.
    /// Depths start high so nothing a scene draws can cover a dialog.
    /// </summary>
    public static class DialogBoxLayout
    {
        /// <summary>
        /// Offsets in use: OK and yes/no 0 to 3, register 5 to 8, error and information 10 to 13,
        /// purchase 14 to 18, update 20 to 23, server down 24 to 26, input block 29, loading 30 and
        /// 31, login 40 to 42, connection 50, notification 60 and 61. Place a new panel by what it
        /// must cover, and keep its own offsets rising from shade to buttons.
        /// </summary>
        const int Base = 1000;
        /// <summary>
        /// Positive y is up in this layout (titles have positive y, buttons negative), so this lies
        /// high and to the right of the centre.
        /// </summary>
        static readonly Vector2 WifiPosition = new(300, 560);
        /// <summary>
        /// The width is shared by the dialog frames; the height serves only the OK and yes/no
        /// panels, as the others pass their own.
        /// </summary>
        const float DialogWidth = 600, DialogHeight = 420;

        /// <summary>The live dialog layer, built on first use.</summary>
        public static DialogBox Ensure()
        {
            // Finding a DialogBox is not enough: one that is not primary is passed over and a new
            // layer is built. The search runs on every call, so no reference is kept here that
            // could go stale.
            var existing = GameObject.FindFirst<DialogBox>();
            if (existing != null && existing.IsPrimary) return existing;
            return Build();
        }

        /// <summary>
        /// Returns a fully wired box with its panels inactive. Callers go through Ensure, because
        /// each call here makes another root and another DialogBox.
        /// </summary>
        static DialogBox Build()
        {
            var root = UIRoot.Create("Dialog Layer");
            root.GetComponent<UIPanel>().depth = Base;
            var t = root.transform;

            // The component has to exist before the panels, since the code below writes widgets
            // into its fields and binds button clicks to its methods.
            var box = root.gameObject.AddComponent<DialogBox>();
            // Analytics outlive every scene like the dialogs that report to them.
            root.gameObject.AddComponent<Controllers.AnalyticManager>();

            // OK dialog (the root "allGo" holds the OK panel).
            var all = UiKit.Node(t, "Dialog");
            // The shade hangs on the shared root, not on either panel, so the OK and yes/no
            // dialogs both get it whenever that root is active.
            UiKit.Shade(all.transform, "Shade", 0.6f, Base);
            var okPanel = UiKit.Node(all.transform, "OkPanel");
            UiKit.Panel(okPanel.transform, "Frame", DialogWidth, DialogHeight, Vector2.Zero, Color.FromHex("#3b2f86"), Base + 1, blocking: true);
            // Titles and button captions are looked up once, while building. The description
            // starts empty and is kept in a field because its text changes with each message.
            UiKit.Label(okPanel.transform, "Title", Localization.Get("info_title"), 40, new Vector2(0, 150), MenuArt.Gold, Base + 2, Font.Bold, 520);
            box.descriptionLabel = UiKit.Paragraph(okPanel.transform, "Description", "", 32, new Vector2(0, 30), MenuArt.Ink, Base + 2, 520, 170);
            box.okButton = UiKit.Button(okPanel.transform, "Ok", Localization.Get("ok"), new Vector2(0, -135), MenuArt.Play, Base + 3);
            // The click handler is attached once, here, so whatever differs from one message to
            // the next has to be decided inside OnOk.
            box.okButton.onClick.Add(box.OnOk);
            box.okPanelGo = okPanel;
            box.allGo = all;
            // Switched off separately from its root; otherwise activating the root for a yes/no
            // question would show the OK panel too.
            okPanel.SetActive(false);

            // Yes/no panel, under the same root as the OK panel; only one of the two is ever shown.
            var yesPanel = UiKit.Node(all.transform, "YesPanel");
            UiKit.Panel(yesPanel.transform, "Frame", DialogWidth, DialogHeight, Vector2.Zero, Color.FromHex("#3b2f86"), Base + 1, blocking: true);
            UiKit.Label(yesPanel.transform, "Title", Localization.Get("info_title"), 40, new Vector2(0, 150), MenuArt.Gold, Base + 2, Font.Bold, 520);
            box.yesDescriptionLabel = UiKit.Paragraph(yesPanel.transform, "Description", "", 32, new Vector2(0, 30), MenuArt.Ink, Base + 2, 520, 170);
            // Width 220 lets two buttons share the row: centred at 130 and -130 they span 20 to
            // 240 and -240 to -20, leaving a gap of 40 and staying inside the frame's half width
            // of 300.
            box.yesButton = UiKit.Button(yesPanel.transform, "Yes", Localization.Get("yes"), new Vector2(130, -135), MenuArt.Play, Base + 3, 220);
            box.yesButton.onClick.Add(box.OnYes);
            box.noButton = UiKit.Button(yesPanel.transform, "No", Localization.Get("no"), new Vector2(-130, -135), MenuArt.Danger, Base + 3, 220);
            box.noButton.onClick.Add(box.OnNo);
            box.yesPanelGo = yesPanel;
            yesPanel.SetActive(false);
            // Two levels are now off, so showing either dialog takes both this root and the wanted
            // panel.
            all.SetActive(false);

            // Register-name panel: a name input and one button that hands the typed name on.
            var register = UiKit.Node(t, "Register");
            // Offset 5 lies above the yes/no buttons at 3, so this panel and its shade cover an OK
            // or yes/no dialog that is still open.
            UiKit.Shade(register.transform, "Shade", 0.6f, Base + 5);
            UiKit.Panel(register.transform, "Frame", DialogWidth, 400, Vector2.Zero, Color.FromHex("#3b2f86"), Base + 6, blocking: true);
            UiKit.Label(register.transform, "Title", Localization.Get("register_title"), 38, new Vector2(0, 130), MenuArt.Gold, Base + 7, Font.Bold, 520);
            var field = UiKit.Panel(register.transform, "Field", 480, 80, new Vector2(0, 20), Color.FromHex("#2b2060"), Base + 7);
            // The field is made without the blocking flag the frames use, so it is made a raycast
            // target here for the UIInput on the same object to receive the tap.
            field.raycastTarget = true;
            // Width 440 inside the 480 field leaves 20 free on each side of the typed text.
            var fieldText = UiKit.Label(field.transform, "Text", "", 34, Vector2.Zero, MenuArt.Ink, Base + 8, null, 440);
            var input = field.gameObject.AddComponent<UIInput>();
            input.label = fieldText;
            input.defaultText = Localization.Get("register_hint");
            // Caps the typed name at 16 characters; the hint above is separate default text, not a
            // typed value.
            input.characterLimit = 16;
            box._registerName = input;
            box._registerBtn = UiKit.Button(register.transform, "Register", Localization.Get("register_button"), new Vector2(0, -120), MenuArt.Play, Base + 8, 300);
            box._registerBtn.onClick.Add(box.OnRegisterPressed);
            box._registerGo = register;
            register.SetActive(false);

            // Error panel: closes itself on its button.
            var error = UiKit.Node(t, "Error");
            UiKit.Shade(error.transform, "Shade", 0.5f, Base + 10);
            UiKit.Panel(error.transform, "Frame", DialogWidth, 360, Vector2.Zero, Color.FromHex("#7a2440"), Base + 11, blocking: true);
            UiKit.Label(error.transform, "Title", Localization.Get("error_title"), 40, new Vector2(0, 120), MenuArt.Gold, Base + 12, Font.Bold, 520);
            box.errorLabel = UiKit.Paragraph(error.transform, "Text", "", 32, new Vector2(0, 15), MenuArt.Ink, Base + 12, 520, 140);
            // The handler is chained straight onto the new button and no reference is kept, unlike
            // the buttons stored in the box's fields.
            UiKit.Button(error.transform, "Close", Localization.Get("close"), new Vector2(0, -115), MenuArt.Danger, Base + 13).onClick.Add(box.CloseError);
            box.errorPanelGo = error;
            error.SetActive(false);

            // Information panel.
            var info = UiKit.Node(t, "Info");
            UiKit.Shade(info.transform, "Shade", 0.5f, Base + 10);
            UiKit.Panel(info.transform, "Frame", DialogWidth, 360, Vector2.Zero, Color.FromHex("#24507a"), Base + 11, blocking: true);
            UiKit.Label(info.transform, "Title", Localization.Get("info_title"), 40, new Vector2(0, 120), MenuArt.Gold, Base + 12, Font.Bold, 520);
            box._infoLabel = UiKit.Paragraph(info.transform, "Text", "", 32, new Vector2(0, 15), MenuArt.Ink, Base + 12, 520, 140);
            UiKit.Button(info.transform, "Close", Localization.Get("ok"), new Vector2(0, -115), MenuArt.Sky, Base + 13).onClick.Add(box.CloseInfo);
            box._infoPanelGo = info;
            info.SetActive(false);

            // Update panel: a dead end whose one button opens the store page.
            var update = UiKit.Node(t, "Update");
            UiKit.Shade(update.transform, "Shade", 0.75f, Base + 20);
            UiKit.Panel(update.transform, "Frame", DialogWidth, 460, Vector2.Zero, Color.FromHex("#3b2f86"), Base + 21, blocking: true);
            UiKit.Label(update.transform, "Title", Localization.Get("update_title"), 44, new Vector2(0, 165), MenuArt.Gold, Base + 22, Font.Bold, 520);
            // This text is fixed at build time, so only the panel object is handed to the box and
            // no label is kept.
            UiKit.Paragraph(update.transform, "Text", Localization.Get("update_desc"), 32, new Vector2(0, 35), MenuArt.Ink, Base + 22, 520, 180);
            UiKit.Button(update.transform, "Download", Localization.Get("update_button"), new Vector2(0, -150), MenuArt.Play, Base + 23, 300).onClick.Add(box.Donwload);
            box.updateGo = update;
            update.SetActive(false);

            // Purchase confirmation: the item (its picture, or a copy of the object shown), what it is, its price.
            var verify = UiKit.Node(t, "Verify");
            // Starts at 14, one above the error and information buttons at 13, and stays below the
            // update panel at 20.
            UiKit.Shade(verify.transform, "Shade", 0.6f, Base + 14);
            UiKit.Panel(verify.transform, "Frame", DialogWidth, 560, Vector2.Zero, Color.FromHex("#3b2f86"), Base + 15, blocking: true);
            UiKit.Label(verify.transform, "Title", Localization.Get("verify_title"), 40, new Vector2(0, 225), MenuArt.Gold, Base + 16, Font.Bold, 520);
            // The glow, the object parent and the icon share the position (0, 80), so a picture or
            // a copied object is centred on the glow. The glow's depth is one below the icon's to
            // stay behind it.
            UiKit.Sprite(verify.transform, "Glow", RewardArt.Glow(), 260, 260, new Vector2(0, 80), new Color(1, 1, 1, 0.35f), Base + 16);
            box._verifyPurchaseObjectParent = UiKit.Node(verify.transform, "Object", new Vector2(0, 80)).transform;
            var verifyIcon = UiKit.Node(verify.transform, "Icon", new Vector2(0, 80)).AddComponent<UITexture>();
            verifyIcon.depth = Base + 17;
            // The picture is only for show and must not take taps.
            verifyIcon.raycastTarget = false;
            verifyIcon.transform.localScale = new Vector3(0.9f, 0.9f, 1);
            box._verifyIcon = verifyIcon;
            box._verifyDescriptionLabel = UiKit.Paragraph(verify.transform, "Description", "", 32, new Vector2(0, -70), MenuArt.Ink, Base + 17, 520, 90);
            // Coin and label are children of the pill, so their positions count from its centre.
            // The label, 160 wide at x -20, spans -100 to 60, and the coin, 44 wide at x 80, spans
            // 58 to 102, both within the pill's half width of 120.
            var pricePill = UiKit.Sprite(verify.transform, "Price", MenuArt.Button(), 240, 60, new Vector2(0, -140), Color.FromHex("#241a52"), Base + 16, sliced: true);
            UiKit.Sprite(pricePill.transform, "Coin", MenuArt.Coin(), 44, 44, new Vector2(80, 2), Color.white, Base + 17);
            box._verifyPriceLabel = UiKit.Label(pricePill.transform, "Label", "", 32, new Vector2(-20, 3), MenuArt.Gold, Base + 17, Font.Bold, 160);
            box._verifyPriceLabel.convertNumbers = true;
            box._verifyButton = UiKit.Button(verify.transform, "Buy", Localization.Get("buy"), new Vector2(120, -220), MenuArt.Play, Base + 18, 220, 86);
            box._verifyButton.onClick.Add(box.OnVerify);
            UiKit.Button(verify.transform, "Cancel", Localization.Get("cancel"), new Vector2(-120, -220), MenuArt.Danger, Base + 18, 220, 86).onClick.Add(box.CloseVerify);
            box._verifyPurchaseGo = verify;
            verify.SetActive(false);

            // Server-down panel: a message and nothing to press; the game waits for the server to come back.
            var down = UiKit.Node(t, "ServerDown");
            // Lies above the update panel. With no button in it, the panel goes away only when
            // code deactivates the object stored in _serverDownGo.
            UiKit.Shade(down.transform, "Shade", 0.8f, Base + 24);
            UiKit.Panel(down.transform, "Frame", DialogWidth, 360, Vector2.Zero, Color.FromHex("#7a2440"), Base + 25, blocking: true);
            UiKit.Sprite(down.transform, "Icon", MenuArt.Wifi(), 110, 110, new Vector2(0, 95), Color.white, Base + 26);
            box._serverDownLabel = UiKit.Paragraph(down.transform, "Text", "", 32, new Vector2(0, -55), MenuArt.Ink, Base + 26, 520, 160);
            box._serverDownGo = down;
            down.SetActive(false);

            // Input-blocking overlay: invisible, over everything but the loading indicator.
            var freeze = UiKit.Sprite(t, "Freez", MenuArt.White(), 2400, 2400, Vector2.Zero, new Color(0, 0, 0, 0.01f), Base + 29, sliced: true);
            // Being a raycast target is what lets this sprite catch taps. At offset 29 it is above
            // the server-down panel's 26 and just under the loading shade at 30.
            freeze.raycastTarget = true;
            box._freezGo = freeze.gameObject;
            freeze.gameObject.SetActive(false);

            // Loading indicator: a spinning ring of dots.
            var loading = UiKit.Node(t, "Loading");
            UiKit.Shade(loading.transform, "Shade", 0.35f, Base + 30);
            var spinner = UiKit.Node(loading.transform, "Spinner");
            for (int i = 0; i < 8; i++)
            {
                // Eight dots stand 45 degrees apart on a circle of radius 48: i = 0 gives (48, 0)
                // and i = 2 gives (0, 48). From the first to the last the size falls from 26 to 12
                // and the alpha from 1 to 0.3, which forms a fading tail.
                float a = i * MathF.PI / 4;
                var dot = UiKit.Sprite(spinner.transform, "Dot" + i, MenuArt.Coin(), 26 - i * 2, 26 - i * 2, new Vector2(MathF.Cos(a) * 48, MathF.Sin(a) * 48), Color.white, Base + 31);
                dot.alpha = 1 - i * 0.1f;
            }
            // A full turn ends where it began, so linear easing with Restart loops without a jump.
            // The negative angle runs against rising i, so the largest dot leads its tail.
            // Unscaled time keeps it turning while game time is stopped.
            Tween.Rotate(spinner.transform, -360, 1.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled();
            box.laodingGo = loading;
            loading.SetActive(false);

            // Login loading overlay: the start-up bar, drawn over the scene's own picture.
            var login = UiKit.Node(t, "LoginLoading");
            var bar = UiKit.Bar(login.transform, "Bar", 520, 44, new Vector2(0, -470), Base + 40);
            var percent = UiKit.Label(login.transform, "Percent", "", 28, new Vector2(0, -425), MenuArt.Ink, Base + 42, Font.Bold, 200);
            percent.convertNumbers = true;
            UiKit.Label(login.transform, "Caption", Localization.Get("loading"), 30, new Vector2(0, -525), new Color(1, 1, 1, 0.75f), Base + 42, null, 520);
            // The component receives its bar and percent label here and finds neither itself, so
            // both must be assigned before the overlay is first used.
            var loginLoading = login.AddComponent<LoginLoading>();
            loginLoading._bar = bar;
            loginLoading._percent = percent;
            box._loginLoading = login;
            login.SetActive(false);

            // No-connection indicator.
            var wifi = UiKit.Sprite(t, "Wifi", MenuArt.Wifi(), 78, 78, WifiPosition, Color.white, Base + 50);
            // Yoyo plays the tween forwards and then backwards, so the icon pulses between its own
            // size and 1.12 times that, 0.6 seconds each way, also on unscaled time.
            Tween.Scale(wifi.transform, 1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
            box.wifiGo = wifi.gameObject;
            wifi.gameObject.SetActive(false);

            // Notification bar, sliding in from the top.
            var note = UiKit.Node(t, "Notification", new Vector2(0, DialogBox.NotificationShownY));
            // No shade and no blocking flag here, unlike the dialogs, and the offset is above the
            // rest of the layer so the message stays visible over any open panel.
            UiKit.Panel(note.transform, "Frame", 660, 96, Vector2.Zero, Color.FromHex("#2b2060"), Base + 60);
            box._notificationMessage = UiKit.Paragraph(note.transform, "Text", "", 28, Vector2.Zero, MenuArt.Ink, Base + 61, 620, 80);
            box._notificationGo = note;
            note.SetActive(false);

            return box;
        }
    }
}
