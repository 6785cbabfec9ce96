using Controllers;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// Charges the two booster buttons from destroyed pieces: each piece once in the whole match, its own colour only,
/// in its own side's turn, and nothing while a booster or assist is in progress. A trail piece flies from the
/// destroyed piece to the button it charges. The match screen may drive charging itself and switch this off.
/// </summary>
public class BoosterCharger : Component
{
    public BoosterButton _playerBooster;
    public BoosterButton _opponentBooster;
    public GameObject _trailPiece;
    readonly HashSet<int> _counted = new HashSet<int>();
    MovementManager _movement;

    /// <summary>Charging is switched on (the tutorial switches it on late).</summary>
    public bool charging = true;

    protected override void Start()
    {
        _movement = MovementManager.Instance;
        if (_movement != null) _movement.onExplosion += OnExplosion;
    }

    protected override void OnDestroy()
    {
        if (_movement != null) _movement.onExplosion -= OnExplosion;
    }

    public void OnExplosion(Piece piece)
    {
        if (!enabled || !charging || piece == null || _movement == null) return;
        if (!_counted.Add(piece.gameObject.GetInstanceID())) return;
        var button = BoosterRules.ChargeFor(_movement.TurnType, piece.PieceType, MovementManager.BoosterMode) switch
        {
            BoosterRules.Charge.Player => _playerBooster,
            BoosterRules.Charge.Opponent => _opponentBooster,
            _ => null,
        };
        if (button == null) return;
        TrailPiece.FromCell(_trailPiece, piece, button.PicTransform);
        button.Next();
    }
}
