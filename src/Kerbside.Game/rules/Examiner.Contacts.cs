using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Game.Rules;

// Touching anything solid but the ground: once per contact, with the car's speed as it came.
public sealed partial class Examiner
{
    /// <summary>A new touch of the same thing within this many seconds of the last one is the same contact (a scrape, a bounce).</summary>
    public const float ContactSeconds = 2f;

    private readonly Dictionary<SceneObject, double> touched = new();

    protected override void OnCollisionStarted(SceneObject other)
    {
        if (!Watching || Classify(other) is not { } with) return;
        double now = Now;
        bool same = touched.TryGetValue(other, out var last) && now - last < ContactSeconds;
        touched[other] = now;
        if (same) return;
        // The speed of the step before the touch: the touch itself has already slowed the car.
        float kmh = MathF.Max(lastSpeed, car?.SpeedKmh ?? 0f);
        Write(new Fault(now, FaultKind.Contact, Flat(Owner.Position), Fault.ContactRule(with, kmh)) { Speed = kmh, With = with });
    }

    /// <summary>
    /// What a body is, as the world kit and the scene builder make it: pedestrians by their tag, cars by
    /// their look (moving along a path: traffic), the city's solids by their name. The ground is nothing.
    /// </summary>
    public static ContactKind? Classify(SceneObject o)
    {
        if (o.Tag == WorldTags.ENEMIES) return ContactKind.Pedestrian;
        if (o.GetComponent<CarLook>() is not null)
            return o.GetComponent<PathFollower>() is not null ? ContactKind.TrafficCar : ContactKind.ParkedCar;
        return o.Name switch
        {
            "ground" => null,
            "building" => ContactKind.Building,
            "lamp post" or "sign post" or "traffic light" => ContactKind.Pole,
            "tree" => ContactKind.Tree,
            "bench" or "bin" or "hydrant" => ContactKind.Furniture,
            _ => ContactKind.Obstacle,
        };
    }
}
