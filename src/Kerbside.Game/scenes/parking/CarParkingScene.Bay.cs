using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Parking;

public static partial class CarParkingScene
{
    /// <summary>Width of the target bay's lines, metres: a little bolder than the other bays'.</summary>
    public const float BayLineWidth = 0.2f;

    /// <summary>Height of the lines' top above the floor, metres (above the concrete, like road paint).</summary>
    public const float BayLineTop = 0.035f;

    /// <summary>The blue of parking signs, for the square painted in the target bay.</summary>
    public static readonly Rgba SignBlue = Rgba.Hex("#1d6fd1");

    /// <summary>Height of the "car_parking" volume, metres.</summary>
    public const float BayVolumeHeight = 2f;

    /// <summary>
    /// The target bay under a level root: its lines (a dynamic look, since they change colour), the
    /// "car_parking" volume, smaller than the bay by a car's size so that only a car with its middle well
    /// inside could touch it, and the scripts that watch the car and let it reach the volume.
    /// </summary>
    private static BayLines BuildBay(ModeSceneParts<carparking> parts, SceneObject root, ParkingBay bay, Vector3 middle)
    {
        var s = parts.Scene;
        var holder = s.CreateObject("target bay", root);
        holder.SetPose(middle, MathUtil.Yaw(bay.Yaw));
        var lines = holder.AddComponent<BayLines>();
        float w = bay.Size[0], l = bay.Size[1];
        lines.Size = new Vector2(w, l);
        lines.EitherWay = bay.EitherWay;

        void Line(string name, float x, float z, float across, float along)
        {
            var o = s.CreateObject(name, holder);
            o.LocalPosition = new Vector3(x, BayLineTop - 0.005f, z);
            o.Scale = new Vector3(across, 0.01f, along);
            var v = o.AddComponent<Visual>();
            v.Shape = Shape.Box;
            v.Material = Material.Emissive;
            v.CastShadow = false;
            lines.Lines.Add(v);
        }
        Line("bay line left", -w / 2, 0, BayLineWidth, l + BayLineWidth);
        Line("bay line right", w / 2, 0, BayLineWidth, l + BayLineWidth);
        if (bay.Open != "nose") Line("bay line nose", 0, l / 2, w + BayLineWidth, BayLineWidth);
        if (bay.Open != "tail") Line("bay line tail", 0, -l / 2, w + BayLineWidth, BayLineWidth);
        // A painted "P" in the middle tells the target from the bays around it; it reads the right way
        // up for a driver coming in from the open end.
        var sign = s.CreateObject("bay sign", holder);
        sign.LocalPosition = new Vector3(0, BayLineTop - 0.005f, 0);
        float readFrom = bay.Open == "nose" ? 0f : MathF.PI;
        sign.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, readFrom) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        sign.Scale = new Vector3(1.3f, 1.3f, 0.01f);
        var plate = sign.AddComponent<Visual>();
        plate.Shape = Shape.Box;
        plate.Color = SignBlue;
        plate.Material = Material.Paint;
        plate.CastShadow = false;
        var decal = sign.AddComponent<Decal>();
        decal.Text = "P";
        decal.Color = Rgba.White;
        decal.Height = 0.8f;

        var volume = s.CreateObject("volume car_parking", holder);
        volume.Tag = VolumeTags.car_parking;
        volume.LocalPosition = new Vector3(0, BayVolumeHeight / 2, 0);
        var trigger = volume.AddComponent<Collider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(MathF.Max(0.2f, w - CarSetup.HullSize.X), BayVolumeHeight, MathF.Max(0.2f, l - CarSetup.HullSize.Z));
        volume.SetActive(false);

        var entry = holder.AddComponent<BayEntry>();
        entry.Lines = lines;
        entry.Volume = volume;
        return lines;
    }
}
