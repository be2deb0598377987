/*
 * Gives a drift course its light and its distant surroundings. Look sets sun, sky, fog and shadow
 * range from the setting alone; BuildSetting also needs the course line, whose bounding box gives
 * the middle that the sea or the peaks are centred on. Both treat whatever is not Harbour as the
 * mountain pass. Fog distances and the size of the surroundings depend on each other, so change
 * them together.
 */
using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes;

// The two settings of the courses: bright open tarmac by the sea, and a cool, hazy pass among peaks.
public static partial class CarDriftingScene
{
    /// <summary>Distance of the far peaks round a mountain course's middle, metres.</summary>
    public const float PeakRing = 430f;

    private static void Look(SceneLook look, DriftSetting setting)
    {
        look.ShadowExtent = 55f;
        switch (setting)
        {
            case DriftSetting.Harbour:
                look.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.9f, 0.35f));
                look.SunColor = Rgba.Hex("#fff0d2");
                look.Ambient = Rgba.Hex("#8fb0cf");
                look.SkyTop = Rgba.Hex("#3d8fd9");
                look.SkyHorizon = Rgba.Hex("#d6ecf7");
                // The same colour as the horizon, so the far sea fades into the sky without a
                // visible edge.
                look.FogColor = Rgba.Hex("#d6ecf7");
                look.FogStart = 140f;
                look.FogEnd = 560f;
                break;
            default:
                look.SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.7f, 0.55f));
                look.SunColor = Rgba.Hex("#ffe6c4");
                look.Ambient = Rgba.Hex("#7f93ad");
                look.SkyTop = Rgba.Hex("#5b84b8");
                look.SkyHorizon = Rgba.Hex("#c9d6e3");
                look.FogColor = Rgba.Hex("#c3cfdb");
                look.FogStart = 120f;
                look.FogEnd = 590f;
                break;
        }
    }

    /// <summary>What lies beyond a course's own pieces: the sea round a harbour, a ring of peaks round a pass.</summary>
    private static void BuildSetting(WorldKit kit, DriftCourse course)
    {
        var (min, max) = Bounds(course.Line);
        var middle = (min + max) / 2;
        if (course.Setting == DriftSetting.Harbour)
        {
            // The sheet reaches 700 m from the middle, past the 560 m where the fog ends.
            kit.Water(middle, new Vector2(1400f, 1400f));
            return;
        }
        // Seeded from the course, so each build gives it the same peaks. The draws are taken in
        // sequence: adding or moving one changes every peak after it.
        var rng = new Random(course.Name.Length * 7919 + (int)course.Line.Length);
        const int Peaks = 16;
        for (int i = 0; i < Peaks; i++)
        {
            // Each peak keeps to its own 22.5° sector and strays at most 13.5° into it, so
            // neighbours stay at least 9° apart.
            float a = (i + (float)rng.NextDouble() * 0.6f) / Peaks * MathF.Tau;
            float distance = PeakRing + (float)rng.NextDouble() * 90f;
            var at = middle + new Vector2(MathF.Sin(a), MathF.Cos(a)) * distance;
            float height = 120f + (float)rng.NextDouble() * 130f;
            float width = height * (1.5f + (float)rng.NextDouble() * 0.6f);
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
            // At height 200 the peak ends at 198 and the 44 m cap at 198.5; that half metre and
            // the extra metre of width keep the snow outside the rock.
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
        // Starting from the opposite extremes lets the first point set both corners. With no
        // points the extremes remain, and their sum makes the middle zero.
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
