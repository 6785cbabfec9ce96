using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Which of the four card templates shows a reward of a kind; a chest (or anything else) has none.</summary>
    public static class RewardCards
    {
        public static GameObject For(BundleType type, GameObject gold, GameObject character, GameObject emoji, GameObject booster) => type switch
        {
            BundleType.GOLD => gold,
            BundleType.CHARACTER => character,
            BundleType.EMOJI => emoji,
            BundleType.BOOSTER => booster,
            _ => null,
        };
    }
}
