using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// The menu's two tooltips: a bubble that explains what was tapped (gold, trophies, the arena) and hides
    /// itself after a moment or on the next tap, and the friend tooltip that the friends page fills.
    /// </summary>
    public class TooltipManager : SceneSingleton<TooltipManager>
    {
        public const float ShownSeconds = 2.5f;

        public GameObject _menuTooltip;
        public UILabel _menuTooltipLabel;
        public GameObject _friendTooltip;
        /// <summary>Gets the friend entry the tooltip was opened for (the friends page sets it).</summary>
        public Action<Transform> onFriendTooltip;

        Routine _hide;

        /// <summary>Shows the bubble with a text just below a point of the menu (design-canvas coordinates).</summary>
        public void ShowMenuTooltip(Vector2 pos, string text)
        {
            _menuTooltipLabel.text = text;
            ShowMenuTooltip(pos);
        }

        public void ShowMenuTooltip(Vector2 pos)
        {
            var t = _menuTooltip.transform;
            t.localPosition = new Vector3(Math.Clamp(pos.X, -200, 200), pos.Y, 0);
            _menuTooltip.SetActive(true);
            Tween.Kill(t);
            t.localScale = new Vector3(0.6f, 0.6f, 1);
            Tween.Scale(t, 1, 0.18f).SetEase(Ease.OutBack);
            if (_hide != null) StopRoutine(_hide);
            _hide = StartRoutine(HideLater());
        }

        public void CloseMenuTooltip() => _menuTooltip.SetActive(false);

        public bool MenuTooltipShown => _menuTooltip.activeSelf;

        IEnumerator HideLater()
        {
            yield return new WaitForSeconds(ShownSeconds);
            _hide = null;
            CloseMenuTooltip();
        }

        public void ShowFriendTooltip(Transform friend)
        {
            if (_friendTooltip == null || friend == null) return;
            _friendTooltip.transform.position = friend.position;
            _friendTooltip.SetActive(true);
            onFriendTooltip?.Invoke(friend);
        }

        public void CloseFriendTooltip()
        {
            if (_friendTooltip != null) _friendTooltip.SetActive(false);
        }
    }
}
