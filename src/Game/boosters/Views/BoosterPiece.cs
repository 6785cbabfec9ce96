using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>One unit in a booster gauge; it grows in when created and shows the side's look.</summary>
    public class BoosterPiece : Component
    {
        public GameObject _playerGo;
        public GameObject _opponentGo;

        /// <summary>The opponent's look on a locked button, the player's otherwise.</summary>
        public void Set(bool playerType)
        {
            _opponentGo?.SetActive(playerType);
            _playerGo?.SetActive(!playerType);
        }

        protected override void Start()
        {
            transform.localScale = Vector3.Zero;
            Tween.Scale(transform, Vector3.One, 0.75f).SetEase(Ease.OutElastic).SetTarget(transform);
        }
    }
}
