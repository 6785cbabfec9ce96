using Pelmaviston.Runtime;

namespace Models
{
    /// <summary>
    /// One match rule: the distances (|dx|, |dy|) that must all occur between cells of a same-coloured group
    /// along lines of the colour. A rule with a reward leaves the special piece built from that template.
    /// </summary>
    public class Match
    {
        public string name;
        public int order;
        public List<Cell> vectors = new List<Cell>();
        /// <summary>The special-piece template this rule earns, or null for a rule that only destroys.</summary>
        public GameObject reward;
        /// <summary>The kind of special the reward template makes; meaningful only when reward is set.</summary>
        public DynamiteType rewardType;

        public bool HasReward => reward != null;

        public override string ToString() => name + " order: " + order;
    }
}
