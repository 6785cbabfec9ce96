namespace Models
{
    /// <summary>A level layout. Matches are always generated from the seed; nothing loads these.</summary>
    public class Level
    {
        public int levelIndex;
        public List<LevelElementData> elements = new List<LevelElementData>();
    }

    /// <summary>One pre-placed piece of a level layout.</summary>
    public class LevelElementData
    {
        public string pieceName;
        public PieceType pieceType;
        public Cell cell;

        public LevelElementData()
        {
        }

        public LevelElementData(string pieceName, PieceType pieceType, Cell cell)
        {
            this.pieceName = pieceName;
            this.pieceType = pieceType;
            this.cell = cell;
        }
    }
}
