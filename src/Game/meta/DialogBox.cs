using Controllers;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// The one dialog layer of the process: error, information and OK dialogs, the update panel, the loading
    /// and login-loading overlays, the no-connection indicator and the notification bar. It is kept across
    /// scene loads and drawn over every scene (its UI root comes after the scene's); a second copy made by a
    /// scene reload destroys itself at once.
    /// </summary>
    public class DialogBox : SceneSingleton<DialogBox>, IConnectionDialogs
    {
        /// <summary>Seconds an auto-hiding notification stays up.</summary>
        public const float NotificationSeconds = 3f;

        static bool _created;
        static DialogBox() => Engine.resetting += () => _created = false;

        /// <summary>The store page the update button opens (a build setting).</summary>
        public static string StorePage = Environment.GetEnvironmentVariable("PELMAVISTON_STORE_PAGE") ?? "https://pelmaviston.example/download";

        public UILabel descriptionLabel;
        public UIButton okButton;
        public GameObject okPanelGo;
        public GameObject allGo;
        public GameObject laodingGo;
        public UILabel errorLabel;
        public GameObject errorPanelGo;
        public GameObject wifiGo;
        public GameObject updateGo;
        public GameObject _infoPanelGo;
        public UILabel _infoLabel;
        public GameObject _loginLoading;
        public GameObject _notificationGo;
        public UILabel _notificationMessage;
        public GameObject yesPanelGo;
        public UILabel yesDescriptionLabel;
        public UIButton yesButton;
        public UIButton noButton;
        public GameObject _registerGo;
        public UIButton _registerBtn;
        public UIInput _registerName;
        public GameObject _serverDownGo;
        public UILabel _serverDownLabel;
        public GameObject _freezGo;
        public GameObject _verifyPurchaseGo;
        public Transform _verifyPurchaseObjectParent;
        public UITexture _verifyIcon;
        public UILabel _verifyDescriptionLabel;
        public UILabel _verifyPriceLabel;
        public UIButton _verifyButton;

        Action _okCallback;
        Action _yesCallback;
        Action _noCallback;
        Action<string> _onRegister;
        Action _onVerify;
        Routine _autoHide;

        /// <summary>Whether this is the surviving copy (a late duplicate is being destroyed).</summary>
        public bool IsPrimary { get; private set; }

        protected override void Awake()
        {
            if (_created)
            {
                GameObject.Destroy(gameObject);
                return;
            }
            _created = true;
            IsPrimary = true;
            GameObject.DontDestroyOnLoad(gameObject);
        }

        /// <summary>Bound to the OK dialog's button: runs the callback the dialog was shown with.</summary>
        public void OnOk() => _okCallback?.Invoke();

        protected override void OnDestroy()
        {
            if (IsPrimary) _created = false;
        }

        public void ShowError(string errorText)
        {
            errorLabel.text = errorText;
            errorPanelGo.SetActive(true);
            AnalyticManager.Report("Popup", "Error", errorText);
        }

        public void CloseError() => errorPanelGo.SetActive(false);

        public void ShowInfo(string infotext)
        {
            _infoLabel.text = infotext;
            _infoPanelGo.SetActive(true);
            AnalyticManager.Report("Popup", "Info", infotext);
        }

        public void CloseInfo() => _infoPanelGo.SetActive(false);

        public void ShowOkDialog(string text, Action callback)
        {
            OpenOkDialog(text, callback);
            AnalyticManager.Report("Dialogue", "Popup", text);
        }

        public void ShowForceUpdate(string text, Action callback)
        {
            OpenOkDialog(text, callback);
            AnalyticManager.Report("Dialogue", "ForceUpdate", "Show");
        }

        void OpenOkDialog(string text, Action callback)
        {
            CloseLoading();
            allGo.SetActive(true);
            if (yesPanelGo != null) yesPanelGo.SetActive(false);
            okPanelGo.SetActive(true);
            _okCallback = callback;
            descriptionLabel.text = text;
        }

        public void ShowYesDialog(string text, Action yesCallback, Action noCallback)
        {
            CloseLoading();
            allGo.SetActive(true);
            okPanelGo.SetActive(false);
            yesPanelGo.SetActive(true);
            _yesCallback = yesCallback;
            _noCallback = noCallback;
            yesDescriptionLabel.text = text;
            AnalyticManager.Report("Dialogue", "Popup", text);
        }

        /// <summary>Bound to the yes/no dialog's buttons.</summary>
        public void OnYes() => _yesCallback?.Invoke();
        public void OnNo() => _noCallback?.Invoke();

        /// <summary>Shows the register-name panel; its button hands the typed name to <paramref name="onRegister"/>.</summary>
        public void Register(Action<string> onRegister)
        {
            _onRegister = onRegister;
            _registerGo.SetActive(true);
        }

        public void CloseRegister()
        {
            if (_registerGo != null) _registerGo.SetActive(false);
        }

        public bool RegisterShown => _registerGo != null && _registerGo.activeSelf;

        public void OnRegisterPressed() => _onRegister?.Invoke(_registerName != null ? _registerName.value : "");

        public void ShowNoResponse() => OpenOkDialog(Localization.Get("noResponse"), Close);

        public void Close() => allGo.SetActive(false);

        public void ShowLoading()
        {
            allGo.SetActive(false);
            laodingGo.SetActive(true);
        }

        public void CloseLoading() => laodingGo.SetActive(false);

        public void ShowLoginLoading() => _loginLoading.SetActive(true);

        public void CloseLoginLoading() => _loginLoading.SetActive(false);

        public bool LoginLoadingShown => _loginLoading.activeSelf;

        public void ShowWifi() => wifiGo.SetActive(true);

        public void HideWifi() => wifiGo.SetActive(false);

        public void ShowUpdate() => updateGo.SetActive(true);

        /// <summary>The update panel's button: the game's page in the store.</summary>
        public void Donwload()
        {
            Platform.OpenUrl(StorePage);
            AnalyticManager.Report("Dialogue", "ForceUpdate", "Download");
        }

        public void ShowNotification(string description, bool autoHide)
        {
            if (_autoHide != null) StopRoutine(_autoHide);
            _autoHide = null;
            _notificationMessage.text = description;
            _notificationGo.SetActive(true);
            var bar = _notificationGo.transform;
            Tween.Kill(bar);
            bar.localPosition = new System.Numerics.Vector3(0, NotificationShownY + 160, 0);
            Tween.LocalMoveY(bar, NotificationShownY, 0.3f).SetEase(Ease.OutBack);
            if (autoHide) _autoHide = StartRoutine(HideLater());
        }

        /// <summary>Slides the banner away and hides it.</summary>
        public void CloseNotification()
        {
            if (!_notificationGo.activeSelf) return;
            var bar = _notificationGo.transform;
            Tween.Kill(bar);
            Tween.LocalMoveY(bar, NotificationShownY + 160, 0.25f).SetEase(Ease.InQuad).OnComplete(() => _notificationGo.SetActive(false));
        }

        public static float NotificationShownY = 560;

        System.Collections.IEnumerator HideLater()
        {
            yield return new WaitForSecondsRealtime(NotificationSeconds);
            _autoHide = null;
            CloseNotification();
        }

        public void ShowServerDown(string message)
        {
            _serverDownLabel.text = message;
            _serverDownGo.SetActive(true);
        }

        public void CloseServerDown() => _serverDownGo.SetActive(false);

        /// <summary>Shows or hides the overlay that takes every press while something must not be interrupted.</summary>
        public void SetFreezActive(bool state) => _freezGo.SetActive(state);

        public bool FreezShown => _freezGo.activeSelf;

        /// <summary>
        /// The purchase confirmation: the description, the price (in gold: "shop_gold_price"), the item's picture
        /// from its asset path, a copy of an object to show drawn over the panel, and the confirm button.
        /// </summary>
        public void ShowVerify(string description, int price, Models.PriceType priceType, string picturePath, GameObject objectToShow, Action onVerify)
        {
            _verifyPurchaseGo.SetActive(true);
            UiKit.ClearChildren(_verifyPurchaseObjectParent);
            if (objectToShow != null)
            {
                var copy = GameObject.Instantiate(objectToShow, _verifyPurchaseObjectParent);
                copy.transform.localPosition = System.Numerics.Vector3.Zero;
                copy.SetActive(true);
                // Raised 25 above the panel's own widgets (the layer's depths start high), so the copy draws over the frame.
                var widgets = copy.GetComponentsInChildren<UIWidget>(true);
                int lift = widgets.Length == 0 ? 0 : Math.Max(25, _verifyIcon.depth + 25 - widgets.Min(w => w.depth));
                foreach (var w in widgets) w.depth += lift;
            }
            _onVerify = onVerify;
            _verifyIcon.mainTexture = null;
            _verifyIcon.gameObject.SetActive(false);
            var import = ImportObject.Instance;
            if (!string.IsNullOrEmpty(picturePath) && import != null)
                StartRoutine(import.GetTexture(picturePath, texture =>
                {
                    if (!IsAlive(_verifyIcon) || texture == null) return;
                    _verifyIcon.mainTexture = texture;
                    _verifyIcon.SetDimensions(texture.Width, texture.Height);
                    _verifyIcon.gameObject.SetActive(true);
                }));
            _verifyDescriptionLabel.text = description;
            _verifyPriceLabel.text = priceType == Models.PriceType.GOLD
                ? Localization.Format("shop_gold_price", price)
                : price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            AnalyticManager.Report("Dialogue", "Verify", description);
        }

        public void CloseVerify() => _verifyPurchaseGo.SetActive(false);

        public bool VerifyShown => _verifyPurchaseGo.activeSelf;

        /// <summary>Bound to the confirmation's button: closes the panel and runs the confirm action.</summary>
        public void OnVerify()
        {
            var act = _onVerify;
            CloseVerify();
            act?.Invoke();
        }

        public bool YesDialogShown => allGo.activeSelf && yesPanelGo.activeSelf;

        public bool OkDialogShown => allGo.activeSelf && okPanelGo.activeSelf;
        public string OkText => descriptionLabel.text;

        /// <summary>Presses the OK dialog's button (the path a tap takes).</summary>
        public void PressOk() => okButton.Click();

        // The event connection's view of the layer.
        void IConnectionDialogs.ShowConnectionLost() => ShowWifi();
        void IConnectionDialogs.HideConnectionLost() => HideWifi();
        void IConnectionDialogs.ShowNotification(string text) => ShowNotification(text, true);
        void IConnectionDialogs.HideNotification() => CloseNotification();
        void IConnectionDialogs.ShowServerDown(string text) => ShowServerDown(text);
        void IConnectionDialogs.HideServerDown() => CloseServerDown();
        void IConnectionDialogs.ShowMatchGone(string text, Action back)
        {
            // Said here, it is not said again at the next start.
            OpenMatch.Forget(MatchSocketManager.MATCH_ID);
            ShowOkDialog(text, () => { Close(); back?.Invoke(); });
        }
    }
}
