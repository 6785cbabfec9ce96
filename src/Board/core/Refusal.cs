/// <summary>Why an input was refused. Every side refuses the same inputs for the same reason.</summary>
public enum Refusal
{
    None,
    UnknownInput,
    DeviceNotInMatch,
    MatchEnded,
    NotYourTurn,
    NoMovesLeft,
    Busy,
    OutOfRange,
    NotNeighbours,
    NoPiece,
    NoBooster,
    WrongBooster,
    BoosterNotReady,
    TooLateInTurn,
    CellRequired,
    AssistUsed,
    StaleTimeout,
    TurnNotPassed,
}
