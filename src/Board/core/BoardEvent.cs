using Models;

/// <summary>
/// One thing that happened to the board, for a view to play. The core has already moved on: a view animates
/// events in order at whatever pace it likes, and never asks the state what it should have become meanwhile.
/// </summary>
public sealed class BoardEvent
{
    public BoardEventKind kind;
    /// <summary>The piece it concerns, or −1.</summary>
    public int piece = -1;
    /// <summary>A second piece (the other of a swap), or −1.</summary>
    public int other = -1;
    public Cell from;
    public Cell to;
    public int colour = -1;
    public DynamiteType? special;
    public int seat = -1;
    public BoosterType booster;
    public FeatureType assist;
    /// <summary>A match's or a blast's cells.</summary>
    public List<Cell>? cells;
    public string? rule;
    /// <summary>Destroyed: the piece charged its side's gauge. BoosterFired: the use has finished.</summary>
    public bool flag;
    /// <summary>FuseLit, Blasted: the special took the combined blast of a swapped pair of its own kind.</summary>
    public bool combined;

    public override string ToString() => kind + (piece >= 0 ? " #" + piece : "") + (other >= 0 ? " #" + other : "")
        + (kind is BoardEventKind.Swapped or BoardEventKind.Fell or BoardEventKind.Moved or BoardEventKind.SwappedBack ? " " + from + ">" + to : "")
        + (kind is BoardEventKind.Created or BoardEventKind.SpecialMade or BoardEventKind.Destroyed ? " " + to : "")
        + (combined ? " combined" : "")
        + (seat >= 0 ? " seat " + seat : "");
}
