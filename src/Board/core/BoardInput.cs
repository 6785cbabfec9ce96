/// <summary>One input to a match board: a swap by a device, or a turn time-out reported for a device. Its JSON
/// form is a replay file's input line, so fields are only ever added.</summary>
public class BoardInput
{
    public string type = "swap";
    public string? deviceId;
    public Cell from;
    public Cell to;

    public static BoardInput Swap(string deviceId, Cell from, Cell to) => new BoardInput { type = "swap", deviceId = deviceId, from = from, to = to };
    public static BoardInput Timeout(string deviceId) => new BoardInput { type = "timeout", deviceId = deviceId };
}
