using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Visuals;

/// <summary>The basic shapes the renderer knows; each is unit-sized and stretched by the object's <see cref="SceneObject.Scale"/>.</summary>
public enum Shape
{
    Box, Sphere, Cylinder, Capsule, Cone, Plane, Wedge,
    /// <summary>
    /// A whole car (body, cabin, glass, wheels, lamps), drawn from the object's <see cref="CarLook"/> at
    /// the model's own size in metres; its origin is the ground under its middle. Like the other
    /// composite shapes, the object's scale multiplies its natural size: leave it at one.
    /// </summary>
    Car,
    /// <summary>A low-poly tree about 4.5 m tall, standing on its origin; the object's scale multiplies that.</summary>
    Tree,
    /// <summary>A pedestrian 1.75 m tall, standing on its origin; the object's scale multiplies that.</summary>
    Person,
}

/// <summary>Surface materials; the renderer makes their textures itself when the game starts.</summary>
public enum Material
{
    Plain, Asphalt, Grass, Paving, Concrete, Building, Glass, Metal, Water, Sand, Rock, Wood,
    /// <summary>Lit from within: lamps, glowing signs.</summary>
    Emissive,
    /// <summary>Road paint: lane markings, stop lines, bay lines, drawn just above the ground.</summary>
    Paint,
}

/// <summary>
/// How an object looks: a shape, a colour and a material, stretched by the object's scale.
/// Static visuals are merged into a few meshes when the scene loads and must not move afterwards.
/// </summary>
public sealed class Visual : Component
{
    public Shape Shape { get; set; } = Shape.Box;
    public Rgba Color { get; set; } = Rgba.White;
    public Material Material { get; set; } = Material.Plain;

    /// <summary>Offset of the shape from the object's origin, in the object's frame.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Never moves: merged with the scene's other static geometry.</summary>
    public bool Static { get; set; }

    public bool CastShadow { get; set; } = true;

    /// <summary>Below 1 the visual is drawn see-through (a ghost car), after everything solid, casting no shadow.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Texture repeats per metre for tiled materials (asphalt, grass, paving, buildings).</summary>
    public float TextureScale { get; set; } = 0.25f;

    /// <summary>
    /// Length in metres of each dash along the object's local z, for dashed lane lines and zebra
    /// crossings (a box or plane is cut into dashes); 0 draws it whole.
    /// </summary>
    public float DashLength { get; set; }

    /// <summary>Gap in metres between dashes (with <see cref="DashLength"/>).</summary>
    public float DashGap { get; set; }
}

/// <summary>
/// The state of a car that its look shows. A car visual's origin is the middle of its footprint on the
/// ground, nose along +z: wheels touch the ground at y = 0 when their drop is 0 (set
/// <see cref="Visual.Offset"/> when the body's origin is elsewhere). Lengths: hatchback 3.9 m,
/// saloon 4.6 m, sports car 4.4 m, van 4.9 m.
/// </summary>
/// <remarks>Wheel spin and steer, brake, reverse and indicator lamps.</remarks>
public sealed class CarLook : Component
{
    /// <summary>Body colour.</summary>
    public Rgba Paint { get; set; } = Rgba.Hex("#e63946");

    /// <summary>Which of the car shapes: 0 hatchback, 1 saloon, 2 sports car, 3 van (traffic).</summary>
    public int Model { get; set; }

    /// <summary>Steering angle of the front wheels in degrees (positive to the right).</summary>
    public float SteerAngle { get; set; }

    /// <summary>Wheel roll in degrees, growing as the car moves.</summary>
    public float WheelRoll { get; set; }

    public bool BrakeLamps { get; set; }
    public bool ReverseLamps { get; set; }
    public bool LeftIndicatorLit { get; set; }
    public bool RightIndicatorLit { get; set; }

    /// <summary>Suspension offset of each wheel in metres (front left, front right, rear left, rear right).</summary>
    public Vector4 WheelDrop { get; set; }
}

/// <summary>
/// A camera. The renderer draws from the active, enabled camera of the highest priority: a cut-scene's
/// camera over the driving camera over the scene's default. A camera looks along its own +z.
/// </summary>
public sealed class Camera : Component
{
    public const int DefaultPriority = 0;
    public const int DrivingPriority = 10;
    public const int CutscenePriority = 20;

    public int Priority { get; set; } = DefaultPriority;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;

    /// <summary>Shake offset in metres, added by the renderer (the vibrate of the platform).</summary>
    public Vector3 Shake { get; set; }
}

/// <summary>The light and air of a scene: sun, ambient light, sky gradient and fog.</summary>
public sealed class SceneLook : Component
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Rgba SunColor { get; set; } = Rgba.Hex("#fff1d6");
    public Rgba Ambient { get; set; } = Rgba.Hex("#8aa4c2");
    public Rgba SkyTop { get; set; } = Rgba.Hex("#5aa0e0");
    public Rgba SkyHorizon { get; set; } = Rgba.Hex("#cfe6f5");
    public Rgba FogColor { get; set; } = Rgba.Hex("#cfe6f5");

    /// <summary>Distance in metres at which fog starts and at which it is complete.</summary>
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 420f;

    /// <summary>Half the size of the square, centred on the camera's focus, that the shadow map covers.</summary>
    public float ShadowExtent { get; set; } = 60f;
}

/// <summary>
/// A looping walk or idle animation of a pedestrian (swinging legs and arms). Disabled, the figure
/// holds its pose.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>Cycles per second.</summary>
    public float Rate { get; set; } = 1.6f;

    /// <summary>Phase of the cycle, 0 to 1, advanced in game time while enabled.</summary>
    public float Phase { get; private set; }

    protected override void OnUpdate() => Phase = (Phase + Clock.DeltaTime * Rate) % 1f;
}
