using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;

/// <summary>
/// A finger on the board for tests and the autoplayer: a swap or a press on a cell becomes the pointer events
/// the window would feed, injected through <see cref="Input"/>, so they reach the pieces by the same hit test
/// and the same press and drag events as a player's, and are refused for the same reasons. Window positions
/// are pixels from the top-left corner, y down.
/// </summary>
public static class BoardPointer
{
    /// <summary>How far a swap drags, as a share of the distance between two cell centres.</summary>
    public const float DragShare = 0.6f;
    /// <summary>The shortest swap drag in window pixels, well past the drag threshold on a small window.</summary>
    public const float MinDrag = 40f;
    /// <summary>Pointer moves a drag is cut into, as a hand reports it.</summary>
    public const int DragSegments = 4;

    /// <summary>Where a cell's centre shows in the window, or null without a board or a world camera.</summary>
    public static Vector2? WindowPointOf(Cell cell)
    {
        var grid = GridNormal.Instance;
        var cam = Camera.main;
        if (grid == null || cam == null) return null;
        var s = cam.WorldToScreenPoint(grid.GridToWorld(cell.x, cell.y));
        return new Vector2(s.X, Screen.height - s.Y);
    }

    /// <summary>The events of a swap: press on the cell, a drag toward its neighbour in
    /// <paramref name="direction"/>, release. Empty for NONE or without a board or camera.</summary>
    public static List<InputEvent> SwapGesture(Cell from, MovementDirection direction)
    {
        var start = WindowPointOf(from);
        var next = WindowPointOf(from + direction.Offset());
        if (direction == MovementDirection.NONE || start == null || next == null) return new List<InputEvent>();
        var toward = next.Value - start.Value;
        float length = MathF.Max(MinDrag, toward.Length() * DragShare);
        return DragGesture(start.Value, start.Value + Vector2.Normalize(toward) * length);
    }

    /// <summary>The events of a press at one window point, a straight drag to another, and the release there.</summary>
    public static List<InputEvent> DragGesture(Vector2 from, Vector2 to, int segments = DragSegments)
    {
        var events = new List<InputEvent> { InputEvent.PointerMove(from), InputEvent.PointerDown(from) };
        for (int k = 1; k <= segments; k++) events.Add(InputEvent.PointerMove(Vector2.Lerp(from, to, k / (float)segments)));
        events.Add(InputEvent.PointerUp(to));
        return events;
    }

    /// <summary>The events of a press and release on a cell (the select flow of the piece selector).</summary>
    public static List<InputEvent> PressGesture(Cell cell)
    {
        var at = WindowPointOf(cell);
        if (at == null) return new List<InputEvent>();
        return new List<InputEvent> { InputEvent.PointerMove(at.Value), InputEvent.PointerDown(at.Value), InputEvent.PointerUp(at.Value) };
    }

    /// <summary>Injects a swap whole; the next step applies it. False when there was nothing to press.</summary>
    public static bool Swap(Cell from, MovementDirection direction) => Inject(SwapGesture(from, direction));

    /// <summary>Injects a press and release on a cell; the next step applies it.</summary>
    public static bool Press(Cell cell) => Inject(PressGesture(cell));

    /// <summary>Injects a drag between two window points; the next step applies it.</summary>
    public static bool Drag(Vector2 from, Vector2 to, int segments = DragSegments) => Inject(DragGesture(from, to, segments));

    /// <summary>A routine that plays a gesture one event per step, the way a hand spreads it over frames.</summary>
    public static IEnumerator Play(List<InputEvent> gesture, int stepsPerEvent = 1)
    {
        foreach (var e in gesture)
        {
            Input.Inject(e);
            for (int i = 0; i < Math.Max(1, stepsPerEvent); i++) yield return null;
        }
    }

    static bool Inject(List<InputEvent> events)
    {
        foreach (var e in events) Input.Inject(e);
        return events.Count > 0;
    }
}
