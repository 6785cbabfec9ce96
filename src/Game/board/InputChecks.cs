using Models;
using Pelmaviston.Runtime;

/// <summary>The input rules as the game asks them: a refusal is logged with the input and the side that refused
/// it ("sender", "receiver", "turn engine" …), so two clients' logs show where an input stopped.</summary>
public static class InputChecks
{
    public static bool Swap(Move move, string side) => Allow(InputRules.SwapRefusal(move), "swap " + move, side);

    public static bool TimeOut(string deviceId, IReadOnlyList<TinyUser> users, string side)
        => Allow(InputRules.TimeOutRefusal(deviceId, users), "time-out " + deviceId, side);

    public static bool TimeOut(TimeoutMessage message, IReadOnlyList<TinyUser> users, string side)
        => message == null ? Allow("no time-out", "time-out", side) : TimeOut(message.deviceId, users, side);

    public static bool Booster(BoosterMessage message, string side)
        => Allow(InputRules.BoosterRefusal(message), "booster " + message?.boosterType, side);

    public static bool Assist(AssistMessage message, string side)
        => Allow(InputRules.AssistRefusal(message), "assist " + message?.assistType, side);

    static bool Allow(string refusal, string what, string side)
    {
        if (refusal == null) return true;
        Log.Warning("refused " + what + " (" + side + "): " + refusal);
        return false;
    }
}
