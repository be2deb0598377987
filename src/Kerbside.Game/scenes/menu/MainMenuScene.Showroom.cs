using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Garage;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Menu;

// The garage showroom in 3D: a floor, a podium per car, the cars, the marker of the car in view, and
// the menu camera that orbits it. It stands behind every screen of the menu.
public static partial class MainMenuScene
{
    /// <summary>Metres between the centres of neighbouring podiums.</summary>
    public const float PodiumSpacing = 6.5f;

    /// <summary>Height of a podium's top, metres.</summary>
    public const float PodiumHeight = 0.3f;

    /// <summary>Height above the floor that the camera orbits, about a car's middle, metres.</summary>
    public const float OrbitHeight = 1.0f;

    /// <summary>Lowest the menu camera's orbit goes, degrees above the car in view.</summary>
    public const float MinOrbitPitch = 15f;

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
            look.SunColor = Rgba.Hex("#ffe8c4");
            look.Ambient = Rgba.Hex("#6f7f99");
            look.SkyTop = Rgba.Hex("#1b2a41");
            look.SkyHorizon = Rgba.Hex("#5c7a99");
            look.FogColor = Rgba.Hex("#3c5470");
            look.FogStart = 30f;
            look.FogEnd = 120f;
            look.ShadowExtent = 20f;

            // A hall open to the evening sky: a floor that runs out into the haze, a back wall with a
            // side wall at each end, and the lamps on the walls (nothing hangs in the air).
            Block(world, "floor", Shape.Box, new(0, -0.05f, 0), new(120, 0.1f, 90), Rgba.Hex("#3a4552"), Material.Concrete);
            var wall = Rgba.Hex("#2f3d4f");
            Block(world, "back wall", Shape.Box, new(0, 4, 14), new(48, 8, 0.6f), wall, Material.Building);
            Block(world, "left wall", Shape.Box, new(-23.7f, 4, 2), new(0.6f, 8, 24.6f), wall, Material.Building);
            Block(world, "right wall", Shape.Box, new(23.7f, 4, 2), new(0.6f, 8, 24.6f), wall, Material.Building);
            var lamp = Rgba.Hex("#fff4d6");
            for (int i = -2; i <= 2; i++)
                Block(world, $"wall lamp {i + 3}", Shape.Box, new(i * PodiumSpacing, 6.6f, 13.62f), new(2.8f, 0.3f, 0.16f), lamp, Material.Emissive);
            foreach (float side in new[] { -1f, 1f })
                for (int i = 0; i < 2; i++)
                    Block(world, $"side lamp {(side < 0 ? "left" : "right")} {i + 1}", Shape.Box, new(side * 23.32f, 6.6f, 8f - i * 10f), new(0.16f, 0.3f, 2.8f), lamp, Material.Emissive);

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
            // The glowing ring lies on the podium under the car; the marker itself is the orbit's centre.
            var ring = s.CreateObject("marker ring", marker);
            ring.LocalPosition = new(0, PodiumHeight + 0.02f - OrbitHeight, 0);
            ring.Scale = new(5.0f, 0.02f, 5.0f);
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
            mover.distance = 9f;
            // Never so low that a neighbouring car comes between the camera and the car in view.
            mover.yMinLimit = MinOrbitPitch;
            mover.yMaxLimit = 45f;
            var centre = new Vector3(0, OrbitHeight, 0);
            mover.cameraPositions =
            [
                Viewpoint("viewpoint front", new(0, 3.2f, -10.5f), centre),
                Viewpoint("viewpoint right", new(9.5f, 4.0f, -7.5f), centre),
                Viewpoint("viewpoint left", new(-9.5f, 4.0f, -7.5f), centre),
            ];
            // The orbit always turns around the car in view.
            mover.cartargets = [marker, marker, marker];
            cameraMover = mover;
        }

        private Camera_mover_garage cameraMover = null!;

        private SceneObject Viewpoint(string name, Vector3 at, Vector3 lookAt)
        {
            var v = s.CreateObject(name);
            var d = lookAt - at;
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
            v.SetPose(at, MathUtil.FromEulerDegrees(pitch, yaw, 0));
            return v;
        }

        private void Block(SceneObject parent, string name, Shape shape, Vector3 at, Vector3 size, Rgba color, Material material)
        {
            var o = s.CreateObject(name, parent);
            o.Position = at;
            o.Scale = size;
            var v = o.AddComponent<Visual>();
            v.Shape = shape;
            v.Color = color;
            v.Material = material;
            v.Static = true;
        }
    }
}
