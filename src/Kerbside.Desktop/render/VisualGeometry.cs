using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Desktop.Render;

/// <summary>Where a visual's shape sits in the world, and how it is cut into dashes.</summary>
internal static class VisualGeometry
{
    /// <summary>Scale, then the offset in the object's frame, then the object's rotation and position.</summary>
    public static Matrix4x4 World(Visual v, Vector3? scaleOverride = null, float zShift = 0)
    {
        var o = v.Owner;
        var s = scaleOverride ?? o.Scale;
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(v.Offset + new Vector3(0, 0, zShift)) *
               Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
    }

    /// <summary>The centre offsets and lengths of the dashes of a dashed visual along its local z.</summary>
    public static IEnumerable<(float Z, float Length)> Dashes(Visual v)
    {
        float length = v.Owner.Scale.Z;
        float dash = v.DashLength, gap = Math.Max(0, v.DashGap);
        if (dash <= 0 || dash + gap <= 0.01f) { yield return (0, length); yield break; }
        // Centre the pattern so that both ends look the same.
        int n = Math.Max(1, (int)((length + gap) / (dash + gap)));
        float used = n * dash + (n - 1) * gap;
        float start = -used / 2;
        for (int i = 0; i < n; i++)
        {
            float z0 = start + i * (dash + gap);
            yield return (z0 + dash / 2, dash);
        }
    }

    /// <summary>The colour a visual paints its painted parts with (a car's own paint first).</summary>
    public static Rgba PaintOf(Visual v) =>
        v.Shape == Shape.Car && v.Owner.GetComponent<CarLook>() is { } look ? look.Paint : v.Color;

    /// <summary>Roofs of buildings: a darker, greyer take on the wall colour.</summary>
    public static Rgba RoofOf(Rgba wall) => Rgba.Lerp(wall, Rgba.Hex("#6d6a75"), 0.7f);
}
