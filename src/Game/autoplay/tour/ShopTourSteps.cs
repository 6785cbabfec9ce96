/*
 * Buys and uses what the shop offers by real taps, then checks the player's gold, the ownership
 * marks and the reward panels. Offer and Chest both pick a card with Affordable, pay through Buy
 * and open any chest with OpenAll. Shop and Emoji go to their own pages, but Offer, Chest and
 * Wheel do not, so the shop page must already be showing, as the Shop step leaves it. The steps
 * spend from the same gold, so what one buys limits what a later one can afford.
 */
using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Autoplay
{
    /// <summary>The tour's steps through what the shop sells: an offer, a chest opened card by card, the wheel, an emoji.</summary>
    public static class ShopTourSteps
    {
        /// <summary>Opens the shop page and checks its rows are built from the day's offers.</summary>
        public static readonly TourStep Shop = new() { name = "shop", run = RunShop };

        static IEnumerator RunShop(MenuTour tour)
        {
            var shop = ShopCoinManager.Instance;
            if (shop == null)
            {
                tour.Fail("the menu has no shop page");
                yield break;
            }
            yield return tour.GoToPage(PageController.Instance._pages.IndexOf(shop.gameObject));
            // The offers may arrive after the page is shown, so an empty list is given five
            // seconds before it counts as a failure.
            yield return tour.Until(() => shop.offers.Count > 0, 5, "the shop shows none of the day's offers");
            yield return tour.Seconds(0.8f);
            tour.Shot("shop");
        }

        /// <summary>Buys the cheapest offer that is not a chest through the confirmation dialog, and collects its prizes.</summary>
        public static readonly TourStep Offer = new() { name = "offer", run = RunOffer };

        static IEnumerator RunOffer(MenuTour tour)
        {
            var shop = ShopCoinManager.Instance;
            var card = Affordable(shop, chest: false);
            if (card == null)
            {
                tour.Fail("no offer but a chest costs " + User.Instance.gold + " gold or less");
                yield break;
            }
            yield return Buy(tour, card, "offer");
            var prizes = PrizeManager.Instance;
            var chest = ChestManager.Instance;
            // Rewards can show in the prize panel or as a chest, and either one ends the wait.
            yield return tour.Until(() => prizes._panel.activeSelf || chest._chestPanel.activeSelf, MenuTour.ServerSeconds, "the server's rewards for " + card.UserShop.sku + " never showed");
            yield return tour.Seconds(1.2f);
            tour.Shot("offer-prizes");
            if (prizes._panel.activeSelf) yield return tour.Tap(prizes._panel.transform.Find("Collect"));
            // Tested after the prize panel was collected and not as its alternative, so a run in
            // which both panels show handles both.
            if (chest._chestPanel.activeSelf) yield return OpenAll(tour, "offer-chest");
        }

        /// <summary>Buys the day's chest and opens it card by card.</summary>
        public static readonly TourStep Chest = new() { name = "chest", run = RunChest };

        static IEnumerator RunChest(MenuTour tour)
        {
            var card = Affordable(ShopCoinManager.Instance, chest: true);
            if (card == null)
            {
                tour.Fail("no chest of the day costs " + User.Instance.gold + " gold or less");
                yield break;
            }
            // Buy returns once the card is marked as bought; the chest panel is awaited separately
            // because it may show later.
            yield return Buy(tour, card, "chest");
            var chest = ChestManager.Instance;
            yield return tour.Until(() => chest._chestPanel.activeSelf, MenuTour.ServerSeconds, "the chest never opened");
            yield return tour.Seconds(0.5f);
            tour.Shot("chest-closed");
            yield return OpenAll(tour, "chest");
        }

        /// <summary>
        /// The cheapest unpurchased offer within the player's gold, or null. With 300 gold, a chest
        /// for 200 and a plain offer for 250, chest: true gives the first and chest: false the
        /// second.
        /// </summary>
        static DailyOffer Affordable(ShopCoinManager shop, bool chest) => shop.offers
            .Where(o => !o.UserShop.isPurchased && o.UserShop.price <= User.Instance.gold && (o is ChestOffer) == chest)
            .OrderBy(o => o.UserShop.price).FirstOrDefault();

        /// <summary>Taps the card, checks the confirmation, confirms, and checks the gold went at once.</summary>
        static IEnumerator Buy(MenuTour tour, DailyOffer card, string shot)
        {
            // The card must lie inside the list's window before it can be tapped, and the cheapest
            // one may be anywhere in the list.
            yield return MenuTourSteps.ScrollIntoView(tour, card.transform);
            var dialogs = DialogBox.Instance;
            // Read before the confirmation, as the base from which the price is subtracted.
            int gold = User.Instance.gold;
            yield return tour.Tap(card.transform.Find("Frame"));
            yield return tour.Until(() => dialogs.VerifyShown, 2, "tapping " + card.UserShop.sku + " asked for no confirmation");
            yield return tour.Seconds(0.4f);
            tour.Shot(shot + "-verify");
            yield return tour.Tap(dialogs._verifyButton.transform);
            // The price goes at once; what the offer gives (a chest's gold among it) may come in before the next look
            // (a tap made from outside the game takes a while), so the drop counts when seen, or when the rewards show.
            bool took = false;
            var prizes = PrizeManager.Instance;
            var chest = ChestManager.Instance;
            // The |= makes took stick once it is true. With 500 gold and a price of 200, seeing
            // 300 once is enough, even if a reward has raised it to 350 by the next look. The
            // bought mark is not remembered and has to be showing in the look that ends the wait.
            yield return tour.Until(() => (took |= User.Instance.gold == gold - card.UserShop.price || prizes._panel.activeSelf || chest._chestPanel.activeSelf)
                                          && card._isPurchasedGo.activeSelf, MenuTour.ServerSeconds,
                "confirming " + card.UserShop.sku + " did not take " + card.UserShop.price + " gold and mark it bought");
        }

        /// <summary>Taps the chest until every card has come out and the panel closes, a picture of each card.</summary>
        static IEnumerator OpenAll(MenuTour tour, string shot)
        {
            var chest = ChestManager.Instance;
            var stage = chest._chestPanel.transform.Find("Shade");
            // The first card exists only after the chest has burst, so tapping starts after that.
            yield return tour.Until(() => chest.LastContent != null, 5, "the chest never burst open");
            // The closing panel normally ends the loop; the limit of 20 cards keeps a chest that
            // does not close from holding the tour forever.
            for (int card = 1; chest._chestPanel.activeSelf && card <= 20; card++)
            {
                // Held in a local so the wait follows this one card even if LastContent changes. A
                // null counts as finished, so the tap still happens.
                var shown = chest.LastContent;
                yield return tour.Until(() => shown == null || shown.IsEnd, 5, "card " + card + " never finished its reveal");
                yield return tour.Seconds(0.3f);
                tour.Shot(shot + "-card" + card);
                yield return tour.Tap(stage);
                // Gives the game two frames to act on the tap before the loop looks at the panel
                // and LastContent again.
                yield return tour.Frames(2);
            }
            yield return tour.Until(() => !chest._chestPanel.activeSelf, 2, "the chest stayed open after its last card");
        }

        /// <summary>Spins the wheel when it is open (waiting the last second out), or checks it says it is not ready.</summary>
        public static readonly TourStep Wheel = new() { name = "wheel", run = RunWheel };

        static IEnumerator RunWheel(MenuTour tour)
        {
            var shop = ShopCoinManager.Instance;
            var button = shop._fortuneWheelLabel.transform.parent;
            var dialogs = DialogBox.Instance;
            // A positive countdown means the wheel is not ready, so the step checks the refusal
            // message and ends without a spin.
            if (FortuneWheelManager.Countdown > 0)
            {
                yield return tour.Tap(button);
                yield return tour.Until(() => dialogs.errorPanelGo.activeSelf, 2, "a wheel that is not ready opened without a word");
                tour.Shot("wheel-not-ready");
                yield return tour.Tap(dialogs.errorPanelGo.transform.Find("Close"));
                yield break;
            }
            yield return tour.Tap(button);
            var wheel = FortuneWheelManager.Instance;
            yield return tour.Until(() => wheel != null && wheel.gameObject.activeInHierarchy, 2, "the wheel did not open");
            wheel = FortuneWheelManager.Instance;
            // The branch above let through zero as well as negative values, while a spin waits for
            // a value below zero, so a countdown at exactly 0 is waited out here.
            yield return tour.Until(() => FortuneWheelManager.Countdown < 0, 3, "the wheel's wait never ran out");
            tour.Shot("wheel");
            // Taken just before the spin, so the prize is the only change expected in it.
            int gold = User.Instance.gold;
            yield return tour.Tap(wheel._spinGo.transform);
            yield return tour.Until(() => wheel.Spinning, MenuTour.ServerSeconds, "the wheel did not start");
            yield return tour.Seconds(1f);
            tour.Shot("wheel-spinning");
            // Allows 30 seconds, because the spin has to run to its end before the prize appears.
            yield return tour.Until(() => wheel._prizeGo.activeSelf, 30, "the wheel never stopped on a prize");
            yield return tour.Seconds(0.6f);
            tour.Shot("wheel-prize");
            var slice = wheel.Prize.FortuneWheelModel;
            // Only a COIN prize is checked against the gold: 500 before and a slice of 50 must
            // give 550. Other prize types pass without this check.
            if (slice.fortuneType == FortuneType.COIN && User.Instance.gold != gold + slice.prize)
                tour.Fail("the wheel's " + slice.prize + " gold did not reach the header");
            // The prize is acknowledged first, and only then is the wheel itself closed.
            yield return tour.Tap(wheel._prizeGo.transform.Find("Ok"));
            yield return tour.Tap(wheel.transform.Find("Close"));
            yield return tour.Until(() => !wheel.gameObject.activeSelf, 2, "the wheel did not close");
        }

        /// <summary>Buys the cheapest emoji the player lacks and can afford on the emoji page.</summary>
        public static readonly TourStep Emoji = new() { name = "emoji", run = RunEmoji };

        static IEnumerator RunEmoji(MenuTour tour)
        {
            var page = EmojiManager.Instance;
            if (page == null)
            {
                tour.Fail("the menu has no emoji page");
                yield break;
            }
            yield return tour.GoToPage(PageController.Instance._pages.IndexOf(page.gameObject));
            // Locked cards are the ones the player lacks. Sorting by price spends as little gold
            // as possible, and null means none is within reach.
            var card = page.cards.Where(c => c.Locked && c.Emoji.price <= User.Instance.gold).OrderBy(c => c.Emoji.price).FirstOrDefault();
            if (card == null)
            {
                tour.Fail("no emoji the player lacks costs " + User.Instance.gold + " gold or less");
                yield break;
            }
            yield return MenuTourSteps.ScrollIntoView(tour, card.transform);
            yield return tour.Tap(card._button.transform);
            var dialogs = DialogBox.Instance;
            yield return tour.Until(() => dialogs.VerifyShown, 2, "tapping " + card.Emoji.name + " asked for no confirmation");
            yield return tour.Seconds(0.5f);
            tour.Shot("emoji-verify");
            yield return tour.Tap(dialogs._verifyButton.transform);
            // The card's lock and the player's own emoji list must both show the purchase, so a
            // change on the screen alone does not pass.
            yield return tour.Until(() => !card.Locked && User.Instance.userEmojis.Any(e => e.emojiId == card.Emoji.ID), MenuTour.ServerSeconds, card.Emoji.name + " was not unlocked");
            yield return tour.Seconds(0.4f);
            tour.Shot("emoji-bought");
        }
    }
}
