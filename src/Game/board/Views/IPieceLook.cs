namespace Views
{
    /// <summary>The drawn face of a board piece, on its picture child. The board tells it what to show;
    /// how it looks is the art's business.</summary>
    public interface IPieceLook
    {
        void Show(PieceType type);
        /// <summary>The "player" / "opponent" looks: whose turn the piece shows.</summary>
        void SetTurn(bool player, bool opponent);
        /// <summary>A special piece's fuse is burning.</summary>
        void SetFuse(bool burning);
    }
}
