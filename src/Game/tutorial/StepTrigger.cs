using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Ends the step it sits on once its condition holds: checked every frame while the step is shown,
    /// acted on once.</summary>
    public class StepTrigger : Component
    {
        Func<bool> _done;
        Action _next;
        bool _fired;

        public void Set(Func<bool> done, Action next)
        {
            _done = done;
            _next = next;
        }

        protected override void Update()
        {
            if (_fired || _done == null || !_done()) return;
            _fired = true;
            _next?.Invoke();
        }
    }
}
