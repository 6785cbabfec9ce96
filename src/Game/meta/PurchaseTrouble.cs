using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    /// <summary>
    /// What the menu does when a purchase or a spin fails: says so in Persian, then reads the account again. A
    /// call whose answer was lost (no connection, a server error, an answer cut short) may still have gone
    /// through on the server, gold taken and item given; the page then shows what the server holds instead of
    /// what it guessed, so nothing bought goes missing until the next login.
    /// </summary>
    public static class PurchaseTrouble
    {
        /// <summary>Shows <paramref name="messageKey"/>'s text; once the server's account is read, puts its gold in the header and hands it to <paramref name="resynced"/>.</summary>
        public static void Report(string messageKey, Action<User> resynced = null)
        {
            DialogBox.Instance?.ShowError(Localization.Get(messageKey));
            var server = ServerManager.Instance;
            if (server == null) return;
            server.Login(fresh =>
            {
                RewardLedger.SetGold(fresh, fresh.gold);
                resynced?.Invoke(fresh);
            }, null, () => Log.Warning("the account could not be read again after a failed purchase; the next login will show it"));
        }

        /// <summary>
        /// The message key for a failed call's status: a refusal the server explained (not enough gold, already
        /// owned, no such item), or no usable answer at all (no connection, a server error), when the purchase
        /// may or may not have gone through.
        /// </summary>
        public static string MessageFor(long status)
        {
            if (status == 402) return "low_gold";
            if (status >= 400 && status < 500) return "purchase_refused";
            return "purchase_unsure";
        }
    }
}
