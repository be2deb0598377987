using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Visuals;

namespace Kerbside.Platform.Vehicle;

/// <summary>Puts together a drivable car on a scene object: body, hull, controller and look.</summary>
public static class CarSetup
{
    /// <summary>Mass of a car, kilograms.</summary>
    public const float CarMass = 1200f;

    /// <summary>The hull of a car, metres: width, height, length.</summary>
    public static readonly Vector3 HullSize = new(1.8f, 1.15f, 4.3f);

    /// <summary>Centre of the hull above the car's origin (the ground under it at rest), metres.</summary>
    public const float HullCentreHeight = 0.87f;

    /// <summary>
    /// Adds what is missing of a car to <paramref name="car"/>: a 1,200 kg dynamic body with its centre of mass
    /// low, a 4.3 x 1.8 m box hull, the car controller, and the look (a car shape with its lamps). The car's
    /// origin is the ground under its middle, and it faces +z.
    /// </summary>
    public static CarController Assemble(SceneObject car, bool isPlayer = false, int model = 0, Rgba? paint = null)
    {
        var rb = car.GetComponent<Rigidbody>() ?? car.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        rb.CenterOfMass = new Vector3(0, 0.45f, 0);
        rb.LinearDrag = 0.01f;
        rb.AngularDrag = 0.05f;
        var hull = car.GetComponent<Collider>() ?? car.AddComponent<Collider>();
        hull.Shape = ColliderShape.Box;
        hull.Size = HullSize;
        hull.Center = new Vector3(0, HullCentreHeight, 0);
        hull.Friction = 0.4f;
        var visual = car.GetComponent<Visual>() ?? car.AddComponent<Visual>();
        visual.Shape = Shape.Car;
        // The car shape is drawn at its model's own size, standing on the car's origin.
        car.Scale = Vector3.One;
        visual.Offset = Vector3.Zero;
        var look = car.GetComponent<CarLook>() ?? car.AddComponent<CarLook>();
        look.Model = model;
        if (paint is { } c) look.Paint = c;
        CarController.SoundsOf(car);
        var controller = car.GetComponent<CarController>() ?? car.AddComponent<CarController>();
        controller.IsPlayer = isPlayer;
        return controller;
    }
}
