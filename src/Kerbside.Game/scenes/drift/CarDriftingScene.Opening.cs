using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Timeline;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Drift;

// The opening flight of each course: from the finish gantry up over the whole course and down to the
// car's place on the start line, where the driving camera takes over; letterboxed, with the course's
// name and what it asks, and a skip button that lives only as long as the flight.
public static partial class CarDriftingScene
{
    /// <summary>Height of the letterbox bars, canvas units.</summary>
    public const float Letterbox = 70f;

    private static void BuildOpenings(ModeSceneParts<cardrifting> parts, DriftCourse[] courses)
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var holder = s.CreateObject("cutscene");
        c.cutsceneobject = holder;
        for (int i = 0; i < courses.Length; i++)
        {
            var timeline = TimelinePlayer.Create(s, holder, cardrifting.CutsceneSeconds, $"opening {i}");
            Flight(timeline, courses[i]);
            timeline.Owner.SetActive(false);
            c.cutscene_scene.Add(timeline.Owner);
        }

        var skip = L.Button(s, "skip button", holder, Texts.Get("cutscene.skip"), IconKind.Next, new(250, 52), L.Secondary, c.btn_ssound, c.skip);
        skip.Anchor = skip.Pivot = new(1, 0);
        skip.Offset = new(-L.Margin, 9);
        skip.Layer = TimelinePlayer.OverlayLayer + 3;
        skip.Focusable = false;
        skip.IsBack = true; // Esc, or the pad's B or Start, skips while the flight runs
        holder.SetActive(false);
    }

    /// <summary>The flight over one course, ending where the driving camera sits behind the car.</summary>
    private static void Flight(TimelinePlayer t, DriftCourse course)
    {
        var line = course.Line;
        var (min, max) = Bounds(line);
        var middle = (min + max) / 2;
        float size = MathF.Max(max.X - min.X, max.Y - min.Y);
        var up = Vector3.UnitY;
        Vector3 At(float along, float offset, float height) => On(line.Place(along, offset)) + up * height;

        var start = line.At(course.Start);
        var towardsStart = Vector2.Normalize(line.Place(course.Start, 0f) - middle + new Vector2(1e-3f, 0f));
        var over = On(middle + towardsStart * size * 0.25f) + up * (size * 0.42f + 35f);

        t.Letterbox(Letterbox)
            .Fly(0f, At(course.Finish + 16f, 3f, 3.2f), At(course.Finish, 0f, 3.6f))
            .Fly(2.6f, At(course.Finish - 12f, 0f, 30f), On(middle))
            .Fly(6.2f, over, On(middle))
            .Fly(9.0f, At(course.Start - 26f, 0f, 13f), At(course.Start + 25f, 0f, 0f))
            // Over the track before the last glide, so that the dive from high over the course levels out
            // above the ground and a gantry's beam rather than swinging through them.
            .Fly(9.9f, At(course.Start - 15f, 0f, 7f), At(course.Start + 20f, 0f, 0.6f))
            // The driving camera's own place behind the car: the cut to it is seamless.
            .Fly(10.8f, On(start.Point - start.Direction * 6.5f) + up * 2.4f, On(start.Point) + up * 1.1f)
            .Fly(cardrifting.CutsceneSeconds, On(start.Point - start.Direction * 6.5f) + up * 2.4f, On(start.Point) + up * 1.1f)
            .Caption(0.7f, 5.2f, Texts.Get(course.Name));
        if (course.Caption.Length > 0) t.Caption(5.6f, 10.7f, Texts.Get(course.Caption));
        t.CaptionColor = Rgba.Hex("#fff3d6");
        CaptionBand(t, course.Caption.Length > 0 ? 10.7f : 5.2f);
    }

    /// <summary>A dark band behind the captions, so that they read over bright concrete as over dark tarmac.</summary>
    private static void CaptionBand(TimelinePlayer t, float end)
    {
        var band = t.Scene.CreateObject(t.Owner.Name + " caption band", t.Owner).AddComponent<Panel>();
        band.Anchor = band.Pivot = new(0.5f, 1f);
        band.Size = new(1180, 62);
        band.Offset = new(0, -(Letterbox + 21));
        band.Roundness = 0.5f;
        band.Layer = TimelinePlayer.OverlayLayer; // under the caption, which sits one layer up
        var colour = Rgba.Black.WithAlpha(0.45f);
        const float Fade = 0.4f, Start = 0.7f;
        t.Animate(0f, cardrifting.CutsceneSeconds, p =>
        {
            float time = p * cardrifting.CutsceneSeconds;
            float a = Math.Clamp(Math.Min((time - Start) / Fade, (end - time) / Fade), 0f, 1f);
            band.Color = colour.WithAlpha(colour.A * a);
        });
    }
}
