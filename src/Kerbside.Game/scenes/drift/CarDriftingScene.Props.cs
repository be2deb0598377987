using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Drift;

// What stands on a course and reacts: poles that topple, cones, obstacle pairs that wake when the car
// comes near, the checkpoint gates and the end volume.
public static partial class CarDriftingScene
{
    /// <summary>A pole: diameter and height in metres, mass in kilograms.</summary>
    public const float PoleDiameter = 0.16f, PoleHeight = 2.4f, PoleMass = 14f;

    /// <summary>Side of the bare square round a pole's foot that its fall volumes leave open, metres.</summary>
    public const float PoleFootClear = 0.7f;

    /// <summary>How far round a pole its fall volumes reach, metres (a little beyond a fallen pole's top).</summary>
    public const float PoleFallReach = 3.5f;

    /// <summary>A cone: diameter and height in metres, mass in kilograms.</summary>
    public const float ConeDiameter = 0.42f, ConeHeight = 0.72f, ConeMass = 3f;

    /// <summary>An obstacle of a pair (a stack of tyres): diameter and height in metres, mass in kilograms, and the gap between the two, metres.</summary>
    public const float ObstacleDiameter = 0.8f, ObstacleHeight = 1.25f, ObstacleMass = 22f, ObstacleSpacing = 3.6f;

    /// <summary>Depth of an obstacle pair's volume along the track, metres (it spans the track's width).</summary>
    public const float ObstacleVolumeDepth = 16f;

    /// <summary>Depth of a checkpoint's volume along the track, and height of its arch, metres.</summary>
    public const float GateDepth = 3f, GateHeight = 5.2f;

    /// <summary>
    /// A pole standing upright on the ground: a dynamic body, held steady on its foot until something
    /// hits it, then free to fall. Round its foot four fall volumes lie like the blades of a pinwheel, leaving the foot
    /// bare, so that the pole enters one only when it lies down, whichever way it falls.
    /// </summary>
    public static SceneObject Pole(WorldKit kit, Vector2 at, float yaw)
    {
        var pole = kit.Place("pole", new Vector3(at.X, 0f, at.Y), yaw);
        var body = pole.AddComponent<Rigidbody>();
        body.Mass = PoleMass;
        body.CenterOfMass = new Vector3(0f, PoleHeight * 0.4f, 0f);
        body.AngularDrag = 0.4f;
        var collider = pole.AddComponent<Collider>();
        collider.Shape = ColliderShape.Cylinder;
        collider.Size = new Vector3(PoleDiameter, PoleHeight, PoleDiameter);
        collider.Center = new Vector3(0f, PoleHeight / 2f, 0f);
        collider.Friction = 0.8f;
        collider.Restitution = 0f;
        pole.AddComponent<polescript>();
        pole.AddComponent<PoleStand>();
        pole.Scale = new Vector3(PoleDiameter, PoleHeight, PoleDiameter);
        var v = pole.AddComponent<Visual>();
        v.Shape = Shape.Cylinder;
        v.Color = Rgba.White;
        v.Offset = new Vector3(0f, PoleHeight / 2f, 0f);
        for (int band = 0; band < 3; band++)
        {
            var b = kit.Scene.CreateObject("pole band", pole);
            b.LocalPosition = new Vector3(0f, 0.5f + band * 0.7f, 0f);
            b.Scale = new Vector3(PoleDiameter + 0.01f, 0.3f, PoleDiameter + 0.01f);
            var bv = b.AddComponent<Visual>();
            bv.Shape = Shape.Cylinder;
            bv.Color = Colours.KerbRed;
            bv.CastShadow = false;
        }

        // The pinwheel: blade i spans [-h, R] along its axis and [h, R] across it (h half the bare square,
        // R the reach), each blade a quarter turn on from the last, so the four tile the square round the
        // foot without overlapping.
        float h = PoleFootClear / 2f, r = PoleFallReach;
        var fwd = WorldKit.Dir(yaw);
        var right = DriftCourseLine.RightOf(fwd);
        Vector2[] axes = [fwd, right, -fwd, -right];
        for (int i = 0; i < 4; i++)
        {
            var u = axes[i];
            var across = axes[(i + 1) % 4];
            var centre = at + u * ((r - h) / 2f) + across * ((r + h) / 2f);
            kit.GroundVolume(WorldTags.polefall, centre, new Vector2(r - h, r + h), WorldKit.YawOf(u), 0.7f);
        }
        return pole;
    }

    /// <summary>A light traffic cone that is knocked about when hit.</summary>
    public static SceneObject Cone(WorldKit kit, Vector2 at)
    {
        var cone = kit.Place("cone", new Vector3(at.X, 0f, at.Y));
        cone.Scale = new Vector3(ConeDiameter, ConeHeight, ConeDiameter);
        var v = cone.AddComponent<Visual>();
        v.Shape = Shape.Cone;
        v.Color = Palette.Cone;
        v.Offset = new Vector3(0f, ConeHeight / 2f, 0f);
        var body = cone.AddComponent<Rigidbody>();
        body.Mass = ConeMass;
        body.CenterOfMass = new Vector3(0f, ConeHeight * 0.3f, 0f);
        body.AngularDrag = 0.5f;
        var c = cone.AddComponent<Collider>();
        c.Shape = ColliderShape.Cylinder;
        c.Size = new Vector3(ConeDiameter, ConeHeight, ConeDiameter);
        c.Center = new Vector3(0f, ConeHeight / 2f, 0f);
        c.Friction = 0.8f;
        return cone;
    }

    /// <summary>
    /// A "traffic_drifting" volume across the track with its two obstacles as its first two children:
    /// kinematic bodies without gravity, so they hang where they stand until the car enters the volume;
    /// the rule then lets them fall and be knocked about.
    /// </summary>
    public static SceneObject ObstaclePair(WorldKit kit, DriftCourse course, DriftSpot spot)
    {
        var line = course.Line;
        float yaw = line.YawAt(spot.Along);
        var centre = line.Place(spot.Along, 0f);
        var volume = kit.GroundVolume(VolumeTags.traffic_drifting, centre, new Vector2(course.Track.Width + 2f, ObstacleVolumeDepth), yaw, 3f);
        for (int k = 0; k < 2; k++)
        {
            var at = line.Place(spot.Along, spot.Offset + (k - 0.5f) * ObstacleSpacing);
            var o = kit.Place($"obstacle {k}", new Vector3(at.X, 0f, at.Y), yaw, volume);
            o.Scale = new Vector3(ObstacleDiameter, ObstacleHeight, ObstacleDiameter);
            var v = o.AddComponent<Visual>();
            v.Shape = Shape.Cylinder;
            v.Color = Colours.TyreWall;
            v.Offset = new Vector3(0f, ObstacleHeight / 2f, 0f);
            var band = kit.Scene.CreateObject("obstacle band", o);
            band.LocalPosition = new Vector3(0f, ObstacleHeight * 0.62f, 0f);
            band.Scale = new Vector3(ObstacleDiameter + 0.02f, 0.28f, ObstacleDiameter + 0.02f);
            var bv = band.AddComponent<Visual>();
            bv.Shape = Shape.Cylinder;
            bv.Color = Rgba.Hex("#ffd23f");
            bv.CastShadow = false;
            var body = o.AddComponent<Rigidbody>();
            body.Mass = ObstacleMass;
            body.CenterOfMass = new Vector3(0f, ObstacleHeight * 0.45f, 0f);
            body.IsKinematic = true;
            body.UseGravity = false;
            body.AngularDrag = 0.3f;
            var c = o.AddComponent<Collider>();
            c.Shape = ColliderShape.Cylinder;
            c.Size = new Vector3(ObstacleDiameter, ObstacleHeight, ObstacleDiameter);
            c.Center = new Vector3(0f, ObstacleHeight / 2f, 0f);
        }
        return volume;
    }

    /// <summary>
    /// A checkpoint gate: an arch over the track (scenery) and, under <paramref name="holder"/>, the
    /// "checkpoint_drift" volume carrying the glowing "+50" banner, which goes with the volume once paid.
    /// </summary>
    public static SceneObject Gate(WorldKit kit, DriftCourse course, float along, SceneObject holder)
    {
        var line = course.Line;
        float w = course.Track.Width;
        float yaw = line.YawAt(along);
        var centre = line.Place(along, 0f);
        foreach (float side in new[] { 1f, -1f })
        {
            var post = line.Place(along, side * (w / 2 + 0.9f));
            kit.Solid("gate post", new Vector3(post.X, GateHeight / 2, post.Y), new Vector3(0.5f, GateHeight, 0.5f), yaw, Colours.Gantry, Material.Metal);
        }
        kit.Slab("gate beam", new Vector3(centre.X, GateHeight - 0.3f, centre.Y), new Vector3(w + 2.3f, 0.6f, 0.5f), yaw, Colours.Gantry, Material.Metal);

        var volume = kit.GroundVolume(VolumeTags.checkpoint_drift, centre, new Vector2(w + 1f, GateDepth), yaw, 4f, holder);
        volume.AddComponent<NextCheckpoint>();
        var banner = kit.Place("checkpoint banner", new Vector3(centre.X, GateHeight - 1.35f, centre.Y), yaw, volume);
        banner.Scale = new Vector3(MathF.Min(7f, w * 0.6f), 1.4f, 0.12f);
        var bv = banner.AddComponent<Visual>();
        bv.Shape = Shape.Box;
        bv.Color = Colours.Checkpoint;
        bv.Material = Material.Emissive;
        bv.CastShadow = false;
        var text = banner.AddComponent<Decal>();
        text.Text = "+50";
        text.Color = Rgba.Hex("#1b1b1f");
        text.Height = 0.75f;
        text.TwoSided = true;
        return volume;
    }
}
