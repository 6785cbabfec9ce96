using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// Credits one granted reward to the local copy of the user, so the menu shows it without a new login:
    /// gold through the header, a character or an emoji as a new ownership record, a booster merged into the
    /// entry the user already has. A chest credits nothing itself (its contents come as their own rewards).
    /// A character or emoji the user already owns is not recorded twice.
    /// </summary>
    public static class RewardLedger
    {
        /// <summary>Credits <paramref name="reward"/> to <paramref name="user"/>; true when the user's characters changed.</summary>
        public static bool Credit(User user, PurchaseReward reward)
        {
            switch (reward.bundleType)
            {
                case BundleType.GOLD:
                    SetGold(user, user.gold + reward.amount);
                    return false;
                case BundleType.CHARACTER:
                    user.userCharacters ??= new List<UserCharacter>();
                    if (user.userCharacters.Any(c => c.characterId == reward.baseId)) return false;
                    user.userCharacters.Add(new UserCharacter { ID = reward.objectId, characterId = reward.baseId });
                    return true;
                case BundleType.EMOJI:
                    user.userEmojis ??= new List<UserEmoji>();
                    if (!user.userEmojis.Any(e => e.emojiId == reward.baseId))
                        user.userEmojis.Add(new UserEmoji { ID = reward.objectId, emojiId = reward.baseId });
                    return false;
                case BundleType.BOOSTER:
                    AddBooster(user, reward.objectId, reward.baseId, reward.amount);
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>Adds <paramref name="amount"/> to the user's entry for the booster, or appends one.</summary>
        public static void AddBooster(User user, uint objectId, uint boosterId, int amount)
        {
            user.userBoosters ??= new List<UserBooster>();
            var owned = user.userBoosters.FirstOrDefault(b => b.boosterId == boosterId);
            if (owned != null)
            {
                owned.amount += amount;
                Log.Info("UPDATE USER BOOSTER: " + owned.amount);
                return;
            }
            user.userBoosters.Add(new UserBooster { ID = objectId, boosterId = boosterId, amount = amount });
            Log.Info("ADD USER BOOSTER: " + amount);
        }

        /// <summary>The one way this subsystem changes local gold: through the header when the menu is up.</summary>
        public static void SetGold(User user, int gold)
        {
            var main = MainManager.Instance;
            if (main != null && ReferenceEquals(user, User.Instance)) main.SetGold(gold);
            else user.gold = gold;
        }
    }
}
