using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Drift;

// The two settings of the courses: bright open tarmac by the sea, and a cool, hazy pass among peaks.
public static partial class CarDriftingScene
{
    /// <summary>Distance of the far peaks round a mountain course's middle, metres.</summary>
    public const float PeakRing = 330f;

    /// <summary>Metres between a peak's foot and the nearest point of the course's line.</summary>
    public const float PeakClearance = 40f;

    /// <summary>The drift courses' own colours.</summary>
    public static class Colours
    {
        public static readonly Rgba Asphalt = Rgba.Hex("#3f434b");
        public static readonly Rgba RunOff = Rgba.Hex("#e3c58f");
        public static readonly Rgba KerbRed = Rgba.Hex("#e63946");
        public static readonly Rgba KerbWhite = Rgba.Hex("#f4f4ef");
        public static readonly Rgba TyreWall = Rgba.Hex("#2b2d33");
        public static readonly Rgba Checkpoint = Rgba.Hex("#ffd166");
        public static readonly Rgba Gantry = Rgba.Hex("#f4f4ef");
    }

    private static void Look(SceneLook look, DriftSetting setting)
    {
        // Late afternoon: a low warm sun (about 30 degrees up) under an apricot sky.
        look.ShadowExtent = 55f;
        look.SunColor = Rgba.Hex("#ffd9a8");
        look.SkyTop = Rgba.Hex("#f29e6b");
        look.SkyHorizon = Rgba.Hex("#ffe3c2");
        look.FogColor = Rgba.Hex("#ffe3c2");
        switch (setting)
        {
            case DriftSetting.Harbour:
                look.SunDirection = Vector3.Normalize(new Vector3(-0.75f, -0.58f, 0.35f));
                look.Ambient = Rgba.Hex("#8fa6c4");
                look.FogStart = 150f;
                look.FogEnd = 560f;
                break;
            default:
                // Thinner, cooler air in the mountains: bluer shade and a haze that swallows the far peaks.
                look.SunDirection = Vector3.Normalize(new Vector3(0.6f, -0.58f, 0.55f));
                look.Ambient = Rgba.Hex("#7f93b3");
                look.FogColor = Rgba.Hex("#f3dcc4");
                look.FogStart = 180f;
                look.FogEnd = 760f;
                break;
        }
    }

    /// <summary>Distance from a point to the nearest point of the course's line, metres.</summary>
    private static float Nearest(DriftCourseLine line, Vector2 p)
    {
        float best = float.MaxValue;
        var pts = line.Points;
        for (int i = 0; i < pts.Count; i++) best = MathF.Min(best, Vector2.Distance(pts[i], p));
        return best;
    }

    /// <summary>What lies beyond a course's own pieces: the sea round a harbour, a ring of peaks round a pass.</summary>
    private static void BuildSetting(WorldKit kit, DriftCourse course)
    {
        var (min, max) = Bounds(course.Line);
        var middle = (min + max) / 2;
        if (course.Setting == DriftSetting.Harbour)
        {
            kit.Water(middle, new Vector2(1400f, 1400f));
            return;
        }
        // The valley floor runs on to the peaks under the course's own ground (seen, never driven on).
        var floor = kit.Slab("valley floor", new Vector3(middle.X, -0.06f, middle.Y), new Vector3(2 * PeakRing + 400f, 0.1f, 2 * PeakRing + 400f), 0f, Rgba.Hex("#6f9e58"), Material.Grass);
        floor.GetComponent<Visual>()!.CastShadow = false;
        var rng = new Random(course.Name.Length * 7919 + (int)course.Line.Length);
        const int Peaks = 16;
        for (int i = 0; i < Peaks; i++)
        {
            float a = (i + (float)rng.NextDouble() * 0.6f) / Peaks * MathF.Tau;
            float distance = PeakRing + (float)rng.NextDouble() * 80f;
            var at = middle + new Vector2(MathF.Sin(a), MathF.Cos(a)) * distance;
            float height = 90f + (float)rng.NextDouble() * 90f;
            float width = height * (1.5f + (float)rng.NextDouble() * 0.6f);
            // A long course reaches out to the ring: the peak steps back until its foot stands clear of it.
            var outward = Vector2.Normalize(at - middle);
            while (Nearest(course.Line, at) < width / 2f + PeakClearance) at += outward * 10f;
            var peak = kit.Place("peak", new Vector3(at.X, height / 2f - 2f, at.Y), (float)rng.NextDouble() * 360f);
            peak.Scale = new Vector3(width, height, width * 0.9f);
            var v = peak.AddComponent<Visual>();
            v.Shape = Shape.Cone;
            v.Color = Rgba.Lerp(Palette.Rock, Rgba.Hex("#6b7280"), (float)rng.NextDouble());
            v.Material = Material.Rock;
            v.Static = true;
            v.CastShadow = false;
            // The snow cap: the top fifth of the same cone, white.
            float cap = height * 0.22f;
            var snow = kit.Place("snow cap", new Vector3(at.X, height - 2f - cap / 2f + 0.5f, at.Y), 0f, peak);
            snow.Scale = new Vector3(width * 0.22f + 1f, cap, width * 0.9f * 0.22f + 1f);
            var sv = snow.AddComponent<Visual>();
            sv.Shape = Shape.Cone;
            sv.Color = Rgba.Hex("#f4f6f8");
            sv.Static = true;
            sv.CastShadow = false;
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(DriftCourseLine line)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in line.Points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
