/// <summary>What a view plays, in the order the core produced it.</summary>
public enum BoardEventKind
{
    /// <summary>Two pieces exchanged cells (piece, other; from → to is the first piece's path).</summary>
    Swapped,
    /// <summary>A swap that formed no match went back.</summary>
    SwappedBack,
    /// <summary>A match was found from a subject piece: its cells and rule.</summary>
    Matched,
    /// <summary>A piece left the board (scored for the seat named, charging it when <c>charged</c>).</summary>
    Destroyed,
    /// <summary>A special's fuse was lit; its blast follows.</summary>
    FuseLit,
    /// <summary>A special blew: the cells it hits.</summary>
    Blasted,
    /// <summary>A piece fell from one cell to another.</summary>
    Fell,
    /// <summary>A new piece entered from the refill queue.</summary>
    Created,
    /// <summary>A special piece was made (a reward, the hat's, or a plain piece back from the hat).</summary>
    SpecialMade,
    /// <summary>A piece took another colour.</summary>
    Repainted,
    /// <summary>A piece moved to a cell (shuffle, owl, devil).</summary>
    Moved,
    /// <summary>A booster use began (seat, kind) and, with <c>ended</c>, finished.</summary>
    BoosterFired,
    /// <summary>An assist use (seat, kind).</summary>
    AssistUsed,
    /// <summary>The move being resolved earned an extra move.</summary>
    ExtraMove,
    /// <summary>A move was counted (seat, move number after).</summary>
    MoveCounted,
    /// <summary>The turn passed (to seat; turn number after).</summary>
    TurnChanged,
    /// <summary>Every other piece of the board was cleared by two five-piece specials.</summary>
    BoardCleared,
    /// <summary>The whole board was rearranged.</summary>
    Shuffled,
    /// <summary>The match ended (winner seat).</summary>
    Ended,
}
