/*
 * Shared helpers for the physics tests: a component that logs events as text, and a static class
 * that builds simple bodies, steps the scene and finds components by name. Tests call Box, Ground
 * and Volume while the scene is being set up, then Steps to advance it and Get to read the result.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;

namespace Kerbside.Tests.Physics;

/// <summary>Writes down every physics event its object receives, with the other object's name.</summary>
public sealed class EventRecorder : Component
{
    public List<string> Events { get; } = new();
    protected override void OnTriggerEntered(SceneObject other) => Events.Add("entered " + other.Name);
    protected override void OnTriggerStayed(SceneObject other) => Events.Add("stayed " + other.Name);
    protected override void OnTriggerLeft(SceneObject other) => Events.Add("left " + other.Name);
    protected override void OnCollisionStarted(SceneObject other) => Events.Add("collision " + other.Name);
    /// <summary>
    /// Matches the whole text, so the other object's name has to be given too.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}

internal static class Phys
{
    public static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, bool body = true, float mass = 1f)
    {
        var o = s.CreateObject(name);
        o.Position = pos;
        var c = o.AddComponent<Collider>();
        c.Size = size;
        // Without a body the collider is fixed scenery, as the ground is.
        if (body) o.AddComponent<Rigidbody>().Mass = mass;
        return o;
    }

    public static SceneObject Ground(Scene s, float size = 200f)
    {
        // One metre thick and centred at -0.5, so its top is at y = 0 and heights count from
        // there.
        var g = Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), body: false);
        return g;
    }

    public static SceneObject Volume(Scene s, string name, Vector3 pos, Vector3 size)
    {
        var o = s.CreateObject(name);
        o.Position = pos;
        var c = o.AddComponent<Collider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>Runs physics steps directly, as the frame loop does, without frames between them.</summary>
    public static void Steps(HeadlessHost host, int n)
    {
        using var _ = host.Run.Enter();
        for (int i = 0; i < n; i++) host.Scene.RunFixedStep(Clock.FixedStep);
    }

    /// <summary>
    /// A missing object throws here, but a missing component comes back as null and fails where the
    /// caller first uses it.
    /// </summary>
    public static T Get<T>(HeadlessHost host, string name) where T : class =>
        host.Scene.FindByName(name)!.GetComponent<T>()!;
}
