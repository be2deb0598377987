namespace Kerbside.Platform.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls the overridable steps:
/// <see cref="OnCreate"/> once when the object is first active in its scene,
/// <see cref="OnStart"/> once before the first per-frame step, then
/// <see cref="OnUpdate"/> every frame and <see cref="OnLateUpdate"/> after the timers;
/// <see cref="OnFixedStep"/> at every physics step before the world moves, and the
/// trigger and collision entry points after it. A disabled component gets none of the
/// steps; a destroyed one runs nothing more.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal List<Routine>? routines;
    internal bool created;
    internal bool started;
    internal bool startQueued;

    public SceneObject Owner { get; internal set; } = null!;
    public Scene Scene => Owner.Scene;
    public GameRun Run => Owner.Scene.Run;
    public Clock Clock => Owner.Scene.Run.Clock;
    public DiagnosticLog Log => Owner.Scene.Run.Log;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Owner is not null && !IsDestroyed) Scene.OnEnabledChanged(this);
        }
    }

    /// <summary>True once the component is destroyed, directly or with its object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected virtual void OnCreate() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedStep(float dt) { }
    protected virtual void OnTriggerEntered(SceneObject other) { }
    protected virtual void OnTriggerStayed(SceneObject other) { }
    protected virtual void OnTriggerLeft(SceneObject other) { }
    protected virtual void OnCollisionStarted(SceneObject other) { }

    /// <summary>Called when the object becomes active in the hierarchy (or the component is enabled) after creation.</summary>
    protected virtual void OnShown() { }

    /// <summary>Called when the object stops being active in the hierarchy, the component is disabled, or it is destroyed.</summary>
    protected virtual void OnHidden() { }

    /// <summary>Called once when the component or its object is destroyed, or its scene ends.</summary>
    protected virtual void OnDestroyed() { }


    // The engine's entry points into the overridable steps.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeStart() => OnStart();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeFixedStep(float dt) => OnFixedStep(dt);
    internal void InvokeShown() => OnShown();
    internal void InvokeHidden() => OnHidden();
    internal void InvokeDestroyed() => OnDestroyed();

    /// <summary>Delivers a physics event (the physics layer calls these).</summary>
    public void DeliverTriggerEntered(SceneObject other) { if (IsActiveAndEnabled) OnTriggerEntered(other); }
    public void DeliverTriggerStayed(SceneObject other) { if (IsActiveAndEnabled) OnTriggerStayed(other); }
    public void DeliverTriggerLeft(SceneObject other) { if (IsActiveAndEnabled) OnTriggerLeft(other); }
    public void DeliverCollisionStarted(SceneObject other) { if (IsActiveAndEnabled) OnCollisionStarted(other); }

    /// <summary>
    /// Schedules one of this component's own parameterless handlers, by name, to run once after
    /// <paramref name="seconds"/> of game time. Several calls of one handler may be pending; each runs.
    /// The call survives the object being hidden and ends with the component or the scene.
    /// </summary>
    public void Schedule(string handler, float seconds) => Scene.Timers.Schedule(this, handler, seconds);

    /// <summary>Cancels every pending call of the named handler on this component, and no others.</summary>
    public void CancelScheduled(string handler) => Scene.Timers.Cancel(this, handler);

    /// <summary>True when a call of the named handler is pending on this component.</summary>
    public bool IsScheduled(string handler) => Scene.Timers.IsPending(this, handler);

    /// <summary>
    /// Starts a step routine; its first step runs at once, in this call. It ends when it finishes, when
    /// it is stopped, when the object is hidden or destroyed, and with the scene.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Scene.Timers.StartRoutine(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Scene.Timers.StopRoutine(routine);
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) Scene.Timers.StopRoutine(routines[i]);
    }

    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread between frames once <paramref name="seconds"/>
    /// of real time have passed, unless this component is destroyed first (its scene ending destroys it).
    /// A wait of zero runs the continuation at once, within this call.
    /// </summary>
    public void AfterRealTime(double seconds, Action continuation) => Scene.Timers.AfterRealTime(this, seconds, continuation);

    /// <summary>Destroys this component at the end of the frame; it runs nothing more from now on.</summary>
    public void Destroy() => Scene.RequestDestroy(this);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
}
