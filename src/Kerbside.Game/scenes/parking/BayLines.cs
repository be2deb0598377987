using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Parking;

/// <summary>
/// The painted lines of the target bay. At every physics step it checks whether the player's car
/// stands inside them (all four corners of its footprint within the lines, on the bay's floor, and
/// facing the bay's way unless either way will do); the lines turn from the target colour to green
/// while it does. The bay's object sits at the middle of the bay, facing the way a parked car faces.
/// </summary>
public sealed class BayLines : Component
{
    /// <summary>How far, degrees, the car's heading may differ from the bay's and still count as facing its way.</summary>
    public const float HeadingToleranceDegrees = 45f;

    /// <summary>How far below and above the bay's floor the car's origin may be, metres (a deck above is another floor).</summary>
    public const float FloorBelow = 0.6f, FloorAbove = 1.2f;

    /// <summary>Width and length of the bay, metres, measured to the middle of the lines.</summary>
    public Vector2 Size { get; set; } = new(2.9f, 5.6f);

    /// <summary>A car facing either way counts.</summary>
    public bool EitherWay { get; set; }

    /// <summary>The painted lines, recoloured as the car comes and goes.</summary>
    public List<Visual> Lines { get; } = new();

    public Rgba TargetColor { get; set; } = Palette.BayTarget;
    public Rgba DoneColor { get; set; } = Palette.BayDone;

    /// <summary>The car being watched; by default the parking controller's car.</summary>
    public SceneObject? Car { get; set; }

    /// <summary>True while the car stands inside the lines (as of the last physics step).</summary>
    public bool Inside { get; private set; }

    protected override void OnStart() => Paint();

    protected override void OnFixedStep(float dt)
    {
        var car = Car ?? (Run.Instance<carparking>() is { cars.Count: > 0 } p ? p.Car : null);
        bool inside = car is { ActiveInHierarchy: true } && Holds(car.Position, car.Forward);
        if (inside == Inside) return;
        Inside = inside;
        Paint();
    }

    /// <summary>True when a car with its origin at <paramref name="position"/>, facing <paramref name="forward"/>, is inside the lines.</summary>
    public bool Holds(Vector3 position, Vector3 forward)
    {
        var centre = Owner.Position;
        float dy = position.Y - centre.Y;
        if (dy < -FloorBelow || dy > FloorAbove) return false;
        var bayFwd = Flat(Owner.Forward);
        var carFwd = Flat(forward);
        if (bayFwd == Vector2.Zero || carFwd == Vector2.Zero) return false;
        float facing = Vector2.Dot(bayFwd, carFwd);
        float cos = MathF.Cos(HeadingToleranceDegrees * MathUtil.Deg2Rad);
        if (EitherWay ? MathF.Abs(facing) < cos : facing < cos) return false;

        var bayRight = new Vector2(bayFwd.Y, -bayFwd.X);
        var carRight = new Vector2(carFwd.Y, -carFwd.X);
        var half = new Vector2(CarSetup.HullSize.X, CarSetup.HullSize.Z) / 2;
        var rel = new Vector2(position.X - centre.X, position.Z - centre.Z);
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1 : 1, sz = (i & 2) == 0 ? -1 : 1;
            var corner = rel + carRight * (sx * half.X) + carFwd * (sz * half.Y);
            if (MathF.Abs(Vector2.Dot(corner, bayRight)) > Size.X / 2) return false;
            if (MathF.Abs(Vector2.Dot(corner, bayFwd)) > Size.Y / 2) return false;
        }
        return true;
    }

    private void Paint()
    {
        foreach (var line in Lines) line.Color = Inside ? DoneColor : TargetColor;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(f);
    }
}
