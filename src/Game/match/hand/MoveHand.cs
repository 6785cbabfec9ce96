using System.Collections;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// The hand that shows each swap the opponent makes, just before the pieces move: it appears on the dragged
    /// piece with a soft whoosh, slides onto the neighbour and rests there a moment before it goes.
    /// </summary>
    public class MoveHand : HandGesture
    {
        /// <summary>How long the hand rests on the target before it goes, so it never covers the player's turn.</summary>
        public const float RestTime = 0.6f;

        public bool _playSound = true;

        protected override void OnShow()
        {
            if (_playSound) GameSounds.PlaySfx(SoundBank.Whoosh, 1.3f);
        }

        protected override IEnumerator AfterArrival()
        {
            yield return BoardClock.Wait(RestTime);
            Finish();
        }
    }
}
