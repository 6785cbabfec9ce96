/*
 * Plays through the menu as a player would, by tapping, dragging and typing, and checks that the
 * screen and the player's data follow. A public TourStep pairs a name with a private iterator,
 * which receives the MenuTour, yields its taps and waits, and reports trouble through Fail or the
 * message given to Until. State moves between steps only through the game itself and the bought
 * ids stored on the tour. Settings and Name share OpenSettings, while the character step is built
 * from OpenPanel, Select and ClosePanel, called in that order because Select taps a button inside
 * the open panel.
 */
using System.Collections;
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Autoplay
{
    /// <summary>The tour's steps through the menu's own pages: the row, settings, the name, boosters and the dialogs.</summary>
    public static class MenuTourSteps
    {

        /// <summary>Every page by its footer, then a swipe through all of them one page at a time and back by the footer.</summary>
        public static readonly TourStep Pages = new() { name = "pages", run = RunPages };

        static IEnumerator RunPages(MenuTour tour)
        {
            var footer = FooterController.Instance;
            var pages = PageController.Instance;
            // Remembered before any movement, so the last line can put the player back on the page
            // the step started from.
            int home = footer.SelectedIndex;
            int count = pages._pages.Count;
            for (int i = 0; i < count; i++)
            {
                yield return tour.GoToPage(i);
                tour.Shot("pages-" + pages._pages[i].name);
            }
            // Swipes from the last page back to the first: the finger moves right, the row follows left to right.
            var view = pages._centerOnchiled.GetComponentInParent<UIScrollView>();
            // Pointer offsets are multiplied by the UI scale, so a drag covers the same share of
            // the layout at any scale.
            float k = UICamera.Scale;
            // Starts on the last page, where the tap loop ended. With 4 pages, i runs 3, 2, 1 and
            // the swipes must land on 2, 1, 0; a single page gives no swipe at all.
            for (int i = count - 1; i > 0; i--)
            {
                // The finger starts 200 units left of the centre and travels 420, so it ends 220
                // to the right of it.
                var from = TourPointer.Centre(view) + new Vector2(-200 * k, 260 * k);
                yield return TourPointer.Drag(from, new Vector2(420 * k, 0), 16);
                int want = i - 1;
                yield return tour.Until(() => MenuTour.InStep(want), 3, "a swipe from page " + i + " did not settle on page " + want + " with its footer");
            }
            // Relies on the loop above having finished on page 0. With 4 pages the swipes must
            // land on 1, 2, 3.
            for (int i = 1; i < count; i++)
            {
                var from = TourPointer.Centre(view) + new Vector2(200 * k, 260 * k);
                yield return TourPointer.Drag(from, new Vector2(-420 * k, 0), 16);
                // The lambda captures this per-pass copy. A for loop has one shared i, so a lambda
                // holding i itself would see later values if it were evaluated after the loop
                // moved on.
                int want = i;
                yield return tour.Until(() => MenuTour.InStep(want), 3, "a swipe to page " + want + " did not settle there with its footer");
            }
            yield return tour.GoToPage(home);
        }

        /// <summary>Opens settings and switches music and effects off and on again, checking the stored value and the mixer.</summary>
        public static readonly TourStep Settings = new() { name = "settings", run = RunSettings };

        /// <summary>
        /// Leaves the settings panel open when done; OpenSettings accepts an open panel, so the
        /// name step can follow directly.
        /// </summary>
        static IEnumerator RunSettings(MenuTour tour)
        {
            yield return OpenSettings(tour);
            // Each tuple ties a row of the panel to the preference key it stores and the mixer
            // parameter it drives, so one body checks both switches.
            foreach (var (row, key, param) in new[] { ("Music", SettingManager.MusicKey, AudioMixer.MusicVolume), ("Sfx", SettingManager.SfxKey, AudioMixer.SfxVolume) })
            {
                var toggle = GameObject.Find("SettingsPanel").transform.Find(row + "/Back");
                // The first tap has to switch the setting off, so the loop expects it to be on at
                // the start; the second tap leaves it on again.
                foreach (int want in new[] { 0, 1 })
                {
                    yield return tour.Tap(toggle);
                    // The default of -1 keeps a missing key from passing as 0 or 1. The volume
                    // follows the stored value: off gives 0 * 80 - 80 = -80 dB and on gives 80 -
                    // 80 = 0 dB. Preference and mixer must agree in the same look.
                    yield return tour.Until(() => Prefs.GetInt(key, -1) == want && AudioMixer.GetFloat(param, out var db) && db == want * 80 - 80, 2,
                        key + " did not switch to " + want);
                    if (want == 0) tour.Shot("settings-" + key + "-off");
                }
            }
        }

        static IEnumerator OpenSettings(MenuTour tour)
        {
            // An open panel ends the helper at once, so callers may use it without knowing the
            // state. Tapping the header control is done only when the panel is missing or hidden.
            var panel = GameObject.Find("SettingsPanel");
            if (panel != null && panel.activeInHierarchy) yield break;
            yield return tour.Tap(GameObject.Find("Header").transform.Find("Settings"));
            // The property pattern is false for null as well, so the wait can go on while no panel
            // is found.
            yield return tour.Until(() => GameObject.Find("SettingsPanel") is { activeInHierarchy: true }, 2, "the settings panel did not open");
            yield return tour.Seconds(0.3f);
        }

        /// <summary>Changes the name to "Tour" and four digits in the settings panel and waits for the server's yes.</summary>
        public static readonly TourStep Name = new() { name = "name", run = RunName };

        static IEnumerator RunName(MenuTour tour)
        {
            yield return OpenSettings(tour);
            var panel = GameObject.Find("SettingsPanel").transform;
            // The upper bound of Next is exclusive, so the number lies in 1000 to 9999 and has
            // four digits, as in "Tour4821". A random number makes a clash with an earlier run's
            // name unlikely.
            var name = "Tour" + new System.Random().Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return tour.Tap(panel.Find("Field"));
            yield return TourPointer.Type(name);
            var input = panel.Find("Field").gameObject.GetComponent<UIInput>();
            // The whole value must equal the name, so text left over from before the typing would
            // keep this from passing. The change is sent only after that.
            yield return tour.Until(() => input.value == name, 2, "typing did not reach the name field");
            yield return tour.Tap(panel.Find("ChangeName"));
            var dialogs = DialogBox.Instance;
            // Either dialog ends the wait, so a refusal is reported with the server's own text
            // instead of running into the time limit.
            yield return tour.Until(() => dialogs._infoPanelGo.activeSelf || dialogs.errorPanelGo.activeSelf, MenuTour.ServerSeconds, "the server never answered the name change");
            if (dialogs.errorPanelGo.activeSelf)
            {
                tour.Fail("the name change was refused: " + dialogs.errorLabel.text);
                yield break;
            }
            tour.Shot("name-changed");
            // The info dialog is closed before the settings panel it was raised from.
            yield return tour.Tap(dialogs._infoPanelGo.transform.Find("Close"));
            yield return tour.Tap(panel.Find("Close"));
            yield return tour.Until(() => !panel.gameObject.activeSelf, 2, "the settings panel did not close");
        }

        /// <summary>Buys the cheapest gold booster the player can afford on the booster page.</summary>
        public static readonly TourStep Boosters = new() { name = "boosters", run = RunBoosters };

        static IEnumerator RunBoosters(MenuTour tour)
        {
            var manager = GameObject.FindFirst<BoosterManager>();
            if (manager == null)
            {
                tour.Fail("the menu has no booster page");
                yield break;
            }
            // The page number is looked up from the manager's own object, so the step does not
            // depend on the order of the pages.
            yield return tour.GoToPage(PageController.Instance._pages.IndexOf(manager.gameObject));
            var user = User.Instance;
            // Only PREMIUM boosters are compared with the player's gold. With 300 gold and prices
            // 500, 250 and 100 the one for 100 is taken; if none fits, card is null and the step
            // fails below.
            var card = manager._boosters.Where(c => c.BoosterModel.productType == ProductType.PREMIUM && c.BoosterModel.price <= user.gold)
                .OrderBy(c => c.BoosterModel.price).FirstOrDefault();
            if (card == null)
            {
                tour.Fail("no gold booster costs " + user.gold + " gold or less");
                yield break;
            }
            yield return ScrollIntoView(tour, card.BuyButton.transform);
            // Both figures are read before the tap, because the check afterwards is a difference.
            // Owning 2 with 500 gold and paying 100 must give 3 and 400.
            int gold = user.gold, had = card.Owned.amount;
            yield return tour.Tap(card.BuyButton.transform);
            yield return tour.Until(() => card.Owned.amount == had + 1 && User.Instance.gold == gold - card.BoosterModel.price, MenuTour.ServerSeconds,
                "buying " + card.BoosterModel.name + " did not add one and take " + card.BoosterModel.price + " gold");
            // The label is compared as text with plain invariant digits, so 1500 gold has to read
            // "1500", without a group separator.
            var header = MainManager.Instance._goldLabel.text;
            if (header != User.Instance.gold.ToString(System.Globalization.CultureInfo.InvariantCulture))
                tour.Fail("the header shows " + header + " gold after the purchase");
            // Set only after the wait for the purchase, so the tour holds the id of the booster
            // this step chose and paid for.
            tour.boughtBoosterId = card.BoosterModel.ID;
            yield return tour.Tap(card._button.transform);
            yield return tour.Seconds(0.5f);
        }

        /// <summary>Drags a vertical list until the widget is inside its window, then lets it settle.</summary>
        public static IEnumerator ScrollIntoView(MenuTour tour, Transform widget)
        {
            // A widget outside a scroll view, or in one that is not vertical, needs no dragging
            // here and is left alone without a failure.
            var list = widget.gameObject.GetComponentInParent<UIScrollView>();
            if (list == null || list.movement != UIScrollView.Movement.Vertical) yield break;
            float k = UICamera.Scale;
            // At most eight drags are made, and none if the widget already sits at least 60 units
            // inside the window. The position is measured again before each drag.
            for (int tries = 0; tries < 8 && !InsideClip(list, widget, 60); tries++)
            {
                // clipRect is in the list's local space, while widget.position is in world space,
                // so the centre is converted before the two are compared.
                var centre = list.transform.TransformPoint(new Vector3(list.panel.clipRect.center, 0));
                float dir = widget.position.Y < centre.Y ? -1 : 1; // below: the finger moves up
                // The drag starts off centre against its own direction, which leaves room for its
                // length. For a widget below, dir is -1: the finger starts at +120, moves by -260
                // and ends at -140, in scaled units from the centre.
                var from = TourPointer.Centre(list) + new Vector2(0, -dir * 120 * k);
                yield return TourPointer.Drag(from, new Vector2(0, dir * 260 * k), 14);
                // The list may still be gliding after the release, so the next measurement waits
                // for it.
                yield return tour.Seconds(0.8f);
            }
            // The margin is 0 here, against 60 in the loop, so a widget that ended close to the
            // edge but inside the window still counts as visible.
            if (!InsideClip(list, widget, 0)) tour.Fail(widget.gameObject.name + " never scrolled into view");
        }

        /// <summary>
        /// Looks only at the vertical position of the widget's origin, not at its size. With a
        /// window from -300 to 300 and a margin of 60, a widget at 250 is outside, while a margin
        /// of 0 accepts it.
        /// </summary>
        static bool InsideClip(UIScrollView list, Transform widget, float margin)
        {
            var local = list.transform.InverseTransformPoint(widget.position);
            var clip = list.panel.clipRect;
            return local.Y > clip.yMin + margin && local.Y < clip.yMax - margin;
        }

        /// <summary>Buys the cheapest character the player can afford, checks that buying did not select it, then
        /// selects it and checks the tick moved on every button. A new player affords none: then buying the cheapest
        /// is refused with "low_gold" before any request, and the character they wear is shown as the selected one
        /// (or another they own is selected).</summary>
        public static readonly TourStep Characters = new() { name = "characters", run = RunCharacters };

        static IEnumerator RunCharacters(MenuTour tour)
        {
            var page = GameObject.FindFirst<CharacterController>();
            if (page == null)
            {
                tour.Fail("the menu has no characters page");
                yield break;
            }
            yield return tour.GoToPage(PageController.Instance._pages.IndexOf(page.gameObject));
            var user = User.Instance;
            // Sorted by price, so the first affordable entry is the cheapest one, and if none is
            // affordable, lacking[0] is the cheapest to be refused.
            var lacking = page._characters.Where(b => !VerifyCharacter.Owns(user, b.Caracter)).OrderBy(b => b.Caracter.price).ToList();
            var button = lacking.FirstOrDefault(b => b.Caracter.price <= user.gold);
            if (button == null)
            {
                // The list is empty when the player owns every character; then there is nothing to
                // refuse and only the selection is checked.
                if (lacking.Count > 0) yield return BuyingIsRefused(tour, page, lacking[0]);
                yield return SelectOwned(tour, page);
                yield break;
            }
            var character = button.Caracter;
            // Kept from before the purchase, to prove afterwards that buying alone left the
            // selection as it was.
            uint before = user.selectedCharacter;
            yield return OpenPanel(tour, page, button);
            var panel = page._verifyCharacter;
            int gold = user.gold;
            yield return tour.Tap(panel._buyButton.transform);
            yield return tour.Until(() => VerifyCharacter.Owns(User.Instance, character) && User.Instance.gold == gold - character.price, MenuTour.ServerSeconds,
                "buying " + character.name + " did not make it the player's for " + character.price + " gold");
            // Checked before Select runs, since selecting changes both the stored id and the tick.
            if (User.Instance.selectedCharacter != before || button._tikGo.activeSelf) tour.Fail("buying " + character.name + " also selected it");
            yield return tour.Seconds(0.4f);
            tour.Shot("characters-bought");
            yield return Select(tour, page, button);
            tour.boughtCharacterId = character.ID;
            yield return ClosePanel(tour, page);
        }

        /// <summary>
        /// Returns with the panel open and its figure loaded. The callers go on to use the panel's
        /// buttons and then call ClosePanel.
        /// </summary>
        static IEnumerator OpenPanel(MenuTour tour, CharacterController page, CharacterButton button)
        {
            var character = button.Caracter;
            yield return tour.Tap(button._button.transform);
            var panel = page._verifyCharacter;
            // Being visible is not enough: Shown must also match, so that a panel still holding
            // another character does not pass.
            yield return tour.Until(() => panel._panel.activeInHierarchy && panel.Shown == character, 2, "the character panel did not open for " + character.name);
            yield return tour.Until(() => !panel.Loading, MenuTour.ServerSeconds, "the figure of " + character.name + " never arrived");
            yield return tour.Seconds(0.6f);
            tour.Shot("characters-panel-" + character.name);
        }

        static IEnumerator ClosePanel(MenuTour tour, CharacterController page)
        {
            var panel = page._verifyCharacter;
            yield return tour.Tap(panel._panel.transform.Find("Close"));
            yield return tour.Until(() => !panel._panel.activeSelf, 2, "the character panel did not close");
        }

        /// <summary>
        /// Needs the panel open on this same character, because the button it taps belongs to the
        /// shared panel and not to the row.
        /// </summary>
        static IEnumerator Select(MenuTour tour, CharacterController page, CharacterButton button)
        {
            var character = button.Caracter;
            var panel = page._verifyCharacter;
            yield return tour.Tap(panel._selectButton.transform);
            yield return tour.Until(() => User.Instance.selectedCharacter == character.ID && panel._selectedGo.activeSelf, MenuTour.ServerSeconds, "selecting " + character.name + " was not stored");
            // Both halves matter: a count of one alone would accept a tick that stayed on the old
            // character, and the button's own tick alone would accept two ticked at once.
            if (page._characters.Count(b => b._tikGo.activeSelf) != 1 || !button._tikGo.activeSelf) tour.Fail("the tick did not move to " + character.name);
        }

        /// <summary>A character dearer than the player's gold: its buy button says "low_gold" and asks nothing of the server.</summary>
        static IEnumerator BuyingIsRefused(MenuTour tour, CharacterController page, CharacterButton button)
        {
            var character = button.Caracter;
            var dialogs = DialogBox.Instance;
            yield return OpenPanel(tour, page, button);
            int gold = User.Instance.gold;
            yield return tour.Tap(page._verifyCharacter._buyButton.transform);
            yield return tour.Until(() => dialogs.errorPanelGo.activeSelf, 2, "buying " + character.name + " for " + character.price + " with " + gold + " gold said nothing");
            // The expected text comes from the same key through Localization, so the comparison
            // does not depend on a fixed wording.
            if (dialogs.errorLabel.text != Localization.Get("low_gold")) tour.Fail("buying " + character.name + " without the gold said: " + dialogs.errorLabel.text);
            // This pause gives a purchase that went through regardless time to show in the gold or
            // the owned characters before they are checked.
            yield return tour.Seconds(0.5f);
            if (VerifyCharacter.Owns(User.Instance, character) || User.Instance.gold != gold) tour.Fail(character.name + " was sold for gold the player does not have");
            tour.Shot("characters-low-gold");
            // The message is closed first, then the character panel it was raised from.
            yield return tour.Tap(dialogs.errorPanelGo.transform.Find("Close"));
            yield return tour.Until(() => !dialogs.errorPanelGo.activeSelf, 2, "the low-gold message did not close");
            yield return ClosePanel(tour, page);
        }

        /// <summary>Another owned character is selected; with only the one they wear, its panel shows it selected.</summary>
        static IEnumerator SelectOwned(MenuTour tour, CharacterController page)
        {
            var user = User.Instance;
            var owned = page._characters.Where(b => VerifyCharacter.Owns(user, b.Caracter)).ToList();
            // Prefers an owned character that is not worn. Owning 1 and 3 while wearing 1 picks 3;
            // owning only 1 falls back to 1, and null is left only for a player who owns none.
            var button = owned.FirstOrDefault(b => b.Caracter.ID != user.selectedCharacter) ?? owned.FirstOrDefault();
            if (button == null)
            {
                tour.Fail("the player owns no character");
                yield break;
            }
            yield return OpenPanel(tour, page, button);
            var panel = page._verifyCharacter;
            // Another character goes through a real selection. The worn one is only inspected: its
            // selected mark and tick must show, and the select and buy buttons must both be
            // hidden.
            if (button.Caracter.ID != user.selectedCharacter) yield return Select(tour, page, button);
            else if (!panel._selectedGo.activeSelf || panel._selectButton.gameObject.activeSelf || panel._buyButton.gameObject.activeSelf || !button._tikGo.activeSelf)
                tour.Fail("the character the player wears is not shown as selected");
            yield return ClosePanel(tour, page);
        }

        /// <summary>The quit control asks before leaving; "no" keeps the game open.</summary>
        public static readonly TourStep Quit = new() { name = "quit", run = RunQuit };

        static IEnumerator RunQuit(MenuTour tour)
        {
            var dialogs = DialogBox.Instance;
            yield return tour.Tap(GameObject.Find("Header").transform.Find("Quit"));
            // The question must be up before "no" is tapped, as its button belongs to that dialog.
            yield return tour.Until(() => dialogs.YesDialogShown, 2, "the quit control did not ask first");
            tour.Shot("quit-ask");
            yield return tour.Tap(dialogs.noButton.transform);
            yield return tour.Until(() => !dialogs.YesDialogShown, 2, "\"no\" did not close the quit question");
        }

        /// <summary>Tapping the trophies explains them (or opens their page when the menu has one).</summary>
        public static readonly TourStep Tooltip = new() { name = "tooltip", run = RunTooltip };

        static IEnumerator RunTooltip(MenuTour tour)
        {
            var tooltips = TooltipManager.Instance;
            // The old page index lets the wait below notice that the tap opened a page instead of
            // a tooltip.
            int before = FooterController.Instance.SelectedIndex;
            yield return tour.Tap(GameObject.Find("Header").transform.Find("Trophies"));
            yield return tour.Until(() => tooltips.MenuTooltipShown || FooterController.Instance.SelectedIndex != before, 2, "tapping the trophies did nothing");
            yield return tour.Seconds(0.3f);
            // No tooltip at this point means the tap led to a page, so there is nothing to close
            // and the step ends on that page.
            if (!tooltips.MenuTooltipShown) yield break;
            tour.Shot("tooltip-trophies");
            yield return tour.Tap(tooltips._menuTooltip.transform.Find("Frame"));
            yield return tour.Until(() => !tooltips.MenuTooltipShown, 2, "the tooltip did not close when tapped");
        }
    }
}
