namespace Models
{
    /// <summary>One queued refill piece: its column and its place in that column's queue, and its colour.</summary>
    public class PreInstancePiece
    {
        public Cell cell;
        public PieceType pieceType;

        public PreInstancePiece()
        {
        }

        public PreInstancePiece(Cell cell, PieceType pieceType)
        {
            this.cell = cell;
            this.pieceType = pieceType;
        }
    }
}
