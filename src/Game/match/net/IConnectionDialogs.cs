namespace Controllers
{
    /// <summary>The dialog-layer pieces the event connection drives.</summary>
    public interface IConnectionDialogs
    {
        void ShowConnectionLost();
        void HideConnectionLost();

        /// <summary>Shows the notification bar with a text that hides by itself.</summary>
        void ShowNotification(string text);
        void HideNotification();

        /// <summary>Says that no server answers, instead of a search that could never end.</summary>
        void ShowServerDown(string text);

        /// <summary>Takes that message down once the server answers again (it has nothing to press).</summary>
        void HideServerDown();

        /// <summary>Says that the match is over or gone on the server; <paramref name="back"/> runs when the player
        /// has read it (back to the menu).</summary>
        void ShowMatchGone(string text, Action back);
    }
}
