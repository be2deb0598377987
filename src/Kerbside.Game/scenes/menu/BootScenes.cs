/*
 * Builds the boot and splash scenes in code and supplies plain title cards for others. BuildSplash
 * lays out a street through a WorldKit, then adds the title panel and its two labels. The red car
 * and the camera each carry a SplashCruise, which shifts its owner along +z at its own speed every
 * update. Placeholder instead returns a builder function, and nothing is created until that is
 * called with a scene.
 */
using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Menus;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Menu;

/// <summary>The boot scene (one script, nothing to see) and the splash scene (the title card).</summary>
public static class BootScenes
{
    public static void BuildBoot(Scene scene)
    {
        scene.CreateObject("boot").AddComponent<SceneLoad>();
    }

    public static void BuildSplash(Scene scene)
    {
        SplashStreet(scene);
        var root = scene.CreateObject("splash");
        root.AddComponent<startscenesplash>();
        // The title band over the street.
        var bg = root.AddComponent<Panel>();
        bg.Size = new Vector2(760, 250);
        bg.Offset = new Vector2(0, -95);
        bg.Color = Rgba.Hex("#2b6f8fe0");
        bg.Roundness = 0.25f;

        var title = scene.CreateObject("title", root).AddComponent<Label>();
        title.Text = Texts.Get("game.title");
        title.FontSize = 120;
        title.Size = new Vector2(900, 140);
        title.Offset = new Vector2(0, -35);
        title.Color = Rgba.Hex("#ffd166");

        var tagline = scene.CreateObject("tagline", root).AddComponent<Label>();
        tagline.Text = Texts.Get("splash.tagline");
        tagline.FontSize = 34;
        tagline.Size = new Vector2(900, 50);
        tagline.Offset = new Vector2(0, 68);
        tagline.Color = Rgba.Hex("#f4f1de");
    }

    /// <summary>A street at golden hour behind the title: a car cruises down it while the camera eases forward.</summary>
    private static void SplashStreet(Scene scene)
    {
        var look = scene.CreateObject("splash look").AddComponent<SceneLook>();
        look.SunDirection = Vector3.Normalize(new Vector3(0.6f, -0.55f, 0.6f));
        look.SunColor = Rgba.Hex("#ffd9a8");
        look.SkyTop = Rgba.Hex("#4f8fd6");
        look.SkyHorizon = Rgba.Hex("#f7d9b0");
        look.FogColor = Rgba.Hex("#f3dcc0");
        look.FogStart = 60f;
        look.FogEnd = 260f;

        // The kit gets its own parent, so the street's fixed pieces stay under "street"; the
        // moving car and camera are created outside it.
        var kit = new Kit.WorldKit(scene, scene.CreateObject("street"));
        kit.Ground(new Vector2(-200, -60), new Vector2(200, 400), Kit.Palette.Grass, Material.Grass);
        kit.Road(new Vector2(0, -40), new Vector2(0, 380), width: 9f);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 16; i++)
            {
                // Runs from -30 to -30 + 15 * 24 = 330, inside the road's -40 to 380.
                float z = -30 + i * 24;
                // The varying argument stays between 9 and 20 and differs across the road: at i =
                // 0 it is 9 on the left and 9 + 10 % 12 = 19 on the right.
                kit.Building(new Vector2(side * 19f, z), new Vector2(12f, 20f), 9f + (i * 7 + (side + 1) * 5) % 12, 0);
                kit.Tree(new Vector2(side * 8.4f, z + 12f), 4.5f + (i % 3) * 0.6f);
                // Yaw 270 faces -x and 90 faces +x, so the lamps on both sides face the road.
                if (i % 2 == 0) kit.StreetLamp(new Vector2(side * 7.6f, z), side > 0 ? 270f : 90f);
            }
        }
        kit.ParkedCar(new Vector2(3.2f, 26f), 0, Rgba.Hex("#2a6fdb"), model: 1);
        kit.ParkedCar(new Vector2(-3.2f, 58f), 180, Rgba.Hex("#f4b400"), model: 2);

        var car = scene.CreateObject("cruising car");
        car.Position = new Vector3(-2.2f, 0, -1.5f);
        car.AddComponent<Visual>().Shape = Shape.Car;
        var paint = car.AddComponent<CarLook>();
        paint.Paint = Rgba.Hex("#e63946");
        car.AddComponent<SplashCruise>().Speed = 5.2f;

        var cam = scene.CreateObject("splash camera");
        cam.Position = new Vector3(0.8f, 2.6f, -9f);
        cam.Rotation = MathUtil.FromEulerDegrees(8f, -4f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        // Slower than the car's 5.2, so the gap between them, 7.5 m at the start, widens by 0.8 m
        // each second.
        cam.AddComponent<SplashCruise>().Speed = 4.4f;
    }

    /// <summary>A title card for a scene that is still to be built.</summary>
    public static Action<Scene> Placeholder(string caption) => scene =>
    {
        var root = scene.CreateObject(scene.Name);
        var bg = root.AddComponent<Panel>();
        bg.Size = new Vector2(Widget.CanvasWidth, Widget.CanvasHeight);
        bg.Color = Rgba.Hex("#264653");
        bg.Roundness = 0;
        var title = scene.CreateObject("title", root).AddComponent<Label>();
        title.Text = caption;
        title.FontSize = 64;
        title.Size = new Vector2(1000, 90);
    };
}

/// <summary>Moves its object steadily along +z (the splash's car and camera); a car's wheels roll with it.</summary>
public sealed class SplashCruise : Component
{
    /// <summary>Metres per second of game time.</summary>
    public float Speed { get; set; } = 7f;

    protected override void OnUpdate()
    {
        float step = Speed * Clock.DeltaTime;
        Owner.Position += new Vector3(0, 0, step);
        // Distance over 0.32 is the turn in radians of a wheel of that radius, converted here to
        // degrees: 5.2 m/s gives 16.25 radians, about 931 degrees, a second. The camera has no
        // CarLook, so it only moves.
        if (GetComponent<CarLook>() is { } look) look.WheelRoll += step / 0.32f * MathUtil.Rad2Deg;
    }
}
