/*
 * Drives the main menu's row of pages with simulated taps and drags and checks that the centred
 * page and the selected footer tab agree afterwards. The constructor loads the menu for a fixed
 * user and keeps its page and footer controllers. The gesture helpers run a pointer script and
 * then 90 engine steps, so the assertions see the row after it has settled. Pages and footers are
 * matched by index, which holds because both lists carry the same names in the same order.
 */
using System.Numerics;
using Autoplay;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Menu
{
    /// <summary>The menu's row of pages and its footer: taps and swipes leave the shown page and the selected tab in step.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class PageRowTests : IDisposable
    {
        readonly PageController _pages;
        readonly FooterController _footer;

        public PageRowTests()
        {
            MenuFixture.Load(() => new User { ID = 5, name = "Me", gold = 100 });
            // The controllers are fetched after the load, so they belong to the menu just loaded.
            _pages = PageController.Instance;
            _footer = FooterController.Instance;
        }

        public void Dispose() => Engine.ResetForTests();

        /// <summary>
        /// The swipe test reads the page at Home - 1, so home must not be the first name in the
        /// list.
        /// </summary>
        int Home => Scenes.Main.MenuPages.IndexOf(Scenes.Main.HomePageScene.Name);

        void TapFooter(int i)
        {
            var tab = _footer._footers[i];
            // Checked before the tap, with the reason as the failure message, so a tab that cannot
            // be reached is told apart from a tap that had no effect.
            Assert.True(TourPointer.Reachable(tab._bgSprite.transform, tab._iconSpite.transform, out var why), why);
            MenuFixture.Run(TourPointer.Tap(TourPointer.At(tab._iconSpite.transform)));
            Engine.RunSteps(90);
        }

        void Swipe(float dx)
        {
            var view = _pages._centerOnchiled.GetComponentInParent<UIScrollView>();
            // The start lies half the distance back from the view's centre, so the stroke is
            // centred on it: dx = 420 runs from 210 left of the centre to 210 right of it.
            MenuFixture.Run(TourPointer.Drag(TourPointer.Centre(view) + new Vector2(-dx / 2, 250), new Vector2(dx, 0), 16));
            Engine.RunSteps(90);
        }

        [Fact]
        public void The_menu_opens_on_home_with_one_footer_event_and_every_page_has_its_footer_in_order()
        {
            Assert.True(MenuTour.InStep(Home));
            Assert.Equal(_pages._pages.Select(p => p.name), _footer._footers.Select(f => f.gameObject.name));
            // Exactly one event is expected: a second selection while the menu loads would add
            // another entry here.
            Assert.Equal(new[] { "Footer:Select:Home" }, MenuFixture.Analytics.events.Where(e => e.StartsWith("Footer")));
        }

        [Fact]
        public void A_footer_tap_centres_its_page_and_a_second_tap_on_it_does_nothing()
        {
            for (int i = 0; i < _footer._footers.Count; i++)
            {
                TapFooter(i);
                Assert.True(MenuTour.InStep(i), "after tapping footer " + i);
                var tab = _footer._footers[i];
                Assert.Equal(Footer.SelectedHeight, tab._bgSprite.height, 2);
                Assert.Equal(Footer.SelectedIconY, tab._iconSpite.transform.localPosition.Y, 2);
                Assert.Equal(1, tab._label.alpha, 2);
                Assert.All(_footer._footers.Where(f => f != tab), f =>
                {
                    Assert.Equal(Footer.DefaultHeight, f._bgSprite.height, 2);
                    Assert.Equal(0, f._label.alpha, 2);
                });
            }
            int events = MenuFixture.Analytics.events.Count(e => e.StartsWith("Footer"));
            // The loop ended on the last tab, so this taps the tab that is already selected, and
            // the event count must stay as it was.
            TapFooter(_footer._footers.Count - 1);
            Assert.Equal(events, MenuFixture.Analytics.events.Count(e => e.StartsWith("Footer")));
        }

        [Fact]
        public void A_swipe_moves_one_page_and_selects_its_footer_without_centring_again()
        {
            int centred = 0;
            _pages._centerOnchiled.onCenter += _ => centred++;
            Swipe(420); // the finger moves right: the page on the left comes in
            Assert.True(MenuTour.InStep(Home - 1), "page " + _pages.CurrentPage + ", footer " + _footer.SelectedIndex);
            // If selecting the footer made the page row centre again, this count would be 2.
            Assert.Equal(1, centred);
            Assert.Contains("Footer:Select:" + _pages._pages[Home - 1].name, MenuFixture.Analytics.events);

            Swipe(-420);
            Assert.True(MenuTour.InStep(Home));
            // The count runs on from the first swipe, one for each full swipe.
            Assert.Equal(2, centred);
            // A short drag springs back to the page it started on.
            Swipe(-60);
            Assert.True(MenuTour.InStep(Home));
        }
    
        [Fact]
        public void The_home_pages_play_control_swipes_to_the_booster_page()
        {
            MainManager.LoginCompelete = true;
            var home = _pages._pages[Home].transform;
            MenuFixture.Run(TourPointer.Tap(TourPointer.At(home.Find("Play"))));
            Engine.RunSteps(90);
            Assert.True(MenuTour.InStep(Scenes.Main.MenuPages.IndexOf(Scenes.Main.BoosterPageScene.Name)));
        }
    }
}
