namespace Models
{
    /// <summary>One swap: who made it, the dragged piece's cell and the neighbour's cell.</summary>
    public class Move
    {
        public string? deviceId;
        public Cell peiceCell;
        public Cell targetCell;

        public Move()
        {
        }

        public Move(string? deviceId, Cell peiceCell, Cell targetCell)
        {
            this.deviceId = deviceId;
            this.peiceCell = peiceCell;
            this.targetCell = targetCell;
        }

        public override string ToString() => Json.Serialize(this);
    }
}
