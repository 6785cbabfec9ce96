namespace Models
{
    /// <summary>
    /// One match rule: the distances (|dx|, |dy|) that must all occur between cells of a same-coloured group
    /// along lines of the colour. A rule with a reward leaves a special piece of that kind.
    /// </summary>
    public class Match
    {
        public string name = "";
        public int order;
        public List<Cell> vectors = new List<Cell>();
        /// <summary>The special this rule earns, or null for a rule that only destroys.</summary>
        public DynamiteType? reward;

        public bool HasReward => reward.HasValue;

        public override string ToString() => name + " order: " + order;
    }
}
