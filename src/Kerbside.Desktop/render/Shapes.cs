using System.Numerics;
using Kerbside.Platform.Visuals;

namespace Kerbside.Desktop.Render;

/// <summary>
/// The geometry of every <see cref="Shape"/>. Basic shapes are unit-sized about the origin (the object's
/// scale stretches them); the composites are in metres. Painted parts (<see cref="MeshBuilder.Paint"/>)
/// take the visual's colour.
/// </summary>
internal static class Shapes
{
    private static readonly uint Bark = MeshBuilder.Pack(0.48f, 0.35f, 0.24f);
    private static readonly uint Skin = MeshBuilder.Pack(0.93f, 0.76f, 0.62f);
    private static readonly uint Hair = MeshBuilder.Pack(0.28f, 0.2f, 0.14f);
    private static readonly uint Jeans = MeshBuilder.Pack(0.22f, 0.3f, 0.45f);
    private static readonly uint Shoe = MeshBuilder.Pack(0.15f, 0.15f, 0.17f);

    /// <summary>Adds a basic (unit) shape; composites are built by their own methods.</summary>
    public static void AddBasic(MeshBuilder b, Shape shape)
    {
        switch (shape)
        {
            case Shape.Box: b.Box(Vector3.Zero, Vector3.One); break;
            case Shape.Sphere: b.Sphere(Vector3.Zero, Vector3.One, 7, 12); break;
            case Shape.Cylinder: b.Cylinder(Vector3.Zero, Vector3.One, VisualBounds.RoundSides); break;
            case Shape.Cone: b.Cylinder(Vector3.Zero, Vector3.One, VisualBounds.RoundSides, 0f); break;
            case Shape.Plane: b.Plane(Vector3.Zero, Vector2.One); break;
            case Shape.Wedge: b.Wedge(Vector3.Zero, Vector3.One); break;
            case Shape.Capsule:
                b.Cylinder(Vector3.Zero, new Vector3(1, 0.5f, 1), 12, 1, caps: false);
                b.Sphere(new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1), 6, 12);
                b.Sphere(new Vector3(0, -0.25f, 0), new Vector3(1, 0.5f, 1), 6, 12);
                break;
            case Shape.Tree: Tree(b); break;
            case Shape.Person: PersonBody(b); PersonLeg(b, -1); PersonLeg(b, 1); break;
            case Shape.Car: break;
        }
    }

    /// <summary>A tree about 4.5 m tall, trunk at the origin on the ground; the crown is painted.</summary>
    public static void Tree(MeshBuilder b)
    {
        var c = b.Color;
        b.Color = Bark;
        b.Cylinder(new Vector3(0, 0.9f, 0), new Vector3(0.28f, 1.8f, 0.28f), 7, 0.7f);
        b.Color = MeshBuilder.Paint;
        b.Sphere(new Vector3(0, 2.9f, 0), new Vector3(2.6f, 2.4f, 2.6f), 4, 7);
        b.Sphere(new Vector3(0.35f, 3.9f, -0.2f), new Vector3(1.7f, 1.6f, 1.7f), 4, 6);
        b.Color = c;
    }

    /// <summary>A standing figure 1.75 m tall, feet at the origin; the shirt is painted. Legs separately.</summary>
    public static void PersonBody(MeshBuilder b)
    {
        var c = b.Color;
        b.Color = MeshBuilder.Paint;
        b.TaperedBox(new Vector3(0, 1.17f, 0), new Vector3(0.44f, 0.62f, 0.26f), new Vector2(0.03f, 0.02f));
        b.Box(new Vector3(-0.27f, 1.2f, 0), new Vector3(0.1f, 0.5f, 0.12f));
        b.Box(new Vector3(0.27f, 1.2f, 0), new Vector3(0.1f, 0.5f, 0.12f));
        b.Color = Skin;
        b.Box(new Vector3(-0.27f, 0.9f, 0), new Vector3(0.09f, 0.12f, 0.1f));
        b.Box(new Vector3(0.27f, 0.9f, 0), new Vector3(0.09f, 0.12f, 0.1f));
        b.Sphere(new Vector3(0, 1.6f, 0), new Vector3(0.24f, 0.27f, 0.25f), 4, 7);
        b.Color = Hair;
        b.Box(new Vector3(0, 1.72f, -0.02f), new Vector3(0.25f, 0.08f, 0.25f));
        b.Color = c;
    }

    /// <summary>Height of the hip joint that the legs swing from, in metres.</summary>
    public const float HipHeight = 0.86f;

    /// <summary>One leg hanging from the hip at the origin (side −1 left, 1 right).</summary>
    public static void PersonLeg(MeshBuilder b, int side, bool atHip = false)
    {
        var c = b.Color;
        float y0 = atHip ? 0 : HipHeight;
        b.Color = Jeans;
        b.Box(new Vector3(side * 0.11f, y0 - 0.42f, 0), new Vector3(0.15f, 0.8f, 0.17f));
        b.Color = Shoe;
        b.Box(new Vector3(side * 0.11f, y0 - 0.83f, 0.04f), new Vector3(0.15f, 0.07f, 0.26f));
        b.Color = c;
    }
}
