using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Desktop.Render;

/// <summary>
/// One walk a frame over the active part of the scene's object tree, collecting what drawing and
/// sound need: visuals, cameras, the scene's look and the audio sources. Hidden branches are skipped
/// whole, so the walk costs what is shown.
/// </summary>
internal sealed class SceneCensus
{
    public readonly List<Visual> Visuals = new(1024);
    public readonly List<Camera> Cameras = new(4);
    public readonly List<AudioSource> Sources = new(32);
    public readonly List<Decal> Decals = new(32);
    public readonly List<SkidMarks> Marks = new(2);
    public readonly List<Particles> Particles = new(4);
    public SceneLook? Look;

    /// <summary>A value that changes whenever the set of shown static visuals changes.</summary>
    public long StaticSignature { get; private set; }
    public int StaticCount { get; private set; }

    public void Take(Scene scene)
    {
        Visuals.Clear(); Cameras.Clear(); Sources.Clear(); Decals.Clear(); Marks.Clear(); Particles.Clear();
        Look = null;
        StaticSignature = 0; StaticCount = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.DestroyRequested) return;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Visual v:
                    Visuals.Add(v);
                    if (v.Static)
                    {
                        StaticCount++;
                        // Order-independent mix of identities: the same set gives the same value.
                        ulong h = (ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v) * 0x9E3779B97F4A7C15UL;
                        StaticSignature += (long)(h ^ (h >> 29));
                    }
                    break;
                case Camera cam: Cameras.Add(cam); break;
                case SceneLook look: Look ??= look; break;
                case AudioSource s: Sources.Add(s); break;
                case Decal d: Decals.Add(d); break;
                case SkidMarks m: Marks.Add(m); break;
                case Particles p: Particles.Add(p); break;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
    }

    /// <summary>The camera to draw from: the highest priority wins; among equals, the first in the tree.</summary>
    public Camera? ActiveCamera()
    {
        Camera? best = null;
        foreach (var c in Cameras)
            if (best is null || c.Priority > best.Priority) best = c;
        return best;
    }
}
