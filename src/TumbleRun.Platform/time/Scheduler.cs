/*
 * Keeps named delayed calls and routines in two lists and compares their due times with the
 * clock's scaled time. Run fires the due calls first and then advances the due routines, while
 * StartRoutine takes a routine's first step at once. During Run, cancelled calls and stopped
 * routines are only marked and are swept out later, because removing them would shift the indexes
 * being walked. Each value a routine yields is its wait in scaled seconds.
 */
namespace TumbleRun.Platform;

/// <summary>A running routine; <see cref="IsRunning"/> turns false when it ends or is stopped.</summary>
public sealed class Routine
{
    internal Component Owner = null!;
    internal string Name = "";
    internal IEnumerator<float> Body = null!;
    internal double WakeAt;
    internal long ResumeFrame;
    /// <summary>
    /// True while the routine is in the scheduler's list, even if it has ended, so reusing it
    /// during a pass does not add it twice.
    /// </summary>
    internal bool Listed;
    public bool IsRunning { get; internal set; }
}

/// <summary>Delayed calls by name and waiting routines, both on scaled time.</summary>
public sealed class Scheduler
{
    /// <summary>
    /// A struct, so calls[i] yields a copy; changes to a stored entry go through a span over the
    /// list.
    /// </summary>
    private struct Call
    {
        public Component Owner;
        public string Name;
        public Action? Action;
        // a call by name: the owner's method, called through reflection
        public System.Reflection.MethodInfo? Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Clock clock;
    // Room for a busy course's timers from the start, so a new peak in play does not grow them.
    private readonly List<Call> calls = new(64);
    private readonly List<Routine> routines = new(32);
    private bool running;

    internal Scheduler(Clock clock) => this.clock = clock;

    public int PendingCalls => calls.Count;
    public int RunningRoutines => routines.Count;

    /// <summary>
    /// A negative delay counts as 0. Even then the action waits for Run, and one added during a
    /// pass waits for the next.
    /// </summary>
    internal void AddCall(Component owner, string name, Action action, float seconds, float repeat) =>
        calls.Add(new Call { Owner = owner, Name = name, Action = action, Due = clock.ScaledTime + Math.Max(0f, seconds), Repeat = repeat });

    internal void AddCall(Component owner, string name, System.Reflection.MethodInfo method, float seconds, float repeat) =>
        calls.Add(new Call { Owner = owner, Name = name, Method = method, Due = clock.ScaledTime + Math.Max(0f, seconds), Repeat = repeat });

    internal void CancelCalls(Component owner, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (name == null || span[i].Name == name)) span[i].Cancelled = true;
        if (!running) calls.RemoveAll(c => c.Cancelled);
    }

    internal bool HasCall(Component owner, string name)
    {
        // Marked entries can stay listed until the sweep, so they are skipped here.
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    internal Routine StartRoutine(Component owner, string name, IEnumerator<float> body, Routine? reuse = null)
    {
        if (reuse != null && reuse.IsRunning) throw new InvalidOperationException($"routine {reuse.Name} is still running");
        var r = reuse ?? new Routine();
        r.Owner = owner;
        r.Name = name;
        r.Body = body;
        r.WakeAt = 0;
        r.ResumeFrame = 0;
        r.IsRunning = true;
        // One that ended in this pass is still in the list, behind those that run now.
        if (!r.Listed)
        {
            r.Listed = true;
            routines.Add(r);
        }
        // The body runs to its first yield before the caller gets the routine, which may already
        // have ended by then. An exception from that step reaches the caller.
        Advance(r);
        return r;
    }

    private void DropEndedRoutines()
    {
        // Moves the running routines forward in place, keeping their order, then cuts off the
        // tail.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning) routines[w++] = r;
            else r.Listed = false;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    internal void StopRoutines(Component owner, string? name)
    {
        foreach (var r in routines)
            if (r.Owner == owner && (name == null || r.Name == name)) r.IsRunning = false;
        if (!running) DropEndedRoutines();
    }

    /// <summary>Everything timed that a component owns ends with it.</summary>
    internal void ForgetOwner(Component owner)
    {
        CancelCalls(owner, null);
        StopRoutines(owner, null);
    }

    /// <summary>Runs the calls and routine steps that are due.</summary>
    internal void Run()
    {
        running = true;
        try
        {
            var now = clock.ScaledTime;
            // Fixed before the loop, so calls added by a callback are left for the next Run.
            int count = calls.Count;
            for (int i = 0; i < count; i++)
            {
                var c = calls[i];
                // The small tolerance absorbs rounding in the summed frame times.
                if (c.Cancelled || c.Due > now + 1e-9) continue;
                if (c.Owner.IsDestroyed) { MarkCall(i); continue; }
                // The entry is rescheduled or marked before its action runs, so the action can
                // cancel or re-add itself. Counting from the due time keeps the rhythm: due at
                // 1.0, repeating every 0.5 and run at 1.2, it is next due at 1.5.
                if (c.Repeat > 0) SetDue(i, c.Due + c.Repeat);
                else MarkCall(i);
                // The flag lets the method's own exception through instead of a
                // TargetInvocationException.
                if (c.Action != null) c.Action();
                else c.Method!.Invoke(c.Owner, System.Reflection.BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            calls.RemoveAll(c => c.Cancelled);

            count = routines.Count;
            for (int i = 0; i < count; i++)
            {
                var r = routines[i];
                if (!r.IsRunning) continue;
                if (r.Owner.IsDestroyed) { r.IsRunning = false; continue; }
                // Both must hold: a later frame and the end of the wait. Routines started by the
                // calls above are inside this count, but the frame test holds them back.
                if (clock.FrameCount < r.ResumeFrame || r.WakeAt > now + 1e-9) continue;
                Advance(r);
            }
            DropEndedRoutines();
        }
        finally { running = false; }
    }

    private void MarkCall(int i) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls)[i].Cancelled = true;
    private void SetDue(int i, double due) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls)[i].Due = due;

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch
        {
            r.IsRunning = false;
            throw;
        }
        if (!r.IsRunning) return; // stopped itself while running
        if (!more) { r.IsRunning = false; return; }
        var wait = r.Body.Current;
        r.ResumeFrame = clock.FrameCount + 1;
        // A yield of 0.5 at time 2.0 wakes at 2.5. Zero, negative and non-finite waits mean the
        // next frame.
        r.WakeAt = clock.ScaledTime + (float.IsFinite(wait) && wait > 0 ? wait : 0);
    }
}
