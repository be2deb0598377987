using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Platform.Engine;

/// <summary>A service that steps with the physics clock (the physics world of a scene).</summary>
public interface IPhysicsWorld : IDisposable
{
    /// <summary>Moves the world by one fixed step and reports trigger and collision events.</summary>
    void Step(float dt);
}

/// <summary>
/// A loaded scene: its objects, their components and the timers that belong to it.
/// A scene load replaces the whole scene; nothing of it lives on except what the run holds.
/// </summary>
public sealed class Scene
{
    [Flags]
    private enum Steps : byte { None = 0, Update = 1, Late = 2, Fixed = 4 }

    private static readonly ConcurrentDictionary<Type, Steps> stepsByType = new();

    internal readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> all = new(1024);
    private readonly List<Component> updaters = new(256);
    private readonly List<Component> lateUpdaters = new(64);
    private readonly List<Component> fixedSteppers = new(16);
    private readonly List<Component> pendingCreate = new(256);
    private readonly List<Component> pendingStart = new(256);
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private bool building = true;

    internal Scene(GameRun run, string name, int buildIndex)
    {
        Run = run;
        Name = name;
        BuildIndex = buildIndex;
        Timers = new Timers(this);
    }

    public GameRun Run { get; }
    public string Name { get; }

    /// <summary>Index in the build order, or -1 for a development scene outside it.</summary>
    public int BuildIndex { get; }

    public bool IsUnloaded { get; private set; }
    internal Timers Timers { get; }

    /// <summary>The scene's physics world, made by the physics layer when the first body is added.</summary>
    public IPhysicsWorld? Physics { get; set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Bumped whenever what is shown can have changed: an object made, shown, hidden, moved in the tree
    /// or destroyed, a component added or enabled or disabled. Caches of the object tree (the UI's
    /// drawing order) rebuild when it moves and cost nothing otherwise.
    /// </summary>
    public long HierarchyVersion { get; private set; }

    internal void TouchHierarchy() => HierarchyVersion++;
    public IReadOnlyList<SceneObject> AllObjects => all;
    public int PendingCallCount => Timers.PendingCallCount;

    /// <summary>Values that live as long as this scene (caches of the layers above).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T Service<T>() where T : class, new()
    {
        if (!Services.TryGetValue(typeof(T), out var v)) Services[typeof(T)] = v = new T();
        return (T)v;
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (IsUnloaded) throw new InvalidOperationException("The scene has ended.");
        var o = new SceneObject(this, name, parent);
        HierarchyVersion++;
        if (parent is null) roots.Add(o);
        else parent.children.Add(o);
        all.Add(o);
        return o;
    }

    /// <summary>Every object that is active in the hierarchy and bears the tag, in creation order.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> into)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.ActiveInHierarchy && !o.DestroyRequested && string.Equals(o.Tag, tag, StringComparison.Ordinal)) into.Add(o);
        }
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>The one live component of a class in the scene (an active one first), or nothing.</summary>
    public T? FindOne<T>() where T : class
    {
        T? hidden = null;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.DestroyRequested) continue;
            var c = o.GetComponent<T>();
            if (c is null) continue;
            if (o.ActiveInHierarchy) return c;
            hidden ??= c;
        }
        return hidden;
    }

    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i].Name == name && !all[i].DestroyRequested) return all[i];
        return null;
    }

    public void FindAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.DestroyRequested) continue;
            var cs = o.components;
            for (int j = 0; j < cs.Count; j++)
                if (cs[j] is T t && !cs[j].IsDestroyed) into.Add(t);
        }
    }

    internal void Attach(SceneObject o, Component c)
    {
        if (c.Owner is not null) throw new InvalidOperationException("A component belongs to one object.");
        c.Owner = o;
        o.components.Add(c);
        HierarchyVersion++;
        var steps = StepsOf(c.GetType());
        if ((steps & Steps.Update) != 0) updaters.Add(c);
        if ((steps & Steps.Late) != 0) lateUpdaters.Add(c);
        if ((steps & Steps.Fixed) != 0) fixedSteppers.Add(c);
        if (building) pendingCreate.Add(c);
        else if (o.ActiveInHierarchy) Create(c);
    }

    /// <summary>Ends the building of the scene: creation steps run for every active object, in creation order.</summary>
    internal void FinishBuilding()
    {
        building = false;
        for (int i = 0; i < pendingCreate.Count; i++)
        {
            var c = pendingCreate[i];
            if (!c.IsDestroyed && c.Owner.ActiveInHierarchy) Create(c);
        }
        pendingCreate.Clear();
    }

    private void Create(Component c)
    {
        if (c.created) return;
        c.created = true;
        try { c.InvokeCreate(); }
        catch (Exception e) { Report(c, "creation step", e); }
        if (c.IsActiveAndEnabled)
        {
            QueueStart(c);
            try { c.InvokeShown(); } catch (Exception e) { Report(c, "show step", e); }
        }
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        HierarchyVersion++;
        if (building || !c.created) return;
        if (c.IsActiveAndEnabled)
        {
            QueueStart(c);
            try { c.InvokeShown(); } catch (Exception e) { Report(c, "show step", e); }
        }
        else if (c.Owner.ActiveInHierarchy)
        {
            try { c.InvokeHidden(); } catch (Exception e) { Report(c, "hide step", e); }
        }
    }

    internal void RefreshHierarchy(SceneObject o, bool parentActive)
    {
        bool now = parentActive && o.ActiveSelf && !o.IsDestroyed;
        if (now != o.ActiveInHierarchy)
        {
            HierarchyVersion++;
            o.SetActiveInHierarchy(now);
            var cs = o.components;
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (c.IsDestroyed) continue;
                if (now)
                {
                    if (building) continue;
                    if (!c.created) { Create(c); continue; }
                    if (c.Enabled)
                    {
                        QueueStart(c);
                        try { c.InvokeShown(); } catch (Exception e) { Report(c, "show step", e); }
                    }
                }
                else
                {
                    // A hidden object's step routines end; its named calls live on.
                    c.StopAllRoutines();
                    if (c.created && c.Enabled)
                        try { c.InvokeHidden(); } catch (Exception e) { Report(c, "hide step", e); }
                }
            }
        }
        for (int i = 0; i < o.children.Count; i++) RefreshHierarchy(o.children[i], o.ActiveInHierarchy);
    }

    internal void RequestDestroy(SceneObject o)
    {
        if (o.DestroyRequested) return;
        MarkDestroy(o);
        destroyObjects.Add(o);
    }

    private static void MarkDestroy(SceneObject o)
    {
        o.DestroyRequested = true;
        for (int i = 0; i < o.children.Count; i++) MarkDestroy(o.children[i]);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true; // runs nothing more from now on
        Timers.Forget(c);
        destroyComponents.Add(c);
    }

    /// <summary>Runs the start step of every component that has not started yet (and of those that their start steps activate).</summary>
    internal void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.started || c.IsDestroyed || c.Owner.DestroyRequested) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it is shown
            c.started = true;
            try { c.InvokeStart(); }
            catch (Exception e) { Report(c, "start step", e); }
        }
        pendingStart.Clear();
    }

    internal void RunUpdates()
    {
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (!c.started || !c.IsActiveAndEnabled || c.Owner.DestroyRequested) continue;
            try { c.InvokeUpdate(); }
            catch (Exception e) { Report(c, "per-frame step", e); }
        }
    }

    internal void RunLateUpdates()
    {
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (!c.started || !c.IsActiveAndEnabled || c.Owner.DestroyRequested) continue;
            try { c.InvokeLateUpdate(); }
            catch (Exception e) { Report(c, "late step", e); }
        }
    }

    internal void RunFixedStep(float dt)
    {
        var tape = Run.Tape;
        tape.FixedStepStarting();
        for (int i = 0; i < fixedSteppers.Count; i++)
        {
            var c = fixedSteppers[i];
            if (!c.started || !c.IsActiveAndEnabled || c.Owner.DestroyRequested) continue;
            try { c.InvokeFixedStep(dt); }
            catch (Exception e) { Report(c, "physics step", e); }
        }
        tape.FixedComponentsDone();
        Physics?.Step(dt);
    }

    /// <summary>End of frame: what was destroyed goes.</summary>
    internal void EndFrame()
    {
        if (destroyObjects.Count == 0 && destroyComponents.Count == 0) return;
        HierarchyVersion++;
        for (int i = 0; i < destroyComponents.Count; i++)
        {
            var c = destroyComponents[i];
            c.Owner.components.Remove(c);
            Unlist(c);
            try { c.InvokeDestroyed(); } catch (Exception e) { Report(c, "destroy step", e); }
        }
        destroyComponents.Clear();
        for (int i = 0; i < destroyObjects.Count; i++)
        {
            var o = destroyObjects[i];
            if (o.IsDestroyed) continue;
            if (o.ActiveInHierarchy) { o.IsDestroyed = true; RefreshHierarchy(o, false); }
            DestroyTree(o);
            if (o.Parent is null) roots.Remove(o);
            else o.Parent.children.Remove(o);
        }
        destroyObjects.Clear();
        all.RemoveAll(static o => o.IsDestroyed);
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        o.SetActiveInHierarchy(false);
        foreach (var c in o.components)
        {
            if (!c.IsDestroyed) { c.IsDestroyed = true; Timers.Forget(c); }
            Unlist(c);
            try { c.InvokeDestroyed(); } catch (Exception e) { Report(c, "destroy step", e); }
        }
        foreach (var child in o.children) DestroyTree(child);
    }

    private void Unlist(Component c)
    {
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        fixedSteppers.Remove(c);
    }

    /// <summary>The scene ends: every object and component with it, every timer and the physics world.</summary>
    internal void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        Timers.Clear();
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            foreach (var c in o.components)
            {
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                try { c.InvokeDestroyed(); } catch (Exception e) { Report(c, "destroy step", e); }
            }
        }
        Physics?.Dispose();
        Physics = null;
        foreach (var s in Services.Values) (s as IDisposable)?.Dispose();
    }

    private void Report(Component c, string step, Exception e) =>
        Run.Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' failed in its {step}: {e.GetType().Name}: {e.Message}");

    private static Steps StepsOf(Type t) => stepsByType.GetOrAdd(t, static type =>
    {
        var s = Steps.None;
        if (Overrides(type, "OnUpdate")) s |= Steps.Update;
        if (Overrides(type, "OnLateUpdate")) s |= Steps.Late;
        if (Overrides(type, "OnFixedStep")) s |= Steps.Fixed;
        return s;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
