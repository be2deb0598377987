using System.Numerics;

namespace Kerbside.Desktop.Render;

/// <summary>What the camera can see, for skipping what lies wholly outside it (game-world coordinates).</summary>
internal readonly struct Frustum
{
    private readonly Vector3 eye, forward, right, up;
    private readonly float tanX, tanY, secX, secY, far;

    public Frustum(in Renderer.View view, float aspect)
    {
        eye = view.Position;
        forward = Vector3.Normalize(view.Forward);
        up = Vector3.Normalize(view.Up - forward * Vector3.Dot(view.Up, forward));
        right = Vector3.Cross(up, forward);
        tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        tanX = tanY * aspect;
        secX = MathF.Sqrt(1 + tanX * tanX);
        secY = MathF.Sqrt(1 + tanY * tanY);
        far = view.Far;
    }

    /// <summary>False only when the sphere lies wholly outside the view (behind, beyond the far plane or off a side).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - eye;
        float z = Vector3.Dot(d, forward);
        if (z < -radius || z - radius > far) return false;
        if (MathF.Abs(Vector3.Dot(d, right)) > z * tanX + radius * secX) return false;
        return MathF.Abs(Vector3.Dot(d, up)) <= z * tanY + radius * secY;
    }

    /// <summary>How far the sphere's centre lies ahead of the eye (for drawing near things first).</summary>
    public float Depth(Vector3 centre) => Vector3.Dot(centre - eye, forward);
}
