using Models;

/// <summary>
/// Reads a use's payload. A received payload is a JSON value, a local one a record; both are read through their
/// JSON text, so the two paths cannot differ.
/// </summary>
public static class BoosterPayload
{
    public static Cell? ReadCell(object? payload)
    {
        if (payload == null) return null;
        if (payload is Cell c) return c;
        try
        {
            var text = payload as string ?? Json.Serialize(payload);
            if (text == "null") return null;
            return Json.Deserialize<Cell>(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public static Move? ReadMove(object? payload)
    {
        if (payload == null) return null;
        if (payload is Move m) return m;
        try
        {
            var text = payload as string ?? Json.Serialize(payload);
            return text == "null" ? null : Json.Deserialize<Move>(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
