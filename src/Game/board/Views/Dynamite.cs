using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// A special piece: plays as a piece of its colour until the core blows it; then its fuse shows burning and
    /// its blast bursts, the pieces it takes left to the core's events.
    /// </summary>
    public class Dynamite : Piece
    {
        public Color _laserMaterial = new Color(1f, 0.95f, 0.6f, 1f);
        public DynamiteType _dynamitType;
        /// <summary>The template this special's view becomes when it takes the combined blast of a swapped pair of
        /// its kind; none for the five.</summary>
        public GameObject _comboDynamite;
        public bool _combined;

        /// <summary>Punch of the blast's burst, as a share of the piece's size.</summary>
        public const float BlowPunch = 0.4f;
        public const float CombinedBlowPunch = 0.75f;

        public DynamiteType DynamiteType => _dynamitType;

        /// <summary>Dressed as the combined kind: its wider blast is about to go.</summary>
        public bool IsCombined => _combined;

        /// <summary>The fuse shows burning (a view of the core: the core has decided the blast).</summary>
        public void ShowFuse() => _look?.SetFuse(true);

        /// <summary>The blast's own effect, for a view of the core: the special's burst, its pieces left to the core's events.</summary>
        public void Blow()
        {
            var pic = Picture;
            if (pic != null && IsAlive(gameObject)) Motion.PunchScale(pic, _combined ? CombinedBlowPunch : BlowPunch, _combined ? 0.35f : 0.25f, 2, 1);
        }
    }
}
