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

    /// <summary>
    /// True while the car counts as parked: inside the lines and all but stopped (below
    /// <see cref="BayEntry.ParkedBelowKmh"/>). The lines turn green only then, so green always means "it counts".
    /// </summary>
    public bool Counts { get; private set; }

    protected override void OnStart() => Paint();

    protected override void OnFixedStep(float dt)
    {
        var car = Car ?? (Run.Instance<carparking>() is { cars.Count: > 0 } p ? p.Car : null);
        bool inside = car is { ActiveInHierarchy: true } && Holds(car.Position, car.Forward);
        float kmh = car?.GetComponent<Platform.Physics.Rigidbody>()?.LinearVelocity.Length() * 3.6f ?? float.MaxValue;
        bool counts = inside && kmh < BayEntry.ParkedBelowKmh;
        Inside = inside;
        if (counts == Counts) return;
        Counts = counts;
        Paint();
    }

    /// <summary>
    /// How a car with its origin at <paramref name="position"/>, facing <paramref name="forward"/>, sits in
    /// the bay: how far its footprint pokes over the lines across and along the bay, which way it must go
    /// (in the car's own frame) to be inside, and how far its heading is from the bay's.
    /// </summary>
    public BayFit Fit(Vector3 position, Vector3 forward)
    {
        var centre = Owner.Position;
        var bayFwd = Flat(Owner.Forward);
        var carFwd = Flat(forward);
        if (bayFwd == Vector2.Zero || carFwd == Vector2.Zero) return new BayFit(float.PositiveInfinity, 0, 0, 0, 180f, false, false);
        float dy = position.Y - centre.Y;
        bool floor = dy >= -FloorBelow && dy <= FloorAbove;
        // The heading off the bay's way (or off the nearer of its two ways), degrees.
        float facing = Math.Clamp(Vector2.Dot(bayFwd, carFwd), -1f, 1f);
        float off = MathF.Acos(EitherWay ? MathF.Abs(facing) : facing) * MathUtil.Rad2Deg;
        var bayRight = new Vector2(bayFwd.Y, -bayFwd.X);
        var carRight = new Vector2(carFwd.Y, -carFwd.X);
        var half = new Vector2(CarSetup.HullSize.X, CarSetup.HullSize.Z) / 2;
        var rel = new Vector2(position.X - centre.X, position.Z - centre.Z);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1 : 1, sz = (i & 2) == 0 ? -1 : 1;
            var corner = rel + carRight * (sx * half.X) + carFwd * (sz * half.Y);
            float x = Vector2.Dot(corner, bayRight), z = Vector2.Dot(corner, bayFwd);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
        }
        float overX = MathF.Max(maxX - Size.X / 2, -Size.X / 2 - minX);
        float overZ = MathF.Max(maxZ - Size.Y / 2, -Size.Y / 2 - minZ);
        // The footprint fits across (or along) only once straight enough; till then no shift helps.
        bool fits = maxX - minX <= Size.X && maxZ - minZ <= Size.Y;
        // The shift that brings the footprint inside, in the bay's frame, then in the car's.
        float shiftX = maxX > Size.X / 2 ? Size.X / 2 - maxX : minX < -Size.X / 2 ? -Size.X / 2 - minX : 0f;
        float shiftZ = maxZ > Size.Y / 2 ? Size.Y / 2 - maxZ : minZ < -Size.Y / 2 ? -Size.Y / 2 - minZ : 0f;
        var shift = bayRight * shiftX + bayFwd * shiftZ;
        return new BayFit(
            Distance: rel.Length(),
            Right: Vector2.Dot(shift, carRight),
            Ahead: Vector2.Dot(shift, carFwd),
            Over: MathF.Max(0f, MathF.Max(overX, overZ)),
            OffDegrees: off,
            Straight: fits && off <= HeadingToleranceDegrees,
            OnFloor: floor);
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
        foreach (var line in Lines) line.Color = Counts ? DoneColor : TargetColor;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(f);
    }
}

/// <summary>How a car sits in the target bay (see <see cref="BayLines.Fit"/>).</summary>
/// <param name="Distance">From the bay's middle to the car's, metres.</param>
/// <param name="Right">How far the car must go to its right to be inside the lines, metres (negative: to its left).</param>
/// <param name="Ahead">How far the car must go forwards to be inside, metres (negative: backwards).</param>
/// <param name="Over">How far the footprint pokes over the lines at most, metres (0 inside).</param>
/// <param name="OffDegrees">The heading's angle off the bay's way, degrees.</param>
/// <param name="Straight">Straight enough that a shift can bring the footprint inside.</param>
/// <param name="OnFloor">On the bay's floor (not on a deck above or below it).</param>
public readonly record struct BayFit(float Distance, float Right, float Ahead, float Over, float OffDegrees, bool Straight, bool OnFloor)
{
    public bool Inside => OnFloor && Straight && Over <= 0f;
}
