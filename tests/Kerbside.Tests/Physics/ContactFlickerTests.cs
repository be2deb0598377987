using System.Numerics;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;
using Kerbside.Tests.Vehicle;

namespace Kerbside.Tests.Physics;

/// <summary>
/// A collision starts when two bodies come into contact, once: a touch whose contact breaks for a
/// physics step or two and makes again (a car pressed against a barrier at a crawl, a bump that
/// bounces) is the same collision, while a contact made again after the car has backed away is a new one.
/// </summary>
public class ContactFlickerTests
{
    public static TheoryData<string, float, float, int> Touches => new()
    {
        // what, speed into the wall (m/s), seconds held against it, collisions
        { "a walking-pace touch, held", 1.4f, 3f, 1 },
        { "a crawl, held", 0.5f, 3f, 1 },
        { "a knock at town speed", 8f, 1.5f, 1 },
    };

    [Theory, MemberData(nameof(Touches))]
    public void A_car_pressed_into_a_wall_starts_one_collision(string what, float speed, float held, int collisions)
    {
        using var host = CarRig.Host(extra: s => Phys.Box(s, "wall", new Vector3(0, 0.6f, 6f), new Vector3(6, 1.2f, 0.4f), body: false));
        var car = CarRig.Car(host);
        var heard = new EventRecorder();
        using (host.Run.Enter()) car.Owner.AddComponent<EventRecorder>();
        heard = car.Owner.GetComponent<EventRecorder>()!;
        using (host.Run.Enter()) car.Body!.LinearVelocity = new Vector3(0, 0, speed);
        // Roll in at the speed given, then keep a light foot on the throttle against the wall.
        CarRig.Drive(host, 6f / MathF.Max(speed, 0.5f), new DriveInput(speed < 1f ? 0.08f : 0.2f, 0, 0, false));
        CarRig.Drive(host, held, new DriveInput(0.15f, 0, 0.1f, false));
        Assert.True(heard.Count("collision wall") == collisions, $"{what}: {heard.Count("collision wall")} collisions");
    }

    [Fact]
    public void Backing_away_and_touching_again_is_a_second_collision()
    {
        using var host = CarRig.Host(extra: s => Phys.Box(s, "wall", new Vector3(0, 0.6f, 6f), new Vector3(6, 1.2f, 0.4f), body: false));
        var car = CarRig.Car(host);
        using (host.Run.Enter()) car.Owner.AddComponent<EventRecorder>();
        var heard = car.Owner.GetComponent<EventRecorder>()!;
        CarRig.Drive(host, 4, new DriveInput(0.3f, 0, 0, false));
        Assert.Equal(1, heard.Count("collision wall"));
        CarRig.Drive(host, 2, new DriveInput(-0.5f, 0, 0, false));
        CarRig.Drive(host, 1, new DriveInput(0, 1, 0, false));
        CarRig.Drive(host, 4, new DriveInput(0.3f, 0, 0, false));
        Assert.Equal(2, heard.Count("collision wall"));
    }
}
