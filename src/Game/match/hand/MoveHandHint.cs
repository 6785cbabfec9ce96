using System.Collections;

namespace Views
{
    /// <summary>
    /// The tutorial's hint: a silent hand that shows a swap over and over — from the piece to its neighbour, a
    /// second's pause, and again — until it is hidden.
    /// </summary>
    public class MoveHandHint : HandGesture
    {
        public const float LoopPause = 1f;

        protected override IEnumerator AfterArrival()
        {
            yield return BoardClock.Wait(LoopPause);
            Restart();
        }
    }
}
