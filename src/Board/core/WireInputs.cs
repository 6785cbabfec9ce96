using Models;

/// <summary>
/// The relayed records of the event connection as core inputs: a swap, a booster use, an assist and a time-out read
/// the same way by the clients and the server, so every side judges the same input.
/// </summary>
public static class WireInputs
{
    public static MatchInput? Of(TickType type, object? record) => record switch
    {
        Move m when type == TickType.MOVE => MatchInput.SwapBy(m.deviceId ?? "", m.peiceCell, m.targetCell),
        BoosterMessage b when type == TickType.BOOSTER => Use(b),
        AssistMessage a when type == TickType.ASSIST => MatchInput.AssistUse(a.deviceId ?? "", a.assistType, BoosterPayload.ReadCell(a.payload)),
        TimeoutMessage t when type == TickType.TIME_OUT => MatchInput.TimeoutOf(t.deviceId ?? "", t.timeoutIndex),
        _ => null,
    };

    /// <summary>
    /// A booster use as a core input, its payload read only as what its kind takes: the devil's swap, else a cell.
    /// Reading it as the other goes through JSON for nothing, and the first time costs a frame's worth.
    /// </summary>
    public static MatchInput Use(BoosterMessage b) => MatchInput.Booster(b.deviceId ?? "", b.boosterType,
        b.boosterType == BoosterType.DEVIL ? null : BoosterPayload.ReadCell(b.payload),
        b.boosterType == BoosterType.DEVIL ? BoosterPayload.ReadMove(b.payload) : null);

    /// <summary>The record type each kind of tick carries; null for kinds that are not board inputs (emoji).</summary>
    public static Type? RecordType(TickType type) => type switch
    {
        TickType.MOVE => typeof(Move),
        TickType.BOOSTER => typeof(BoosterMessage),
        TickType.ASSIST => typeof(AssistMessage),
        TickType.TIME_OUT => typeof(TimeoutMessage),
        _ => null,
    };
}
