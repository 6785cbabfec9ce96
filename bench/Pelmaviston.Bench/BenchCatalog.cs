using Pelmaviston.Server.Catalog;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// The catalogue the relay bench's server referees by, and its move generator plays by: the shipped one, with
    /// every arena's match made long enough to outlast a run, so each pair plays one match from its "join" to the
    /// end of the run as the bench's pairs always did, and no stream of inputs runs out before the run does.
    /// </summary>
    public static class BenchCatalog
    {
        public const int TurnNumber = 100_000;

        public static GameCatalog Load()
        {
            var catalog = GameCatalog.LoadEmbedded();
            foreach (var arena in catalog.Arenas) arena.turnNumber = TurnNumber;
            return catalog;
        }
    }
}
