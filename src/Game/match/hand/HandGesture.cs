using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// A hand that slides from one cell to its neighbour to show a swap. <see cref="Set"/> hides it at the start,
    /// shows it after <see cref="ShowDelay"/> and then moves it a fixed step each fixed update until it reaches the
    /// target; what happens there is the subclass's. Presentation only: it reads no board state and draws nothing
    /// the match depends on.
    /// </summary>
    public abstract class HandGesture : Component
    {
        public const float ShowDelay = 0.3f;
        /// <summary>How far the hand moves in one fixed step, in world units: a cell (0.96) in 24 steps.</summary>
        public const float StepPerFrame = 0.04f;
        /// <summary>Closer than this the hand counts as arrived.</summary>
        public const float Arrived = 0.01f;

        public GameObject _handGo;
        protected bool _run;
        protected Vector3 _target;
        protected Vector3 _from;
        Routine _starting;
        Routine _after;

        public bool IsRunning => _run;
        public bool IsShown => _handGo != null && _handGo.activeSelf;
        public Vector3 Target => _target;
        public Vector3 From => _from;
        public Vector3 Position => _handGo != null ? _handGo.transform.position : Vector3.Zero;

        /// <summary>Shows a swap from <paramref name="from"/> to <paramref name="to"/> (world positions).</summary>
        public void Set(Vector3 from, Vector3 to)
        {
            Stop();
            _from = from;
            _target = to;
            _handGo.SetActive(false);
            _handGo.transform.position = from;
            _starting = StartRoutine(ShowAfterDelay());
        }

        /// <summary>Hides the hand and forgets the gesture.</summary>
        public void Hide()
        {
            Stop();
            if (_handGo != null) _handGo.SetActive(false);
        }

        void Stop()
        {
            _run = false;
            if (_starting != null) StopRoutine(_starting);
            if (_after != null) StopRoutine(_after);
            _starting = null;
            _after = null;
        }

        IEnumerator ShowAfterDelay()
        {
            yield return BoardClock.Wait(ShowDelay);
            _starting = null;
            OnShow();
            _handGo.SetActive(true);
            _run = true;
        }

        protected virtual void OnShow() { }

        /// <summary>What the hand does once it has reached the target (it has stopped moving by then).</summary>
        protected abstract IEnumerator AfterArrival();

        protected override void FixedUpdate()
        {
            if (!_run || _handGo == null) return;
            var t = _handGo.transform;
            var offset = _target - t.position;
            float distance = offset.Length();
            t.position = distance <= StepPerFrame ? _target : t.position + offset / distance * StepPerFrame;
            if (Vector3.Distance(t.position, _target) > Arrived) return;
            _run = false;
            _after = StartRoutine(AfterArrival());
        }

        /// <summary>Starts the hand again from where the gesture began (the hint's loop).</summary>
        protected void Restart()
        {
            _after = null;
            _handGo.transform.position = _from;
            _run = true;
        }

        /// <summary>Hides the hand once the gesture is over, leaving a newer gesture alone.</summary>
        protected void Finish()
        {
            _after = null;
            _handGo.SetActive(false);
        }
    }
}
