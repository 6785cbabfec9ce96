using Models;

namespace Controllers
{
    /// <summary>The three rows of the shop page.</summary>
    public enum ShopRow
    {
        Bundle,
        Chest,
        Single,
    }

    /// <summary>Which row an offer goes to, and whether it is shown at all.</summary>
    public static class ShopRows
    {
        /// <summary>
        /// More than one bundle: the bundle row, whatever the types. One chest: the chest row. One character the
        /// user already owns: not shown (null). Anything else: the single-item row.
        /// </summary>
        public static ShopRow? Route(UserShop offer, User user)
        {
            if (offer.bundles == null || offer.bundles.Count == 0) return null; // no card for an empty offer
            if (offer.bundles.Count > 1) return ShopRow.Bundle;
            var bundle = offer.bundles[0];
            if (bundle.bundleType == BundleType.CHEST) return ShopRow.Chest;
            if (bundle.bundleType == BundleType.CHARACTER && (user.userCharacters ?? new List<UserCharacter>()).Any(c => c.characterId == bundle.property))
                return null;
            return ShopRow.Single;
        }

        /// <summary>The analytics item name of an offer: each bundle's type name followed by a space.</summary>
        public static string ItemName(UserShop offer)
            => string.Concat(offer.bundles.Select(b => b.bundleType + " "));
    }
}
