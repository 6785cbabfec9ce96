namespace Pelmaviston.Server.Storage
{
    /// <summary>Why a store operation did not happen; the REST layer maps each to one status code.</summary>
    public enum StoreStatus
    {
        Ok = 0,
        /// <summary>No account for the caller, or no such catalogue item or offer.</summary>
        NotFound,
        /// <summary>Not enough gold; nothing was charged.</summary>
        LowGold,
        /// <summary>Already owned, already bought, or not the caller's.</summary>
        Conflict,
        /// <summary>The request itself is wrong (a name that is not allowed, an item that cannot be bought).</summary>
        Invalid,
        /// <summary>Not yet: the fortune wheel is still waiting.</summary>
        NotReady,
    }

    public readonly record struct StoreResult<T>(StoreStatus Status, T Value)
    {
        public bool Ok => Status == StoreStatus.Ok;

        public static StoreResult<T> Success(T value) => new StoreResult<T>(StoreStatus.Ok, value);

        public static StoreResult<T> Fail(StoreStatus status) => new StoreResult<T>(status, default);
    }
}
