using System.Numerics;

namespace Kerbside.Desktop.Render;

/// <summary>The measures of one car shape, in metres.</summary>
internal readonly record struct CarModel(
    float Length, float Width, float BodyBottom, float BodyTop, float CabinTop,
    float CabinLength, float CabinShift, float WheelBase, float WheelRadius, float Track, float NoseDrop);

/// <summary>
/// The car shapes: 0 hatchback, 1 saloon, 2 sports car, 3 van. The origin is the middle of the car's
/// footprint on the ground: the wheels touch y = 0 when their drop is 0, and the nose points along +z.
/// </summary>
internal static class CarModels
{
    public static readonly CarModel[] All =
    [
        new(3.9f, 1.76f, 0.3f, 0.98f, 1.52f, 2.0f, -0.25f, 2.45f, 0.31f, 1.5f, 0.12f),
        new(4.6f, 1.82f, 0.3f, 0.95f, 1.45f, 2.2f, -0.1f, 2.75f, 0.32f, 1.56f, 0.1f),
        new(4.4f, 1.92f, 0.22f, 0.82f, 1.22f, 1.8f, -0.35f, 2.6f, 0.34f, 1.64f, 0.18f),
        new(4.9f, 2.0f, 0.36f, 1.2f, 2.15f, 3.5f, -0.55f, 3.0f, 0.34f, 1.72f, 0.05f),
    ];

    public static CarModel Get(int model) => All[Math.Clamp(model, 0, All.Length - 1)];

    private static readonly uint Glass = MeshBuilder.Pack(0.16f, 0.22f, 0.3f);
    private static readonly uint Trim = MeshBuilder.Pack(0.17f, 0.18f, 0.2f);
    private static readonly uint Tyre = MeshBuilder.Pack(0.12f, 0.12f, 0.13f);
    private static readonly uint Rim = MeshBuilder.Pack(0.78f, 0.8f, 0.84f);
    private static readonly uint HeadLamp = MeshBuilder.Pack(1f, 0.97f, 0.86f);
    private static readonly uint BrakeLamp = MeshBuilder.Pack(0.55f, 0.06f, 0.08f);
    private static readonly uint ReverseLamp = MeshBuilder.Pack(0.85f, 0.85f, 0.85f);
    private static readonly uint IndicatorLamp = MeshBuilder.Pack(0.75f, 0.42f, 0.05f);
    private static readonly uint Plate = MeshBuilder.Pack(0.95f, 0.93f, 0.85f);

    /// <summary>The body of a car without its wheels: paint, cabin glass, trim and lamps.</summary>
    public static void Body(MeshBuilder b, int model)
    {
        var m = Get(model);
        float hl = m.Length / 2, hw = m.Width / 2;
        float bodyH = m.BodyTop - m.BodyBottom;
        b.Kind = SurfaceKind.Glossy;
        b.Color = MeshBuilder.Paint;
        // Lower body, with a bonnet that drops toward the nose.
        b.TaperedBox(new Vector3(0, m.BodyBottom + bodyH / 2, 0), new Vector3(m.Width, bodyH, m.Length), new Vector2(0.06f, 0.12f));
        b.Wedge(new Vector3(0, m.BodyTop + 0.001f - m.NoseDrop / 2, hl - 0.7f), new Vector3(m.Width - 0.14f, m.NoseDrop, 1.1f));
        // Cabin: glass all round, a painted roof and pillars.
        float cabinH = m.CabinTop - m.BodyTop;
        var cabinC = new Vector3(0, m.BodyTop + cabinH / 2, m.CabinShift);
        b.Color = Glass;
        b.TaperedBox(cabinC, new Vector3(m.Width - 0.16f, cabinH, m.CabinLength), new Vector2(0.12f, 0.38f), 0.05f);
        b.Color = MeshBuilder.Paint;
        b.Box(new Vector3(0, m.CabinTop + 0.02f, m.CabinShift + 0.05f), new Vector3(m.Width - 0.36f, 0.05f, m.CabinLength - 0.7f));
        b.TaperedBox(new Vector3(0, m.BodyTop + cabinH * 0.5f, m.CabinShift), new Vector3(m.Width - 0.12f, cabinH, 0.16f), new Vector2(0.1f, 0.02f));
        // Bumpers, sills and a plate.
        b.Kind = SurfaceKind.Matte;
        b.Color = Trim;
        b.Box(new Vector3(0, m.BodyBottom + 0.12f, hl + 0.03f), new Vector3(m.Width - 0.1f, 0.2f, 0.12f));
        b.Box(new Vector3(0, m.BodyBottom + 0.12f, -hl - 0.03f), new Vector3(m.Width - 0.1f, 0.2f, 0.12f));
        b.Box(new Vector3(-hw + 0.02f, m.BodyBottom + 0.05f, 0), new Vector3(0.08f, 0.1f, m.WheelBase - 0.7f));
        b.Box(new Vector3(hw - 0.02f, m.BodyBottom + 0.05f, 0), new Vector3(0.08f, 0.1f, m.WheelBase - 0.7f));
        b.Box(new Vector3(0, m.BodyBottom + 0.36f, -hl - 0.01f), new Vector3(0.5f, 0.13f, 0.04f));
        // Wheel arches, dark so that the wheels sit in them.
        foreach (var z in new[] { m.WheelBase / 2, -m.WheelBase / 2 })
            foreach (var x in new[] { -hw + 0.015f, hw - 0.015f })
                b.Box(new Vector3(x, m.WheelRadius + 0.05f, z), new Vector3(0.05f, m.WheelRadius * 2 + 0.06f, m.WheelRadius * 2 + 0.18f));
        b.Color = Plate;
        b.Box(new Vector3(0, m.BodyBottom + 0.36f, -hl - 0.035f), new Vector3(0.46f, 0.1f, 0.02f));
        // Lamps: head lamps always glow softly; the others light up as the car says.
        float lampY = m.BodyTop - 0.16f - m.NoseDrop * 0.6f, rearY = m.BodyTop - 0.15f;
        Lamp(b, LampId.Head, HeadLamp, new Vector3(-hw + 0.3f, lampY, hl - 0.02f), new Vector3(0.38f, 0.12f, 0.08f));
        Lamp(b, LampId.Head, HeadLamp, new Vector3(hw - 0.3f, lampY, hl - 0.02f), new Vector3(0.38f, 0.12f, 0.08f));
        Lamp(b, LampId.Brake, BrakeLamp, new Vector3(-hw + 0.3f, rearY, -hl + 0.02f), new Vector3(0.36f, 0.14f, 0.08f));
        Lamp(b, LampId.Brake, BrakeLamp, new Vector3(hw - 0.3f, rearY, -hl + 0.02f), new Vector3(0.36f, 0.14f, 0.08f));
        Lamp(b, LampId.Reverse, ReverseLamp, new Vector3(-hw + 0.58f, rearY, -hl + 0.02f), new Vector3(0.14f, 0.1f, 0.07f));
        Lamp(b, LampId.Reverse, ReverseLamp, new Vector3(hw - 0.58f, rearY, -hl + 0.02f), new Vector3(0.14f, 0.1f, 0.07f));
        Lamp(b, LampId.LeftIndicator, IndicatorLamp, new Vector3(-hw + 0.08f, lampY, hl - 0.05f), new Vector3(0.14f, 0.1f, 0.09f));
        Lamp(b, LampId.RightIndicator, IndicatorLamp, new Vector3(hw - 0.08f, lampY, hl - 0.05f), new Vector3(0.14f, 0.1f, 0.09f));
        Lamp(b, LampId.LeftIndicator, IndicatorLamp, new Vector3(-hw + 0.08f, rearY, -hl + 0.05f), new Vector3(0.14f, 0.1f, 0.09f));
        Lamp(b, LampId.RightIndicator, IndicatorLamp, new Vector3(hw - 0.08f, rearY, -hl + 0.05f), new Vector3(0.14f, 0.1f, 0.09f));
        b.Lamp = LampId.None;
        b.Kind = SurfaceKind.Matte;
        b.Color = 0xffffffff;
    }

    private static void Lamp(MeshBuilder b, LampId id, uint color, Vector3 at, Vector3 size)
    {
        b.Lamp = id;
        b.Color = color;
        b.Box(at, size);
    }

    /// <summary>A wheel of radius 1 and width 1 about the origin, its axle along x: tyre and rim.</summary>
    public static void Wheel(MeshBuilder b)
    {
        var t = b.Transform;
        var axleX = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Transform = axleX * t;
        b.Color = Tyre;
        b.Cylinder(Vector3.Zero, new Vector3(2f, 1f, 2f), 12);
        b.Color = Rim;
        b.Kind = SurfaceKind.Glossy;
        b.Cylinder(Vector3.Zero, new Vector3(1.25f, 1.04f, 1.25f), 6);
        b.Color = Trim;
        b.Box(Vector3.Zero, new Vector3(0.2f, 1.06f, 1.1f));
        b.Kind = SurfaceKind.Matte;
        b.Transform = t;
        b.Color = 0xffffffff;
    }

    /// <summary>The four wheels at rest, straight ahead, in the car's own frame (to go with <see cref="Body"/>).</summary>
    public static void Wheels(MeshBuilder b, int model)
    {
        var m = Get(model);
        var t = b.Transform;
        for (int i = 0; i < 4; i++)
        {
            b.Transform = Matrix4x4.CreateScale(0.24f, m.WheelRadius, m.WheelRadius) * Matrix4x4.CreateTranslation(WheelPosition(m, i, 0)) * t;
            Wheel(b);
        }
        b.Transform = t;
    }

    /// <summary>Where wheel <paramref name="i"/> sits (0 front left, 1 front right, 2 rear left, 3 rear right), at its axle.</summary>
    public static Vector3 WheelPosition(CarModel m, int i, float drop)
    {
        float x = (i % 2 == 0 ? -1 : 1) * m.Track / 2;
        float z = i < 2 ? m.WheelBase / 2 : -m.WheelBase / 2;
        return new Vector3(x, m.WheelRadius - drop, z);
    }
}
