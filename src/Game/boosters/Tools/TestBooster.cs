using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// Development harness on a keyboard: Q runs a use of <see cref="type"/> with <see cref="payload"/> as the robot would,
/// W runs a TNT, A puts a special piece of the sixth rule's reward over each of the first two pieces, B clears the
/// board's animation wait. It draws nothing of its own and is not in a normal match.
/// </summary>
public class TestBooster : Component
{
    public BoosterType type = BoosterType.DYNAMITE;
    public string payload = "";

    protected override void Update()
    {
        var manager = MatchBoosterManager.Instance;
        if (manager == null) return;
        if (Input.GetKeyUp(Key.Q)) manager.Run(new BoosterMessage { boosterType = type, deviceId = "robot", payload = string.IsNullOrEmpty(payload) ? null : payload });
        if (Input.GetKeyUp(Key.W)) manager.Run(new BoosterMessage { boosterType = BoosterType.TNT, deviceId = "robot" });
        if (Input.GetKeyUp(Key.A)) PlaceSpecials();
        if (Input.GetKeyUp(Key.B)) GridNormal.Instance?.ResetAnimationStack();
    }

    void PlaceSpecials()
    {
        var grid = GridNormal.Instance;
        var rules = MovementManager.Instance?.MatchingRules;
        if (grid == null || rules == null || rules.Count < 6) return;
        if (BoardMatcher.Sorted(rules)[5].reward is not DynamiteType kind) return;
        if (!MovementManager.Instance._specials.TryGetValue(kind, out var template)) return;
        for (int i = 0; i < 2; i++)
        {
            var pieces = grid.PiecesList;
            if (pieces.Count <= i) return;
            var target = pieces[i];
            var go = GameObject.Instantiate(template, grid.PieceParent);
            if (!go.activeSelf) go.SetActive(true);
            var special = go.GetComponent<Piece>();
            special.ChangPiece(target.PieceType);
            special.SnapTo(target.Cell.x, target.Cell.y);
            MatchManager.Instance?.NoteCreated();
            target.Explosion(true);
            grid.RefreshPiece();
        }
    }
}
