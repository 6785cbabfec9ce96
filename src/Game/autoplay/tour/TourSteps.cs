namespace Autoplay
{
    /// <summary>
    /// The menu tour's steps, in the order they run. A page or dialog adds its step with one entry here; the
    /// pages step already visits every page of the row, so a new page needs a step only for what it sells or opens.
    /// </summary>
    public static class TourSteps
    {
        public static readonly List<TourStep> All = new()
        {
            MenuTourSteps.Pages,
            MenuTourSteps.Settings,
            MenuTourSteps.Name,
            MenuTourSteps.Boosters,
            MenuTourSteps.Characters,
            ShopTourSteps.Shop,
            ShopTourSteps.Offer,
            ShopTourSteps.Chest,
            ShopTourSteps.Wheel,
            ShopTourSteps.Emoji,
            SocialTourSteps.Friends,
            SocialTourSteps.Profile,
            SocialTourSteps.Ladder,
            SocialTourSteps.Leaderboard,
            MenuTourSteps.Quit,
            MenuTourSteps.Tooltip,
        };
    }
}
