using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Effects;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Drift;

// The end of a course: the finish gantry (the controller's target marker, moved onto the played
// course's finish) and its burst of confetti (`particle`). The complete panel's record line says the
// run's drift score.
public static partial class CarDriftingScene
{
    /// <summary>Height of the finish gantry's beam, metres.</summary>
    public const float FinishHeight = 5.6f;

    /// <summary>The finish's confetti: paper thrown up and out along the gantry's beam, fluttering down onto the road (spread across the course's width when built).</summary>
    public static readonly ConfettiStyle FinishConfetti = new()
    {
        Colours = [Rgba.Hex("#ffd166"), Rgba.Hex("#ef476f"), Rgba.Hex("#06d6a0"), Rgba.Hex("#118ab2"), Rgba.White],
        Throw = new Vector2(1f, 2.5f),
        UpMin = 3f,
        UpMax = 7f,
        Fan = 0.3f,
        Gravity = 3.2f,
        Drag = 0.6f,
        FloorY = 0.02f - (FinishHeight - 1f),
    };

    private static void BuildFinishMarker(ModeSceneParts<cardrifting> parts, DriftCourse course)
    {
        var s = parts.Scene;
        var marker = parts.Controller.parking_point;
        float w = course.Track.Width;
        // Built round the marker's own origin; it is moved onto the finish when the level starts, so nothing of it is static.
        Part(s, marker, "finish post", new Vector3(-(w / 2 + 1f), FinishHeight / 2, 0), new Vector3(0.55f, FinishHeight, 0.55f), Rgba.Hex("#202228"));
        Part(s, marker, "finish post", new Vector3(w / 2 + 1f, FinishHeight / 2, 0), new Vector3(0.55f, FinishHeight, 0.55f), Rgba.Hex("#202228"));
        var beam = Part(s, marker, "finish beam", new Vector3(0, FinishHeight - 0.6f, 0), new Vector3(w + 2.6f, 1.2f, 0.4f), Rgba.White);
        var text = beam.AddComponent<Decal>();
        text.Text = Texts.Get("drift.finishBanner");
        text.Color = Rgba.Hex("#15171a");
        text.Height = 0.7f;
        text.TwoSided = true;

        var particle = s.CreateObject("finish confetti", marker);
        particle.LocalPosition = new Vector3(0, FinishHeight - 1f, 0);
        Confetti.Make(particle, FinishConfetti with { FromSpread = new Vector3(w / 2, 0, 0) });
        particle.SetActive(false);
        parts.Controller.particle = particle;
    }

    private static SceneObject Part(Scene s, SceneObject parent, string name, Vector3 local, Vector3 size, Rgba colour)
    {
        var o = s.CreateObject(name, parent);
        o.LocalPosition = local;
        o.Scale = size;
        var v = o.AddComponent<Visual>();
        v.Shape = Shape.Box;
        v.Color = colour;
        v.Material = Material.Metal;
        var c = o.AddComponent<Platform.Physics.Collider>();
        c.Size = size;
        return o;
    }
}
