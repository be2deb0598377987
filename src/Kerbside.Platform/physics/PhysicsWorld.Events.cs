using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private enum EventKind : byte { Entered, Stayed, Left, Collision }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A; // the trigger, or one side of a collision
        public Collider B; // the collider of the body in the trigger, or the other side
    }

    private struct TriggerPair
    {
        public Collider Trigger;
        public Rigidbody Body;
        public Collider Other;
        public bool Seen;
    }

    private sealed class TriggerState
    {
        public int PoseVersion = -1;
        public JVector Position;
        public JQuaternion Orientation;
        public JBoundingBox Box;
    }

    private readonly List<Collider> triggers = new(64);
    private readonly List<TriggerState> triggerStates = new(64);
    private readonly List<TriggerPair> pairs = new(32);
    private readonly List<PendingEvent> events = new(32);
    private readonly List<(ulong, ulong)> collisions = new(16);

    // The moving bodies of this step that a volume can hold, each with the box round all its shapes, and
    // whether it lies where the last test found it, asleep.
    private readonly List<(Rigidbody Body, JBoundingBox Box, bool Still)> movers = new(16);

    /// <summary>
    /// Counts the changes to what the trigger test works on (bodies, colliders, volumes, pairs dropped);
    /// the test compares it with <see cref="testedLayout"/>, the count at its last run.
    /// </summary>
    private long layout, testedLayout = -1, triggerTests;
    private readonly Action<Arbiter> beginCollide, endCollide;

    private void AddTrigger(Collider c, Rigidbody? rb)
    {
        layout++;
        c.Bound = rb;
        c.JShape = c.MakeShape();
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
        triggerStates.Add(new TriggerState());
    }

    private void RemoveTrigger(Collider c)
    {
        layout++;
        int index = c.TriggerIndex;
        triggers.RemoveAt(index);
        triggerStates.RemoveAt(index);
        for (int i = index; i < triggers.Count; i++) triggers[i].TriggerIndex = i;
        c.TriggerIndex = -1;
        // A hidden volume fires nothing more, not even "left".
        for (int i = pairs.Count - 1; i >= 0; i--)
            if (pairs[i].Trigger == c) pairs.RemoveAt(i);
    }

    private void DropPairs(Rigidbody rb)
    {
        layout++;
        for (int i = pairs.Count - 1; i >= 0; i--)
            if (pairs[i].Body == rb) pairs.RemoveAt(i);
    }

    private void DropPairs(Collider other)
    {
        layout++;
        for (int i = pairs.Count - 1; i >= 0; i--)
            if (pairs[i].Other == other) pairs.RemoveAt(i);
    }

    /// <summary>Tests every trigger volume against every moving body and queues entered, stayed and left.</summary>
    private void FindTriggerEvents()
    {
        events.Clear();
        pairAt.Clear();
        for (int p = 0; p < pairs.Count; p++)
        {
            var pair = pairs[p];
            pair.Seen = false;
            pairs[p] = pair;
            pairAt[(pair.Trigger, pair.Body)] = p;
        }
        bool sameLayout = layout == testedLayout;
        testedLayout = layout;
        triggerTests++;
        // A volume whose box misses the box round all of a body's shapes misses every one of them.
        movers.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsStatic || rb.Colliders.Count == 0) continue;
            var all = rb.Colliders[0].JShape!.WorldBoundingBox;
            for (int c = 1; c < rb.Colliders.Count; c++)
            {
                var box = rb.Colliders[c].JShape!.WorldBoundingBox;
                all.Min = JVector.Min(all.Min, box.Min);
                all.Max = JVector.Max(all.Max, box.Max);
            }
            // A body asleep where the last test left it, with nothing changed since, overlaps exactly the
            // volumes that have not moved either as it did then: most cones of a course lie still for
            // most of a run, and the shape tests were most of this step's own work.
            var b = rb.Handle!;
            bool still = sameLayout && !b.IsActive && rb.triggerTest == triggerTests - 1
                && rb.triggerTestedAt == b.Position && rb.triggerTestedTurn == b.Orientation;
            rb.triggerTestedAt = b.Position;
            rb.triggerTestedTurn = b.Orientation;
            rb.triggerTest = triggerTests;
            movers.Add((rb, all, still));
        }
        SortMovers();
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var state = triggerStates[t];
            var shape = trigger.JShape!;
            bool triggerStill = sameLayout && state.PoseVersion == trigger.Owner.PoseVersion;
            if (state.PoseVersion != trigger.Owner.PoseVersion)
            {
                state.PoseVersion = trigger.Owner.PoseVersion;
                state.Position = trigger.Owner.TransformPoint(trigger.Center).ToJ();
                state.Orientation = trigger.Owner.Rotation.ToJ();
                shape.CalculateBoundingBox(state.Orientation, state.Position, out state.Box);
            }
            // Only the movers whose boxes reach over the volume's along x, in the order of the bodies, so
            // that the events come in the order a test of every mover would give them.
            MoversAcross(state.Box);
            for (int m = 0; m < across.Count; m++)
            {
                int i = across[m];
                var (rb, all, still) = movers[i];
                if (rb == trigger.Bound || JBoundingBox.Disjoint(state.Box, all)) continue;
                int at;
                if (triggerStill && still)
                {
                    // As the last test found it: a pair is kept only while it overlaps.
                    at = FindPair(trigger, rb);
                    if (at < 0) continue;
                }
                else
                {
                    var other = Overlapping(rb, shape, state);
                    if (other is null) continue;
                    at = FindPair(trigger, rb);
                    if (at < 0)
                    {
                        pairAt[(trigger, rb)] = pairs.Count;
                        pairs.Add(new TriggerPair { Trigger = trigger, Body = rb, Other = other, Seen = true });
                        events.Add(new PendingEvent { Kind = EventKind.Entered, A = trigger, B = other });
                        continue;
                    }
                }
                var pair = pairs[at];
                pair.Seen = true;
                pairs[at] = pair;
                events.Add(new PendingEvent { Kind = EventKind.Stayed, A = trigger, B = pair.Other });
            }
        }
        for (int p = 0; p < pairs.Count; )
        {
            var pair = pairs[p];
            if (pair.Seen) { p++; continue; }
            pairs.RemoveAt(p);
            events.Add(new PendingEvent { Kind = EventKind.Left, A = pair.Trigger, B = pair.Other });
        }
        FindCollisionsStarted();
    }

    /// <summary>
    /// Two shapes whose contact broke are still in the collision they were in until they have been apart
    /// this long, seconds, or this far, metres (between the boxes round them): a car pressed against a
    /// barrier at a crawl, or rocking off it, loses its contact for a step or a few and makes it again,
    /// and that is not a new collision; a car that has backed away or bounced clear is in a new one when
    /// it comes back.
    /// </summary>
    public const float ContactGraceSeconds = 0.5f, ContactGraceGap = 0.3f;

    private static readonly int graceSteps = (int)MathF.Ceiling(ContactGraceSeconds / Clock.FixedStep);

    // Shape pairs whose contact broke a moment ago, close by still, with the step it broke.
    private readonly Dictionary<(ulong, ulong), long> parted = new(16);
    private readonly List<(ulong, ulong)> forgotten = new(8);
    private long contactStep;

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        parted[(key.Key1, key.Key2)] = contactStep;
    }

    /// <summary>Queues a collision for every pair of shapes that came into contact this step and was not in contact a moment ago.</summary>
    private void FindCollisionsStarted()
    {
        if (parted.Count > 0)
        {
            forgotten.Clear();
            foreach (var (pair, step) in parted)
                if (contactStep - step > graceSteps || Gap(pair) > ContactGraceGap) forgotten.Add(pair);
            foreach (var pair in forgotten) parted.Remove(pair);
        }
        for (int i = 0; i < collisions.Count; i++)
        {
            var key = collisions[i];
            // Made again while still close, a moment after it broke: the same collision.
            if (parted.Remove(key)) continue;
            var (k1, k2) = key;
            if (byShape.TryGetValue(k1, out var a) && byShape.TryGetValue(k2, out var b))
                events.Add(new PendingEvent { Kind = EventKind.Collision, A = a, B = b });
        }
        contactStep++;
    }

    /// <summary>The gap between the boxes round a pair's two shapes, metres (0 where they overlap, infinite for a shape gone).</summary>
    private float Gap((ulong, ulong) pair)
    {
        if (!byShape.TryGetValue(pair.Item1, out var a) || !byShape.TryGetValue(pair.Item2, out var b) || a.JShape is null || b.JShape is null)
            return float.PositiveInfinity;
        var x = a.JShape.WorldBoundingBox;
        var y = b.JShape.WorldBoundingBox;
        float gap = 0f;
        gap = MathF.Max(gap, MathF.Max(y.Min.X - x.Max.X, x.Min.X - y.Max.X));
        gap = MathF.Max(gap, MathF.Max(y.Min.Y - x.Max.Y, x.Min.Y - y.Max.Y));
        gap = MathF.Max(gap, MathF.Max(y.Min.Z - x.Max.Z, x.Min.Z - y.Max.Z));
        return gap;
    }

    // The movers sorted by the low x of their boxes, and the widest box along x: a volume's test looks
    // only at those that can reach it (a course's cones lie all along it, and most volumes are far from most).
    private int[] moverOrder = new int[16];
    private float[] moverLowX = new float[16];
    private float widestMover;
    private readonly List<int> across = new(16);

    private void SortMovers()
    {
        int n = movers.Count;
        if (moverOrder.Length < n)
        {
            moverOrder = new int[n * 2];
            moverLowX = new float[n * 2];
        }
        widestMover = 0f;
        for (int i = 0; i < n; i++)
        {
            var box = movers[i].Box;
            moverOrder[i] = i;
            moverLowX[i] = box.Min.X;
            widestMover = MathF.Max(widestMover, box.Max.X - box.Min.X);
        }
        Array.Sort(moverLowX, moverOrder, 0, n);
    }

    /// <summary>Fills <see cref="across"/> with the movers whose boxes overlap <paramref name="box"/> along x, in ascending order.</summary>
    private void MoversAcross(in JBoundingBox box)
    {
        across.Clear();
        int n = movers.Count;
        float from = box.Min.X - widestMover;
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (moverLowX[mid] < from) lo = mid + 1; else hi = mid;
        }
        for (int j = lo; j < n && moverLowX[j] <= box.Max.X; j++)
        {
            int i = moverOrder[j];
            if (movers[i].Box.Max.X >= box.Min.X) across.Add(i);
        }
        if (across.Count > 1) across.Sort();
    }

    // Where each pair of a volume and a body stands in the list while the test runs (pairs only join then).
    private readonly Dictionary<(Collider, Rigidbody), int> pairAt = new(64);

    private int FindPair(Collider trigger, Rigidbody rb) => pairAt.TryGetValue((trigger, rb), out int at) ? at : -1;

    private static Collider? Overlapping(Rigidbody rb, RigidBodyShape triggerShape, TriggerState state)
    {
        var b = rb.Handle!;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var shape = c.JShape!;
            var box = shape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(state.Box, box)) continue;
            var pos = b.Position;
            var rot = b.Orientation;
            if (NarrowPhase.Overlap(triggerShape, shape, state.Orientation, rot, state.Position, pos)) return c;
        }
        return null;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var pair = (key.Key1, key.Key2);
        // Both bodies of a pair report it; it counts once.
        for (int i = 0; i < collisions.Count; i++)
            if (collisions[i] == pair) return;
        collisions.Add(pair);
    }

    /// <summary>Hands the queued events to the components, skipping what was hidden on the way.</summary>
    private void Deliver()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == EventKind.Collision)
            {
                if (!Live(e.A) || !Live(e.B)) continue;
                DeliverSide(e.Kind, e.A, e.B.Owner);
                if (Live(e.A) && Live(e.B)) DeliverSide(e.Kind, e.B, e.A.Owner);
                continue;
            }
            // The body's side first (the car's rule script), then the volume's own scripts.
            if (!LiveTrigger(e.A) || !Live(e.B)) continue;
            DeliverSide(e.Kind, e.B, e.A.Owner);
            if (LiveTrigger(e.A) && Live(e.B)) DeliverSide(e.Kind, e.A, e.B.Owner);
        }
        events.Clear();
    }

    private bool Live(Collider c) => c.World == this && c.JShape is not null && c.Owner.ActiveInHierarchy;
    private bool LiveTrigger(Collider c) => c.World == this && c.TriggerIndex >= 0 && c.Owner.ActiveInHierarchy;

    private void DeliverSide(EventKind kind, Collider side, SceneObject other)
    {
        DeliverTo(kind, side.Owner, other);
        if (side.Bound is { } rb && rb.Owner != side.Owner && (side.World == this)) DeliverTo(kind, rb.Owner, other);
    }

    private void DeliverTo(EventKind kind, SceneObject target, SceneObject other)
    {
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            try
            {
                switch (kind)
                {
                    case EventKind.Entered: c.DeliverTriggerEntered(other); break;
                    case EventKind.Stayed: c.DeliverTriggerStayed(other); break;
                    case EventKind.Left: c.DeliverTriggerLeft(other); break;
                    default: c.DeliverCollisionStarted(other); break;
                }
            }
            catch (Exception ex)
            {
                scene.Run.Log.Error($"{c.GetType().Name} on '{target.Name}' failed in its physics event: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
