/// <summary>The six piece colours. On every client PIECE_1 is the local player's, PIECE_2 the opponent's.</summary>
public enum PieceType
{
    PIECE_1 = 0,
    PIECE_2 = 1,
    PIECE_3 = 2,
    PIECE_4 = 3,
    PIECE_5 = 4,
    PIECE_6 = 5,
}

/// <summary>Whose turn it is, always from the local client's point of view.</summary>
public enum TurnType
{
    PLAYER = 0,
    OPPONENT = 1,
    OTHER = 2,
}

/// <summary>The special pieces, named after the match shape that earns them.</summary>
public enum DynamiteType
{
    FOUR_PIECE_HORIZONTAL = 0,
    FOUR_PIECE_VERTICAL = 1,
    FIVE_PIECE_LIKE_L = 2,
    FIVE_PIECE = 3,
}

/// <summary>Phase of a booster or assist use; anything but NONE holds swaps and turn changes.</summary>
public enum BoosterState
{
    NONE = 0,
    START = 1,
    SIMULATE = 2,
}
