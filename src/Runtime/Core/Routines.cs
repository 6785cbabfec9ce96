/*
 * Runs iterator-based routines from one shared list whose order is start order. Start runs a body
 * at once up to its first wait; after that, Tick asks Ready whether each wait is over and lets
 * Advance run the routine to its next wait. Nested iterators form a stack with the innermost on
 * top. Ending a routine only marks it done, and Tick sweeps marked entries out after its loop, so
 * list positions hold still while routines start and stop one another.
 */
using System.Collections;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The scheduler of routines. Each step's routine phase resumes, in start order, every routine whose
    /// wait is over; routines started during a step first resume in the next one.
    /// A wait of s seconds yielded in step k resumes in step k + n, with n the smallest count of steps whose
    /// summed scaled length reaches s (n ≥ 1): at time scale 1, n = ceil(s × 60).
    /// </summary>
    internal static class Routines
    {
        // Absorbs float rounding in the summed step lengths, far below one step.
        const double Epsilon = 1e-6;

        static readonly List<Routine> _running = new();

        /// <summary>
        /// Includes finished routines that the next sweep has yet to remove.
        /// </summary>
        internal static int Count => _running.Count;

        internal static void Reset() => _running.Clear();

        internal static Routine Start(Component owner, IEnumerator body)
        {
            var r = new Routine(owner) { _frameStarted = Time.frameCount };
            r._stack.Add(body);
            // Counted before Advance, because a body that ends without waiting reaches Finish,
            // which decrements, before Start returns.
            owner._routineCount++;
            _running.Add(r);
            Advance(r);
            return r;
        }

        internal static void Stop(Routine r)
        {
            if (r._done) return;
            Finish(r);
        }

        internal static void StopAll(Component owner)
        {
            // The owner's count lets the scan stop as soon as its last routine has ended.
            for (int i = 0; i < _running.Count && owner._routineCount > 0; i++)
            {
                var r = _running[i];
                if (r._owner == owner && !r._done) Finish(r);
            }
        }

        /// <summary>
        /// Callers check _done first; a second call would decrement the owner's count twice.
        /// </summary>
        static void Finish(Routine r)
        {
            r._done = true;
            r._owner._routineCount--;
            r._custom = null;
            r._other = null;
            // An iterator cannot be disposed from inside its own MoveNext; Advance does it afterwards.
            if (!r._executing) DisposeStack(r);
        }

        static void DisposeStack(Routine r)
        {
            // Innermost first, so a nested iterator's cleanup runs before that of the one that
            // yielded it.
            for (int i = r._stack.Count - 1; i >= 0; i--)
            {
                if (r._stack[i] is IDisposable d)
                {
                    try { d.Dispose(); }
                    catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, "routine cleanup"); }
                }
            }
            r._stack.Clear();
        }

        internal static void Tick()
        {
            // Fixed up front, so routines appended while the loop runs are left for the next step.
            int n = _running.Count;
            int frame = Time.frameCount;
            for (int i = 0; i < n; i++)
            {
                var r = _running[i];
                // The frame check also skips routines started earlier in this same step, before
                // Tick ran.
                if (r._done || r._frameStarted == frame) continue;
                if (!Ready(r)) continue;
                Advance(r);
            }
            _running.RemoveAll(static r => r._done);
        }

        static bool Ready(Routine r)
        {
            switch (r._wait)
            {
                case Routine.Wait.NextStep: return true;
                // At 60 steps a second, a 0.05 s wait is due after three steps; Epsilon keeps a
                // sum landing slightly short from costing a fourth.
                case Routine.Wait.Seconds: return Time.time >= r._resumeAt - Epsilon;
                case Routine.Wait.Unscaled: return Time.unscaledTime >= r._resumeAt - Epsilon;
                // If the awaited routine ends during this Tick, a waiter later in the list resumes
                // in the same step, an earlier one in the next.
                case Routine.Wait.Other: return r._other._done;
                case Routine.Wait.Custom:
                    try { return !r._custom.keepWaiting; }
                    catch (Exception e) when (!Engine.StrictExceptions)
                    {
                        Log.Error(e, $"routine wait on \"{r._owner.name}\"");
                        Finish(r);
                        return false;
                    }
                default: return true;
            }
        }

        static void Advance(Routine r)
        {
            while (!r._done)
            {
                var top = r._stack[^1];
                bool moved;
                r._executing = true;
                try { moved = top.MoveNext(); }
                catch (Exception e) when (!Engine.StrictExceptions)
                {
                    r._executing = false;
                    Log.Error(e, $"routine on \"{r._owner.name}\"");
                    // A body may stop itself and then throw; Finish has then already run and left
                    // the disposal to this block.
                    if (!r._done) Finish(r);
                    DisposeStack(r);
                    return;
                }
                finally { r._executing = false; }
                if (r._done) { DisposeStack(r); return; } // stopped from inside its own body
                if (!moved)
                {
                    // The iterator below, if there is one, continues in the same step.
                    r._stack.RemoveAt(r._stack.Count - 1);
                    if (r._stack.Count == 0) { Finish(r); return; }
                    continue;
                }
                r._custom = null;
                r._other = null;
                switch (top.Current)
                {
                    case null:
                        r._wait = Routine.Wait.NextStep;
                        return;
                    case WaitForSeconds w:
                        r._wait = Routine.Wait.Seconds;
                        // A zero or negative span is already due, yet still resumes no sooner than
                        // the next Tick.
                        r._resumeAt = Time.time + w.seconds;
                        return;
                    case WaitForSecondsRealtime w:
                        r._wait = Routine.Wait.Unscaled;
                        r._resumeAt = Time.unscaledTime + w.seconds;
                        return;
                    case CustomYieldInstruction c:
                        r._wait = Routine.Wait.Custom;
                        r._custom = c;
                        return;
                    case Routine other:
                        // Waiting on itself could never end, so that yield is passed over like a
                        // finished routine.
                        if (other._done || other == r) continue;
                        r._wait = Routine.Wait.Other;
                        r._other = other;
                        return;
                    case IEnumerator nested:
                        r._stack.Add(nested);
                        continue;
                    // Any unrecognised value, such as a number, waits one step just as null does.
                    default:
                        r._wait = Routine.Wait.NextStep;
                        return;
                }
            }
        }
    }
}
