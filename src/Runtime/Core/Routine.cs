using System.Collections;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A running routine (an iterator advanced once per step). Yield null for the next step,
    /// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, a <see cref="CustomYieldInstruction"/>
    /// such as <see cref="WaitUntil"/>, another <see cref="Routine"/> to wait for it, or an
    /// <see cref="IEnumerator"/> to run it nested. Yielding a routine that has finished, or a nested
    /// iterator, continues in the same step.
    /// </summary>
    public sealed class Routine
    {
        internal enum Wait { NextStep, Seconds, Unscaled, Custom, Other }

        internal Component _owner;
        internal readonly List<IEnumerator> _stack = new(2);
        internal Wait _wait;
        internal double _resumeAt;
        internal CustomYieldInstruction _custom;
        internal Routine _other;
        internal int _frameStarted;
        internal bool _done;
        internal bool _executing;

        internal Routine(Component owner) { _owner = owner; }

        internal static Routine Finished(Component owner) => new(owner) { _done = true };

        public bool IsRunning => !_done;
        public bool IsDone => _done;
        public Component owner => _owner;
    }

    /// <summary>Waits a span of scaled game time: resumes at the first step at which <see cref="Time.time"/> has advanced by at least the span.</summary>
    public sealed class WaitForSeconds
    {
        public readonly float seconds;
        public WaitForSeconds(float seconds) { this.seconds = seconds; }
    }

    /// <summary>Like <see cref="WaitForSeconds"/> on unscaled step time (still stepped time, never the wall clock).</summary>
    public sealed class WaitForSecondsRealtime
    {
        public readonly float seconds;
        public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    }

    /// <summary>A wait that is polled once per step, from the step after it was yielded.</summary>
    public abstract class CustomYieldInstruction
    {
        public abstract bool keepWaiting { get; }
    }

    public sealed class WaitUntil : CustomYieldInstruction
    {
        readonly Func<bool> _predicate;
        public WaitUntil(Func<bool> predicate) { _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
        public override bool keepWaiting => !_predicate();
    }

    public sealed class WaitWhile : CustomYieldInstruction
    {
        readonly Func<bool> _predicate;
        public WaitWhile(Func<bool> predicate) { _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
        public override bool keepWaiting => _predicate();
    }
}
