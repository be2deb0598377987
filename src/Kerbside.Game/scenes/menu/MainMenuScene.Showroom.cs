using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Garage;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Menu;

// The garage showroom in 3D: a dealer's hall with its lamps on the walls and in the ceiling, a
// podium per car, the cars, the marker of the car in view, and the menu camera that orbits it. It
// stands behind every screen of the menu.
public static partial class MainMenuScene
{
    /// <summary>
    /// Metres between the centres of neighbouring podiums: the camera's whole orbit round one car keeps
    /// more than 5 m from the body of the next.
    /// </summary>
    public const float PodiumSpacing = 16f;

    /// <summary>Height of a podium's top, metres.</summary>
    public const float PodiumHeight = 0.3f;

    /// <summary>Height above the floor that the camera orbits, about a car's middle, metres.</summary>
    public const float OrbitHeight = 1.0f;

    /// <summary>Lowest the menu camera's orbit goes, degrees above the car in view.</summary>
    public const float MinOrbitPitch = 15f;

    /// <summary>The menu camera's orbit radius, metres.</summary>
    public const float OrbitDistance = 9f;

    /// <summary>The hall inside its walls: half its width and depth, and its height, metres.</summary>
    public const float HallHalfWidth = 30f, HallHalfDepth = 14f, HallHeight = 9.5f;

    private sealed partial class Builder
    {
        private readonly List<SceneObject> carObjects = new();
        private readonly List<SceneObject> markerPlaces = new();
        private SceneObject marker = null!;

        public void BuildShowroom()
        {
            var world = s.CreateObject("showroom");
            var look = world.AddComponent<SceneLook>();
            look.SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.6f));
            look.SunColor = Rgba.Hex("#fff1dc");
            look.Ambient = Rgba.Hex("#8a93a3");
            look.SkyTop = Rgba.Hex("#1b2a41");
            look.SkyHorizon = Rgba.Hex("#5c7a99");
            look.FogColor = Rgba.Hex("#5c6a7c");
            look.FogStart = 70f;
            look.FogEnd = 220f;
            look.ShadowExtent = 24f;
            BuildHall(world);

            for (int i = 0; i < cars.Count; i++)
            {
                float x = PodiumX(i);
                Block(world, $"podium {i + 1}", Shape.Cylinder, new(x, PodiumHeight / 2, 0), new(4.8f, PodiumHeight, 4.8f), Rgba.Hex("#8d99ae"), Material.Metal);
                Block(world, $"podium rim {i + 1}", Shape.Cylinder, new(x, 0.01f, 0), new(5.4f, 0.02f, 5.4f), Rgba.Hex("#f4a261"), Material.Paint);

                var entry = cars[i];
                var car = s.CreateObject($"car {entry.Name}", world);
                car.Position = new(x, PodiumHeight, 0);
                // Turned three-quarters towards the camera, which stands on the -z side.
                car.Rotation = MathUtil.Yaw(150f);
                car.AddComponent<Visual>().Shape = Shape.Car;
                var paint = car.AddComponent<CarLook>();
                paint.Model = entry.Model;
                paint.Paint = entry.PaintColour;
                carObjects.Add(car);
            }

            // The marker places stand over the podiums, at the height the camera looks at.
            for (int i = 0; i < CarList.MaxCars; i++)
            {
                var place = s.CreateObject($"marker place {i + 1}", world);
                place.Position = new(PodiumX(Math.Min(i, cars.Count - 1)), OrbitHeight, 0);
                markerPlaces.Add(place);
            }
            marker = s.CreateObject("car marker", world);
            marker.Position = markerPlaces[Math.Min(InView, CarList.MaxCars - 1)].Position;
            // A glowing band round the foot of the podium under the car; the marker itself is the orbit's centre.
            var ring = s.CreateObject("marker ring", marker);
            ring.LocalPosition = new(0, 0.06f - OrbitHeight, 0);
            ring.Scale = new(5.1f, 0.1f, 5.1f);
            var glow = ring.AddComponent<Visual>();
            glow.Shape = Shape.Cylinder;
            glow.Material = Material.Emissive;
            glow.Color = Rgba.Hex("#ffd166");
            glow.CastShadow = false;

            BuildCamera();
        }

        /// <summary>The car in view for this run, where the showroom starts.</summary>
        private int InView => Math.Clamp(s.Run.Get<GarageSelection>().currentPlayer, 0, cars.Count - 1);

        private float PodiumX(int i) => (i - (cars.Count - 1) / 2f) * PodiumSpacing;

        private void BuildCamera()
        {
            var cam = s.CreateObject("menu camera");
            cam.AddComponent<Camera>().FieldOfView = 50f;
            // The orbit angles come from the camera's own orientation: a little above its lowest, facing +z.
            cam.EulerAngles = new(MinOrbitPitch + 2f, 0f, 0f);
            var mover = cam.AddComponent<Camera_mover_garage>();
            mover.distance = OrbitDistance;
            // Never so low that a neighbouring car comes between the camera and the car in view.
            mover.yMinLimit = MinOrbitPitch;
            mover.yMaxLimit = 45f;
            // The viewpoints ride with the marker, so that they frame whichever car is in view.
            var centre = new Vector3(0, 0, 0);
            mover.cameraPositions =
            [
                Viewpoint("viewpoint front", new(0, 2.2f, -10.5f), centre),
                Viewpoint("viewpoint right", new(8.5f, 3.0f, -6.5f), centre),
                Viewpoint("viewpoint left", new(-8.5f, 3.0f, -6.5f), centre),
            ];
            // The orbit always turns around the car in view.
            mover.cartargets = [marker, marker, marker];
            cameraMover = mover;
            // On the way from one car to the next the camera goes round any car in its path.
            var clear = cam.AddComponent<ShowroomClearance>();
            clear.Cars.AddRange(carObjects);
        }

        private Camera_mover_garage cameraMover = null!;

        private SceneObject Viewpoint(string name, Vector3 at, Vector3 lookAt)
        {
            var v = s.CreateObject(name, marker);
            var d = lookAt - at;
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
            v.LocalPosition = at;
            v.Rotation = MathUtil.FromEulerDegrees(pitch, yaw, 0);
            return v;
        }

        private Visual Block(SceneObject parent, string name, Shape shape, Vector3 at, Vector3 size, Rgba color, Material material)
        {
            var o = s.CreateObject(name, parent);
            o.Position = at;
            o.Scale = size;
            var v = o.AddComponent<Visual>();
            v.Shape = shape;
            v.Color = color;
            v.Material = material;
            v.Static = true;
            return v;
        }

        /// <summary>
        /// The hall: a pale floor, plaster walls on three sides with a dark dado, a glazed front between
        /// metal mullions, a ceiling with round downlights, and lamps fixed to the walls.
        /// </summary>
        private void BuildHall(SceneObject world)
        {
            float w = HallHalfWidth, d = HallHalfDepth, h = HallHeight;
            var plaster = Rgba.Hex("#c9c2b6");
            var metal = Rgba.Hex("#39414b");
            Block(world, "floor", Shape.Box, new(0, -0.05f, 0), new(2 * w + 2, 0.1f, 2 * d + 2), Rgba.Hex("#aeb5bd"), Material.Concrete).TextureScale = 0.12f;
            // A walkway of darker tiles along the row of podiums.
            Block(world, "walkway", Shape.Box, new(0, 0.004f, 0), new(2 * w - 4, 0.01f, 9.5f), Rgba.Hex("#8d959f"), Material.Paving).CastShadow = false;
            Block(world, "back wall", Shape.Box, new(0, h / 2, d + 0.2f), new(2 * w + 0.8f, h, 0.4f), plaster, Material.Plain);
            Block(world, "left wall", Shape.Box, new(-w - 0.2f, h / 2, 0), new(0.4f, h, 2 * d + 0.8f), plaster, Material.Plain);
            Block(world, "right wall", Shape.Box, new(w + 0.2f, h / 2, 0), new(0.4f, h, 2 * d + 0.8f), plaster, Material.Plain);
            var ceiling = Block(world, "ceiling", Shape.Box, new(0, h + 0.05f, 0), new(2 * w + 0.8f, 0.1f, 2 * d + 0.8f), Rgba.Hex("#d6d3cc"), Material.Plain);
            ceiling.CastShadow = false; // the hall's light comes from its lamps, which the shadow stands for

            // The glazed front: a low plinth, panes of evening glass between mullions, a fascia above.
            Block(world, "front plinth", Shape.Box, new(0, 0.3f, -d - 0.2f), new(2 * w + 0.8f, 0.6f, 0.4f), plaster, Material.Plain);
            Block(world, "front fascia", Shape.Box, new(0, h - 0.6f, -d - 0.2f), new(2 * w + 0.8f, 1.2f, 0.4f), plaster, Material.Plain);
            Block(world, "front glass", Shape.Box, new(0, h / 2, -d - 0.3f), new(2 * w, h - 1.8f, 0.1f), Rgba.Hex("#2c4766"), Material.Glass);
            for (float x = -w; x <= w + 0.01f; x += 4f)
                Block(world, "mullion", Shape.Box, new(x, h / 2, -d - 0.15f), new(0.22f, h - 1.8f, 0.22f), metal, Material.Metal);
            Block(world, "transom", Shape.Box, new(0, 2.6f, -d - 0.15f), new(2 * w, 0.16f, 0.2f), metal, Material.Metal);

            // A dark dado along the foot of the walls and a teal line above it, the hall's own colours.
            var dado = Rgba.Hex("#3d4650");
            var stripe = Rgba.Hex("#2a9d8f");
            Block(world, "back dado", Shape.Box, new(0, 0.7f, d - 0.03f), new(2 * w, 1.4f, 0.06f), dado, Material.Plain);
            Block(world, "back stripe", Shape.Box, new(0, 1.55f, d - 0.03f), new(2 * w, 0.18f, 0.06f), stripe, Material.Plain);
            foreach (float side in new[] { -1f, 1f })
            {
                Block(world, "side dado", Shape.Box, new(side * (w - 0.03f), 0.7f, 0), new(0.06f, 1.4f, 2 * d), dado, Material.Plain);
                Block(world, "side stripe", Shape.Box, new(side * (w - 0.03f), 1.55f, 0), new(0.06f, 0.18f, 2 * d), stripe, Material.Plain);
            }

            // Lamps on the walls: a dark housing fixed flat to the wall, glowing along its underside.
            var lamp = Rgba.Hex("#fff4d6");
            const float lampY = 6.4f;
            void WallLamp(Vector3 at, Vector3 outward)
            {
                var along = new Vector3(outward.Z, 0, -outward.X);
                // No shadow of its own on the wall: the lamp is what lights it.
                Block(world, "lamp housing", Shape.Box, at + outward * 0.2f, Abs(along * 2.8f + Vector3.UnitY * 0.34f + outward * 0.4f), metal, Material.Metal).CastShadow = false;
                Block(world, "lamp light", Shape.Box, at + outward * 0.22f - Vector3.UnitY * 0.19f, Abs(along * 2.6f + Vector3.UnitY * 0.05f + outward * 0.3f), lamp, Material.Emissive).CastShadow = false;
            }
            for (float x = -w + 6; x <= w - 6 + 0.01f; x += 8f) WallLamp(new(x, lampY, d), -Vector3.UnitZ);
            foreach (float side in new[] { -1f, 1f })
                for (float z = -d + 6; z <= d - 4 + 0.01f; z += 8f) WallLamp(new(side * w, lampY, z), new(-side, 0, 0));

            // Downlights set in the ceiling, a ring of them over each podium.
            for (int i = 0; i < cars.Count; i++)
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.Tau / 6;
                    var at = new Vector3(PodiumX(i) + 4.2f * MathF.Cos(a), h - 0.02f, 4.2f * MathF.Sin(a));
                    Block(world, "downlight", Shape.Cylinder, at, new(0.7f, 0.05f, 0.7f), lamp, Material.Emissive).CastShadow = false;
                }
        }

        private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    }
}

/// <summary>
/// Keeps the menu camera out of the room round each car: the orbit of the car in view stays clear of
/// the others by the podiums' spacing, and on the way from one car to the next, or in a glide to a
/// viewpoint, the camera is moved out round any car it would pass through. Runs after the camera's
/// own steps.
/// </summary>
public sealed class ShowroomClearance : Component
{
    /// <summary>The cars to keep clear of.</summary>
    public List<SceneObject> Cars { get; } = new();

    /// <summary>How close the camera may come to the middle of a car's body, metres (less than the orbit radius).</summary>
    public float Radius { get; set; } = 6.5f;

    /// <summary>Height of a car's middle above its object, metres.</summary>
    public const float MiddleHeight = 0.9f;

    protected override void OnLateUpdate()
    {
        var at = Owner.Position;
        foreach (var car in Cars)
        {
            var middle = car.Position + new Vector3(0, MiddleHeight, 0);
            var away = at - middle;
            float d = away.Length();
            if (d >= Radius) continue;
            away = d < 1e-3f ? Vector3.UnitY : away / d;
            at = middle + away * Radius;
        }
        if (at != Owner.Position) Owner.Position = at;
    }
}
