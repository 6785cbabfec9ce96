/// <summary>
/// One piece of the board core: a deterministic id (its creation number in the match), its cell, its colour as
/// the first match user's client sees it, and, for a special piece, its kind. A special whose fuse is lit stays
/// on the board until its blast.
/// </summary>
public sealed class CorePiece
{
    public int id;
    public Cell cell;
    public int colour;
    public DynamiteType? special;
    /// <summary>A special that took the combined blast of a swapped pair of its own kind.</summary>
    public bool combined;
    /// <summary>The fuse is burning: a blast is due in this resolution and the piece cannot be lit again.</summary>
    public bool lit;

    public bool IsSpecial => special.HasValue;

    public override string ToString() => "#" + id + " " + BoardGrid.Letters[colour] + (special.HasValue ? "*" + special.Value : "") + " " + cell;
}
