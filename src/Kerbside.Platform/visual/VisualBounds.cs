using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Visuals;

/// <summary>
/// The box a visual is drawn within, in the world: its shape's extent (a basic shape fills its object's
/// scale; a composite has its natural size, times the scale), turned with its object. What a camera must
/// keep out of to show no inside of a wall, whatever colliders the object has.
/// </summary>
public readonly record struct VisualBounds(Vector3 Centre, Quaternion Rotation, Vector3 Half, Shape Shape = Shape.Box)
{
    /// <summary>Sides of the round shapes as the renderer builds them: a cylinder's or a cone's faces round its axis.</summary>
    public const int RoundSides = 14;

    /// <summary>Natural sizes of the composite shapes, metres: width, height, length, standing on their origin.</summary>
    public static readonly Vector3 TreeSize = new(3.2f, 4.5f, 3.2f), CarSize = new(2.0f, 1.6f, 4.9f), PersonSize = new(0.6f, 1.8f, 0.5f);

    public static VisualBounds Of(Visual v)
    {
        var o = v.Owner;
        var scale = o.Scale;
        var (size, lift) = v.Shape switch
        {
            Shape.Tree => (TreeSize, true),
            Shape.Car => (CarSize, true),
            Shape.Person => (PersonSize, true),
            _ => (Vector3.One, false),
        };
        var half = size * scale / 2;
        // Composites stand on their origin; the basic shapes are centred on it.
        var local = v.Offset + (lift ? new Vector3(0, size.Y / 2, 0) : Vector3.Zero) * scale;
        // A composite is held to its box; a round shape to its own form within the box.
        var form = v.Shape is Shape.Sphere or Shape.Cylinder or Shape.Capsule or Shape.Cone ? v.Shape : Shape.Box;
        return new VisualBounds(o.TransformPoint(local), o.Rotation, Vector3.Abs(half), form);
    }

    /// <summary>
    /// True when <paramref name="p"/> lies within the shape grown by <paramref name="margin"/> metres: a
    /// box, or a sphere, an upright cylinder or capsule, or a cone standing on its base, filling the box.
    /// </summary>
    public bool Holds(Vector3 p, float margin)
    {
        var l = Vector3.Transform(p - Centre, Quaternion.Inverse(Rotation));
        var h = Half + new Vector3(margin);
        if (MathF.Abs(l.X) >= h.X || MathF.Abs(l.Y) >= h.Y || MathF.Abs(l.Z) >= h.Z) return false;
        float ux = l.X / h.X, uy = l.Y / h.Y, uz = l.Z / h.Z;
        return Shape switch
        {
            Shape.Sphere => ux * ux + uy * uy + uz * uz < 1f,
            Shape.Cylinder or Shape.Capsule => Across(ux, uz) < 1f,
            // From the full base at the bottom to the tip at the top.
            Shape.Cone => Across(ux, uz) < (1f - uy) / 2f + margin / MathF.Max(h.X, h.Z),
            _ => true,
        };
    }

    /// <summary>
    /// How far out a point lies across a round shape's axis, 1 on its faces: the shape is a prism of
    /// <see cref="RoundSides"/> flat faces whose corners touch the unit circle, as it is drawn.
    /// </summary>
    private static float Across(float ux, float uz)
    {
        float r = MathF.Sqrt(ux * ux + uz * uz);
        if (r < 1e-6f) return 0f;
        float facet = MathF.Tau / RoundSides;
        float a = MathF.Atan2(uz, ux);
        float mid = (MathF.Floor(a / facet) + 0.5f) * facet;
        return r * MathF.Cos(a - mid) / MathF.Cos(facet / 2);
    }

    /// <summary>Steps along a segment at which a round shape is tested, metres.</summary>
    public const float CrossingStep = 0.2f;

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through the shape grown by <paramref name="margin"/>.</summary>
    public bool Crossed(Vector3 a, Vector3 b, float margin)
    {
        if (!BoxCrossed(a, b, margin)) return false;
        if (Shape == Shape.Box) return true;
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / CrossingStep));
        for (int i = 0; i <= steps; i++)
            if (Holds(Vector3.Lerp(a, b, i / (float)steps), margin)) return true;
        return false;
    }

    private bool BoxCrossed(Vector3 a, Vector3 b, float margin)
    {
        var inv = Quaternion.Inverse(Rotation);
        var p = Vector3.Transform(a - Centre, inv);
        var d = Vector3.Transform(b - a, inv);
        var h = Half + new Vector3(margin);
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float pa = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(pa) >= ha) return false;
                continue;
            }
            float u = (-ha - pa) / da, w = (ha - pa) / da;
            if (u > w) (u, w) = (w, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, w);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// How far the corners of a camera's near plane lie from its eye, metres: a surface nearer than this
    /// cuts into the picture even though the eye is outside it.
    /// </summary>
    public static float NearPlaneReach(float near, float verticalFovDegrees, float aspect)
    {
        float v = MathF.Tan(verticalFovDegrees * 0.5f * MathUtil.Deg2Rad);
        return near * MathF.Sqrt(1f + v * v + v * v * aspect * aspect);
    }
}
