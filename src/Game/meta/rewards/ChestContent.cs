using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// One reward card. Its animator plays the reveal when the card appears; the reveal's last event calls
    /// <see cref="End"/>. A tap during the reveal plays the rest of it three times as fast.
    /// </summary>
    public abstract class ChestContent : Component
    {
        public const float FastSpeed = 3f;

        public Animator _animator;
        bool _isEnd;

        public bool IsEnd => _isEnd;

        public abstract void Set(PurchaseReward reward);

        /// <summary>Called by the reveal animation when it finishes.</summary>
        public void End() => _isEnd = true;

        public void AddSpeed()
        {
            if (_animator != null) _animator.speed = FastSpeed;
        }

        protected static string Amount(int amount) => Localization.Format("shop_amount", amount);
    }
}
