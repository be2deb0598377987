/*
 * Keeps one scene's waiting work in three lists: named calls, routines and real-time
 * continuations. RunDue moves whatever has fallen due into a batch, sorts it by time and then by
 * sequence number, and runs it; work queued meanwhile lands in the waiting lists and is left for a
 * later pass. Because a batch entry may stop, cancel or destroy a later one, each is checked again
 * just before it runs. Handler names are resolved to delegates by reflection, through a table
 * cached per component type and shared by all scenes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Platform.Engine;

/// <summary>
/// The named delayed calls, step routines and real-time continuations of one scene.
/// They run between the per-frame and the late steps, in the order they fall due.
/// </summary>
internal sealed class Timers
{
    private struct Pending
    {
        public Component Owner;
        public string Handler;
        public Action<Component> Invoke;
        public double Due;
        public long Seq;
        /// <summary>
        /// Set by Cancel on a call already moved into the batch, where removal would shift the
        /// indexes held in order.
        /// </summary>
        public bool Dead;
    }

    private struct RealTimeCall
    {
        public Component Owner;
        public Action Continuation;
        public double Due;
        public long Seq;
    }

    private enum ItemKind : byte { Call, Routine, RealTime }

    private struct DueItem
    {
        public ItemKind Kind;
        public int Index; // into dueCalls / dueRoutines / dueReal
        /// <summary>
        /// A game-time value for all kinds, so that entries measured on different clocks can be
        /// sorted together.
        /// </summary>
        public double Key;
        public long Seq;
    }

    // Cached so that sorting allocates nothing.
    private static readonly Comparison<DueItem> dueOrder = static (a, b) =>
    {
        // The sort is not stable, so equal keys need Seq: two calls due at 1.5 with Seq 7 and 9
        // run in that order.
        int c = a.Key.CompareTo(b.Key);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    };

    private static readonly ConcurrentDictionary<Type, Dictionary<string, Action<Component>>> handlerTables = new();

    private readonly Scene scene;
    private readonly List<Pending> calls = new(256);
    private readonly List<Routine> waiting = new(64);
    private readonly List<RealTimeCall> realTime = new(16);
    private readonly List<Pending> dueCalls = new(64);
    private readonly List<Routine> dueRoutines = new(64);
    private readonly List<RealTimeCall> dueReal = new(16);
    private readonly List<DueItem> order = new(128);
    private long seq;
    /// <summary>
    /// Position in order while RunDue runs its batch, and -1 otherwise; Cancel reads it to find
    /// what is still to run.
    /// </summary>
    private int runningIndex = -1;

    public Timers(Scene scene) => this.scene = scene;

    public int PendingCallCount => calls.Count;
    public int RunningRoutineCount => waiting.Count;

    private Clock Clock => scene.Run.Clock;

    public void Schedule(Component owner, string handler, float seconds)
    {
        if (owner.IsDestroyed) return;
        // The name is resolved now, so an unknown handler is logged at the scheduling call and
        // nothing is queued.
        if (!HandlersOf(owner.GetType()).TryGetValue(handler, out var invoke))
        {
            scene.Run.Log.Error($"{owner.GetType().Name} has no handler named '{handler}' to schedule.");
            return;
        }
        // A negative delay counts as zero: at game time 10, -2 seconds gives Due 10. Even then the
        // handler waits for a RunDue pass and is not run from here.
        calls.Add(new Pending
        {
            Owner = owner, Handler = handler, Invoke = invoke,
            Due = Clock.GameTime + Math.Max(0f, seconds), Seq = ++seq,
        });
    }

    public void Cancel(Component owner, string handler)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = calls.Count - 1; i >= 0; i--)
            if (ReferenceEquals(calls[i].Owner, owner) && calls[i].Handler == handler) calls.RemoveAt(i);
        // A call already taken out for this frame but not yet run is cancelled too.
        if (runningIndex >= 0)
        for (int i = runningIndex + 1; i < order.Count; i++)
        {
            var item = order[i];
            if (item.Kind != ItemKind.Call) continue;
            var p = dueCalls[item.Index];
            // Pending is a struct, so p is a copy and must be written back for the mark to be
            // seen.
            if (ReferenceEquals(p.Owner, owner) && p.Handler == handler) { p.Dead = true; dueCalls[item.Index] = p; }
        }
    }

    public bool IsPending(Component owner, string handler)
    {
        // Looks only at waiting calls; one already moved into the running batch no longer counts
        // as pending.
        for (int i = 0; i < calls.Count; i++)
            if (ReferenceEquals(calls[i].Owner, owner) && calls[i].Handler == handler) return true;
        return false;
    }

    public Routine StartRoutine(Component owner, IEnumerator<Wait> body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            scene.Run.Log.Warning($"A routine of {owner.GetType().Name} on '{owner.Owner.Name}' was not started: its object is hidden.");
            r.IsRunning = false;
            return r;
        }
        (owner.routines ??= new List<Routine>(2)).Add(r);
        // The body runs up to its first wait before this returns, so a short routine may already
        // be over. It joins the owner's list first because Step removes it from there when it
        // ends.
        Step(r);
        return r;
    }

    public void StopRoutine(Routine r)
    {
        if (!r.IsRunning) return;
        // Clearing the flag also stops a routine that sits in the current batch and is no longer
        // in waiting.
        r.IsRunning = false;
        r.Owner.routines?.Remove(r);
        waiting.Remove(r);
    }

    public void AfterRealTime(Component owner, double seconds, Action continuation)
    {
        if (owner.IsDestroyed) return;
        // With no delay the continuation runs inside this call, and its exceptions reach the
        // caller instead of the log.
        if (seconds <= 0)
        {
            continuation();
            return;
        }
        realTime.Add(new RealTimeCall { Owner = owner, Continuation = continuation, Due = Clock.RealTime + seconds, Seq = ++seq });
    }

    /// <summary>Drops everything that belongs to a destroyed component.</summary>
    public void Forget(Component owner)
    {
        // Batch entries are not touched here; RunDue skips them through IsDestroyed, which Scene
        // sets before calling this.
        for (int i = calls.Count - 1; i >= 0; i--)
            if (ReferenceEquals(calls[i].Owner, owner)) calls.RemoveAt(i);
        for (int i = realTime.Count - 1; i >= 0; i--)
            if (ReferenceEquals(realTime[i].Owner, owner)) realTime.RemoveAt(i);
        owner.StopAllRoutines();
    }

    public void Clear()
    {
        calls.Clear();
        realTime.Clear();
        foreach (var r in waiting) r.IsRunning = false;
        waiting.Clear();
    }

    /// <summary>Runs every call, routine step and real-time continuation that has fallen due.</summary>
    public void RunDue()
    {
        // The clocks are read once, so the whole pass judges what is due against the same moment.
        double now = Clock.GameTime, realNow = Clock.RealTime;
        long frame = Clock.FrameCount;
        order.Clear(); dueCalls.Clear(); dueRoutines.Clear(); dueReal.Clear();

        // The index advances only when nothing is removed, since RemoveAt moves the next entry
        // into the current slot.
        for (int i = 0; i < calls.Count; )
        {
            if (calls[i].Due <= now)
            {
                order.Add(new DueItem { Kind = ItemKind.Call, Index = dueCalls.Count, Key = calls[i].Due, Seq = calls[i].Seq });
                dueCalls.Add(calls[i]);
                calls.RemoveAt(i);
            }
            else i++;
        }
        for (int i = 0; i < waiting.Count; )
        {
            var r = waiting[i];
            bool due = r.WaitKind switch
            {
                WaitKind.Frame => r.FrameDue <= frame,
                WaitKind.GameSeconds => r.Due <= now,
                _ => r.Due <= realNow,
            };
            if (due)
            {
                // Frame and real-time waits have no due moment in game time, so they sort as due
                // now. With now at 5.0, a call due at 4.98 runs first, then a wait due at 4.99,
                // then a frame wait.
                double key = r.WaitKind == WaitKind.GameSeconds ? r.Due : now;
                order.Add(new DueItem { Kind = ItemKind.Routine, Index = dueRoutines.Count, Key = key, Seq = r.Sequence });
                dueRoutines.Add(r);
                waiting.RemoveAt(i);
            }
            else i++;
        }
        for (int i = 0; i < realTime.Count; )
        {
            if (realTime[i].Due <= realNow)
            {
                order.Add(new DueItem { Kind = ItemKind.RealTime, Index = dueReal.Count, Key = now, Seq = realTime[i].Seq });
                dueReal.Add(realTime[i]);
                realTime.RemoveAt(i);
            }
            else i++;
        }
        if (order.Count == 0) return;
        if (order.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(order).Sort(dueOrder);

        // The loop counter is the field itself, which lets a handler's Cancel reach the entries
        // after the running one.
        for (runningIndex = 0; runningIndex < order.Count; runningIndex++)
        {
            var item = order[runningIndex];
            switch (item.Kind)
            {
                case ItemKind.Call:
                    var c = dueCalls[item.Index];
                    if (c.Dead || c.Owner.IsDestroyed) break;
                    Guard(c.Owner, c.Handler, c.Invoke);
                    break;
                case ItemKind.Routine:
                    var r = dueRoutines[item.Index];
                    // An earlier entry in this batch may have stopped the routine.
                    if (r.IsRunning) Step(r);
                    break;
                case ItemKind.RealTime:
                    var rt = dueReal[item.Index];
                    if (rt.Owner.IsDestroyed) break;
                    try { rt.Continuation(); }
                    catch (Exception e) { scene.Run.Log.Error($"{rt.Owner.GetType().Name}: {e.Message}"); }
                    break;
            }
        }
        runningIndex = -1;
    }

    private void Guard(Component owner, string handler, Action<Component> invoke)
    {
        try { invoke(owner); }
        catch (Exception e) { scene.Run.Log.Error($"{owner.GetType().Name}.{handler} failed: {e.GetType().Name}: {e.Message}"); }
    }

    private void Step(Routine r)
    {
        bool more;
        // A body that throws is logged and then treated as finished.
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            scene.Run.Log.Error($"A routine of {r.Owner.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            more = false;
        }
        if (!r.IsRunning) return; // stopped from inside its own step
        if (!more)
        {
            r.IsRunning = false;
            r.Owner.routines?.Remove(r);
            return;
        }
        var w = r.Body.Current;
        r.WaitKind = w.Kind;
        // Each new wait takes a fresh number, so on equal keys the routine runs after work queued
        // before it.
        r.Sequence = ++seq;
        switch (w.Kind)
        {
            // A frame wait begun in frame 41 is due from frame 42, so it cannot resume twice in
            // one frame.
            case WaitKind.Frame: r.FrameDue = Clock.FrameCount + 1; break;
            // Counted from the current time, not from the previous due time: a wait due at 1.00
            // but stepped at 1.01 with 0.5 seconds more falls due at 1.51.
            case WaitKind.GameSeconds: r.Due = Clock.GameTime + w.Seconds; break;
            default: r.Due = Clock.RealTime + w.Seconds; break;
        }
        waiting.Add(r);
    }

    internal static Dictionary<string, Action<Component>> HandlersOf(Type type) =>
        handlerTables.GetOrAdd(type, static t =>
        {
            var table = new Dictionary<string, Action<Component>>(StringComparer.Ordinal);
            // Climbs from the concrete type towards Component, one class at a time, because
            // reflection on a derived type does not return the private methods of its bases.
            for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            {
                foreach (var m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                    // The most derived class is visited first, so its method wins over a base
                    // method of the same name.
                    if (table.ContainsKey(m.Name)) continue;
                    // MakeInvoker is closed over the declaring class k, which is known only at run
                    // time, so that the delegate's type fits the method.
                    var make = typeof(Timers).GetMethod(nameof(MakeInvoker), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(k);
                    table[m.Name] = (Action<Component>)make.Invoke(null, [m])!;
                }
            }
            return table;
        });

    private static Action<Component> MakeInvoker<T>(MethodInfo method) where T : Component
    {
        // The delegate is bound to no instance and takes it as its argument, so one table entry
        // serves every component of the type. The cast holds because tables are looked up by the
        // owner's own type.
        var open = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return c => open((T)c);
    }
}
