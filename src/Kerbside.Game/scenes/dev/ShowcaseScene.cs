using System.Numerics;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Dev;

/// <summary>
/// A development scene for the renderer: a city street corner made only of visuals (roads with lane
/// markings, a zebra crossing and a stop line, kerbs and pavements, buildings, trees, street lamps, a
/// traffic light, parked cars and a car park bay), its light, and a default camera. No physics.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    private static readonly Rgba AsphaltColor = Rgba.Hex("#4a4f57");
    private static readonly Rgba PaintWhite = Rgba.Hex("#f4f4ef");
    private static readonly Rgba PaintYellow = Rgba.Hex("#f2c14e");
    private static readonly Rgba Pavement = Rgba.Hex("#c9c3b8");
    private static readonly Rgba Kerb = Rgba.Hex("#9c9891");
    private static readonly Rgba GrassColor = Rgba.Hex("#7cb85f");
    private static readonly Rgba PoleColor = Rgba.Hex("#3d4550");
    /// <summary>
    /// Block picks from these with a remainder by the array's length, so colours can be added or
    /// removed freely, but the array must not become empty.
    /// </summary>
    private static readonly string[] BuildingColors = ["#e8b48a", "#f2d7a7", "#9fc2cc", "#d98c7a", "#c8d6a0", "#eae3d2"];

    /// <summary>Half the width of each road, in metres (two 4 m lanes).</summary>
    private const float RoadHalf = 4f;

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("showcase");
        var look = root.AddComponent<SceneLook>();
        look.SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));

        var cam = scene.CreateObject("camera", root);
        cam.Position = new Vector3(-2.5f, 6.5f, -38f);
        // The first vector is the point looked at; subtracting the camera's position turns it into
        // a direction. The position must therefore be set before this line.
        cam.Rotation = LookRotation(new Vector3(3.5f, 0.5f, -8f) - cam.Position);
        cam.AddComponent<Camera>().FieldOfView = 55f;

        Static(scene, root, "ground", Shape.Plane, new Vector3(0, 0, 0), new Vector3(400, 1, 400), GrassColor, Material.Grass);
        Roads(scene, root);
        Corners(scene, root);
        StreetFurniture(scene, root);
        Cars(scene, root);
        Signs(scene, root);
        Hud(scene);
    }

    /// <summary>Road signs from the world kit, facing the camera: their printed faces must read the right way round.</summary>
    private static void Signs(Scene scene, SceneObject root)
    {
        // The signs stand on the pavements, which run from 4.3 to 9.3 m either side of the centre.
        // A yaw of 180 turns them south, towards the camera at z = -38.
        var kit = new Kit.WorldKit(scene, root);
        kit.Sign(new Vector2(-6.8f, -24f), 180f, Kit.SignKind.SpeedLimit50);
        kit.Sign(new Vector2(6.8f, -20f), 180f, Kit.SignKind.Parking);
    }

    /// <summary>Shows banner 0 when the scene starts, so that the banner's look is in the picture.</summary>
    private sealed class BannerOnStart : Component
    {
        protected override void OnStart() => Run.Ads.ShowBanner(0);
    }

    /// <summary>
    /// The pause menu: a modal panel with every kind of control (buttons with icons, a disabled one,
    /// sliders and a fill bar), hidden until the pause button is pressed.
    /// </summary>
    private static SceneObject PauseMenu(Scene scene)
    {
        var root = scene.CreateObject("pause menu");
        var dim = root.AddComponent<Panel>();
        dim.Size = new Vector2(Widget.CanvasWidth, Widget.CanvasHeight);
        dim.Color = Rgba.Hex("#0e141a").WithAlpha(0.55f); dim.Roundness = 0; dim.Gradient = 0; dim.BlocksPointer = true;
        dim.Layer = 10;
        var card = scene.CreateObject("card", root).AddComponent<Panel>();
        card.Size = new Vector2(520, 520); card.Color = Rgba.Hex("#1d2b36").WithAlpha(0.95f); card.Roundness = 0.12f;
        card.Modal = true; card.BlocksPointer = true;
        T Add<T>(string name, Vector2 offset, Vector2 size) where T : Widget, new()
        {
            var w = scene.CreateObject(name, card.Owner).AddComponent<T>();
            w.Anchor = new(0.5f, 0); w.Pivot = new(0.5f, 0); w.Offset = offset; w.Size = size;
            return w;
        }
        var title = Add<Label>("title", new(0, 24), new(440, 60));
        title.Text = "Paused"; title.FontSize = 48; title.Color = Rgba.Hex("#ffd166");
        var resume = Add<Button>("resume", new(0, 104), new(360, 64));
        resume.Text = "Resume"; resume.Icon = IconKind.Play; resume.IsBack = true;
        resume.Clicked += () => root.SetActive(false);
        var tip = Add<Button>("tip", new(0, 184), new(360, 64));
        tip.Text = "Driving tip"; tip.Icon = IconKind.Help; tip.Color = Rgba.Hex("#f4a261");
        var tipScreen = TipScreen(scene);
        tip.Clicked += () =>
        {
            tipScreen.SetActive(true);
            scene.Run.Ads.RequestInterstitial();
        };
        var next = Add<Button>("next", new(0, 264), new(360, 64));
        next.Text = "Next level"; next.Icon = IconKind.Lock; next.Interactable = false;
        foreach (var (name, icon, y, value) in new[] { ("music", IconKind.Music, 360f, 0.7f), ("sound", IconKind.Sound, 420f, 0.45f) })
        {
            var ic = Add<Icon>(name + " icon", new(-200, y), new(36, 36));
            ic.Kind = icon; ic.Color = Rgba.Hex("#f4f1de");
            var slider = Add<Slider>(name, new(30, y + 4), new(340, 28));
            slider.SetValueWithoutNotify(value);
        }
        var progress = Add<ImageFill>("progress", new(0, 478), new(400, 14));
        progress.FillAmount = 0.6f; progress.Color = Rgba.Hex("#2a9d8f");
        root.SetActive(false);
        return root;
    }

    /// <summary>A dimmed screen holding the advertising card's slot: shown for a tip, gone with the card.</summary>
    private static SceneObject TipScreen(Scene scene)
    {
        var screen = scene.CreateObject("tip screen");
        var dim = screen.AddComponent<Panel>();
        dim.Size = new Vector2(Widget.CanvasWidth, Widget.CanvasHeight);
        dim.Color = Rgba.Hex("#0a121a").WithAlpha(0.75f); dim.Roundness = 0; dim.Gradient = 0; dim.BlocksPointer = true; dim.Modal = true;
        dim.Layer = 30;
        // The card is one line of a tip, in a dark card of its own, as the game's waits show it.
        var head = scene.CreateObject("tip head", screen).AddComponent<Panel>();
        head.Size = new Vector2(640, 90);
        head.Color = Rgba.Hex("#0d1b2a").WithAlpha(0.92f);
        head.Roundness = 0.3f;
        var slot = scene.CreateObject("card slot", head.Owner).AddComponent<Platform.Ads.InterstitialSlot>();
        slot.Size = new Vector2(580, 34);
        screen.AddComponent<HideWithTheCard>();
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Hides its screen once the card it was shown for has gone (closed, or its time up).</summary>
    private sealed class HideWithTheCard : Component
    {
        private int frames;

        protected override void OnShown() => frames = 0;

        protected override void OnUpdate()
        {
            if (++frames > 2 && !Run.Ads.InterstitialShowing) Owner.SetActive(false);
        }
    }

    /// <summary>A driving HUD of the toolkit's widgets: coins, a hint, pause, steering arrows, pedals and a speed gauge.</summary>
    private static void Hud(Scene scene)
    {
        var hud = scene.CreateObject("hud");
        hud.AddComponent<BannerOnStart>();
        T Add<T>(string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, SceneObject? parent = null) where T : Widget, new()
        {
            // Anchor and pivot are the same point in each call below, so the offset is the gap
            // between matching corners or edges of widget and parent. That is why widgets held to
            // the right or the bottom take negative offsets. Passing a panel's Owner as parent
            // makes the offset relative to that panel instead of the HUD.
            var w = scene.CreateObject(name, parent ?? hud).AddComponent<T>();
            w.Anchor = anchor; w.Pivot = pivot; w.Offset = offset; w.Size = size;
            return w;
        }
        var coins = Add<Panel>("coins", new(0, 0), new(0, 0), new(20, 20), new(200, 56));
        coins.Color = Rgba.Hex("#1d2b36").WithAlpha(0.85f); coins.Roundness = 0.5f;
        var coin = Add<Icon>("coin icon", new(0, 0.5f), new(0, 0.5f), new(12, 0), new(36, 36), coins.Owner);
        coin.Kind = IconKind.Coin; coin.Color = Rgba.Hex("#ffd166");
        // The icon ends at 12 + 36 = 48, so the text starts 10 further on and ends at 188, inside
        // the panel's 200. The hint below is laid out the same way: its icon ends at 54 and its
        // text runs from 66 to 446 of 460.
        var amount = Add<Label>("coin amount", new(0, 0.5f), new(0, 0.5f), new(58, 0), new(130, 40), coins.Owner);
        amount.Text = "1 250"; amount.FontSize = 30; amount.Align = TextAlign.Left; amount.Color = Rgba.Hex("#ffd166"); amount.Weight = FontWeight.Bold;

        var hint = Add<Panel>("hint", new(0.5f, 0), new(0.5f, 0), new(0, 20), new(460, 64));
        hint.Color = Rgba.Hex("#1d2b36").WithAlpha(0.85f); hint.Roundness = 0.4f;
        var hintIcon = Add<Icon>("hint icon", new(0, 0.5f), new(0, 0.5f), new(16, 0), new(38, 38), hint.Owner);
        hintIcon.Kind = IconKind.Warning; hintIcon.Color = Rgba.Hex("#f4a261");
        var hintText = Add<Label>("hint text", new(0, 0.5f), new(0, 0.5f), new(66, 0), new(380, 50), hint.Owner);
        hintText.Text = "Red light: stop at the line"; hintText.FontSize = 26; hintText.Align = TextAlign.Left;

        var pause = Add<Button>("pause", new(1, 0), new(1, 0), new(-20, 20), new(64, 64));
        pause.Icon = IconKind.Pause; pause.Color = Rgba.Hex("#2a9d8f"); pause.Focusable = false;
        // Built before the handler below, which captures it. The click source sits on the pause
        // button, outside the menu, so the sound does not depend on the menu being active.
        var menu = PauseMenu(scene);
        var click = pause.Owner.AddComponent<AudioSource>();
        click.Clip = "click";
        pause.Clicked += () => { click.Play(); menu.SetActive(true); };
        // The street's sound: the tune, and the waiting van's engine idling.
        var music = hud.AddComponent<AudioSource>();
        music.Clip = "drive_music"; music.Loop = true; music.Volume = 0.5f; music.PlayOnShow = true;
        hud.Tag = "music";

        // Shared by all the bottom controls: their lower edges line up 76 units above the canvas's
        // edge although their heights run from 100 to 130.
        const float bottom = -76;
        foreach (var (name, kind, x) in new[] { ("steer left", IconKind.Left, 24f), ("steer right", IconKind.Right, 140f) })
        {
            var b = Add<Button>(name, new(0, 1), new(0, 1), new(x, bottom), new(100, 100));
            b.Icon = kind; b.Color = Rgba.Hex("#1d2b36").WithAlpha(0.55f); b.Focusable = false;
        }
        // Right-hand controls are placed by their right edges. The accelerator covers 24 to 124
        // units from the canvas's side, the brake 150 to 250, and the gauge starts at 280, so
        // widening one means moving those beyond it.
        var brake = Add<Button>("brake", new(1, 1), new(1, 1), new(-150, bottom), new(100, 100));
        brake.Icon = IconKind.Brake; brake.Color = Rgba.Hex("#e63946"); brake.Focusable = false;
        var gas = Add<Button>("accelerator", new(1, 1), new(1, 1), new(-24, bottom), new(100, 130));
        gas.Icon = IconKind.Pedal; gas.Color = Rgba.Hex("#2a9d8f"); gas.Focusable = false;

        var gauge = Add<ImageFill>("speed gauge", new(1, 1), new(1, 1), new(-280, bottom), new(120, 120));
        // The fill and the number in the middle are set separately; changing one does not move the
        // other.
        gauge.Direction = FillDirection.Radial; gauge.FillAmount = 0.35f; gauge.Color = Rgba.Hex("#ffd166");
        var speed = Add<Label>("speed", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -8), new(100, 44), gauge.Owner);
        speed.Text = "42"; speed.FontSize = 40;
        var unit = Add<Label>("speed unit", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 26), new(100, 24), gauge.Owner);
        unit.Text = "km/h"; unit.FontSize = 18; unit.Color = Rgba.Hex("#f4f1de");
    }

    /// <summary>A rotation that looks along <paramref name="dir"/>, level (no roll).</summary>
    public static Quaternion LookRotation(Vector3 dir)
    {
        // Needs a direction with some length: a zero vector normalises to NaN, which runs through
        // to the result.
        dir = Vector3.Normalize(dir);
        // Yaw is measured from +Z towards +X. The camera's direction (6, -6, 30) gives atan2(6,
        // 30), about 11°, slightly to the east.
        float yaw = MathF.Atan2(dir.X, dir.Z);
        // A positive pitch tips +Z downwards, hence the minus sign: the camera's y of -6 over a
        // length of 31.2 gives about 11° down. Rounding can leave a normalised component just past
        // 1, where Asin would return NaN; the clamp prevents that.
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>
    /// Places one shape and marks it static. For a box, the position is its centre and the scale
    /// its full size, so something standing on the ground needs y at half its height. The visual is
    /// returned so that callers can set what the parameters leave out, such as dashes, texture
    /// scale or shadows.
    /// </summary>
    private static Visual Static(Scene scene, SceneObject parent, string name, Shape shape, Vector3 at, Vector3 scale, Rgba color, Material material, float yaw = 0)
    {
        var o = scene.CreateObject(name, parent);
        o.Position = at;
        o.Rotation = MathUtil.Yaw(yaw);
        o.Scale = scale;
        var v = o.AddComponent<Visual>();
        v.Shape = shape; v.Color = color; v.Material = material; v.Static = true;
        return v;
    }

    private static void Roads(Scene scene, SceneObject root)
    {
        Static(scene, root, "road north-south", Shape.Box, new Vector3(0, 0.02f, 0), new Vector3(RoadHalf * 2, 0.04f, 400), AsphaltColor, Material.Asphalt);
        // Raised 1 mm above the other road: where they cross, two surfaces at equal height would
        // flicker.
        Static(scene, root, "road east-west", Shape.Box, new Vector3(0, 0.021f, 0), new Vector3(400, 0.04f, RoadHalf * 2), AsphaltColor, Material.Asphalt);
        // Centre lines, dashed, stopping short of the junction and its crossings.
        foreach (var sign in new[] { -1f, 1f })
        {
            // Centred at 106 and 188 long, a line runs from 12 to 200 m: it starts beyond the stop
            // line, whose far edge is at 11.6, and ends with the road. The edge lines use the same
            // span.
            var ns = Static(scene, root, "centre line", Shape.Box, new Vector3(0, 0.045f, sign * 106f), new Vector3(0.15f, 0.01f, 188f), PaintWhite, Material.Paint);
            ns.DashLength = 3f; ns.DashGap = 4f;
            // The 90° turn lays the strip's long Z side along X, so the dashes, which follow its
            // length, run along the east-west road.
            var ew = Static(scene, root, "centre line", Shape.Box, new Vector3(sign * 106f, 0.045f, 0), new Vector3(0.15f, 0.01f, 188f), PaintWhite, Material.Paint, 90);
            ew.DashLength = 3f; ew.DashGap = 4f;
            // Solid edge lines a little in from the kerbs.
            foreach (var side in new[] { -1f, 1f })
            {
                Static(scene, root, "edge line", Shape.Box, new Vector3(side * (RoadHalf - 0.35f), 0.045f, sign * 106f), new Vector3(0.12f, 0.01f, 188f), PaintWhite, Material.Paint);
                Static(scene, root, "edge line", Shape.Box, new Vector3(sign * 106f, 0.045f, side * (RoadHalf - 0.35f)), new Vector3(0.12f, 0.01f, 188f), PaintWhite, Material.Paint, 90);
            }
        }
        // A zebra crossing south of the junction: stripes across the road, then a stop line before it.
        var zebra = Static(scene, root, "zebra crossing", Shape.Box, new Vector3(0, 0.046f, -8.5f), new Vector3(3f, 0.01f, RoadHalf * 2 - 0.6f), PaintWhite, Material.Paint, 90);
        // The crossing is a single strip 7.4 m long and 3 m wide, turned across the road, so its
        // dashes become the stripes, one every 1.1 m.
        zebra.DashLength = 0.55f; zebra.DashGap = 0.55f;
        // Covers only the eastern half of the road, x from 0.1 to 3.9, which is the lane of the
        // waiting car.
        Static(scene, root, "stop line", Shape.Box, new Vector3(RoadHalf / 2, 0.046f, -11.4f), new Vector3(RoadHalf - 0.2f, 0.01f, 0.45f), PaintWhite, Material.Paint);
        // Lies exactly over the white edge line at x = -3.65. Its centre is 2 mm higher so that
        // the yellow wins, and the white shows through the gaps.
        var yellow = Static(scene, root, "no parking", Shape.Box, new Vector3(-RoadHalf + 0.35f, 0.047f, -16f), new Vector3(0.12f, 0.01f, 8f), PaintYellow, Material.Paint);
        yellow.DashLength = 1f; yellow.DashGap = 0.6f;
    }

    /// <summary>The four corners: kerbs, pavements and what stands on them.</summary>
    private static void Corners(Scene scene, SceneObject root)
    {
        const float pave = 5f, kerbW = 0.3f;
        // Counts the blocks built so far. Block raises it, and the car park corner is skipped, so
        // the three built corners get 0, 1 and 2.
        int n = 0;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
            {
                // Where the pavement begins, 4.3 m from the centre line. The signs sx and sz
                // mirror the same measurements into all four quadrants.
                float inner = RoadHalf + kerbW;
                // Kerbs along both roads of the corner, then the pavement behind them.
                Static(scene, root, "kerb", Shape.Box, new Vector3(sx * (RoadHalf + kerbW / 2), 0.075f, sz * (inner + 100f)), new Vector3(kerbW, 0.15f, 200f), Kerb, Material.Concrete);
                Static(scene, root, "kerb", Shape.Box, new Vector3(sx * (inner + 100f), 0.075f, sz * (RoadHalf + kerbW / 2)), new Vector3(200f, 0.15f, kerbW), Kerb, Material.Concrete);
                // Fills the 0.3 m square between the ends of the two long kerbs, which both start
                // at 4.3.
                Static(scene, root, "kerb corner", Shape.Box, new Vector3(sx * (RoadHalf + kerbW / 2), 0.075f, sz * (RoadHalf + kerbW / 2)), new Vector3(kerbW, 0.15f, kerbW), Kerb, Material.Concrete);
                Static(scene, root, "pavement", Shape.Box, new Vector3(sx * (inner + pave / 2), 0.07f, sz * (inner + 100f)), new Vector3(pave, 0.14f, 200f), Pavement, Material.Paving).TextureScale = 0.5f;
                // Starts where the first pavement's width ends, at 9.3 m, so the two slabs meet
                // without overlapping. Their tops are at 0.14, 1 cm below the kerbs.
                Static(scene, root, "pavement", Shape.Box, new Vector3(sx * (inner + pave + 100f), 0.07f, sz * (inner + pave / 2)), new Vector3(200f, 0.14f, pave), Pavement, Material.Paving).TextureScale = 0.5f;
                // A row of buildings behind the pavements, except in the car park corner.
                bool carPark = sx > 0 && sz < 0;
                if (!carPark) Block(scene, root, sx, sz, inner + pave, ref n);
            }
        CarPark(scene, root, RoadHalf + kerbW + pave);
    }

    /// <summary>
    /// Builds one corner's two rows of buildings. The edge is the back of the pavement, and n
    /// varies the sizes and colours between corners by arithmetic instead of chance, so the street
    /// is the same each time.
    /// </summary>
    private static void Block(Scene scene, SceneObject root, float sx, float sz, float edge, ref int n)
    {
        // Buildings along the north-south road, then along the east-west one, leaving the corner lot open.
        for (int i = 0; i < 5; i++)
        {
            // The remainder gives widths of 10, 12 or 14 m. For i = 1 and n = 0, 7 % 3 = 1 gives
            // 12 m, and 3 + 5 % 4 gives four floors, or 12.8 m.
            float depth = 12f, width = 10f + (i * 7 + n) % 3 * 2f;
            int floors = 3 + (i * 5 + n * 3) % 4;
            var color = Rgba.Hex(BuildingColors[(i + n * 2) % BuildingColors.Length]);
            // Adding half the width fixes the near side at a multiple of 14 m, whatever the width.
            // The widest building just touches the next; anything wider would overlap it.
            float z = sz * (edge + 4f + i * 14f + width / 2);
            Static(scene, root, "building", Shape.Box, new Vector3(sx * (edge + 1f + depth / 2), floors * 1.6f, z), new Vector3(depth, floors * 3.2f, width), color, Material.Building);
        }
        for (int i = 0; i < 4; i++)
        {
            int floors = 2 + (i * 3 + n) % 4;
            var color = Rgba.Hex(BuildingColors[(i * 2 + n + 1) % BuildingColors.Length]);
            // The first building here begins 21 m past the edge, while the other row reaches 13 m,
            // which leaves 8 m between the rows.
            float x = sx * (edge + 27f + i * 14f);
            Static(scene, root, "building", Shape.Box, new Vector3(x, floors * 1.6f, sz * (edge + 7f)), new Vector3(12f, floors * 3.2f, 12f), color, Material.Building);
        }
        // Trees in the open corner lot.
        Static(scene, root, "lawn", Shape.Box, new Vector3(sx * (edge + 9f), 0.05f, sz * (edge + 0.5f)), new Vector3(16f, 0.1f, 1f), Pavement, Material.Paving);
        n++;
    }

    private static void CarPark(Scene scene, SceneObject root, float edge)
    {
        // South-east corner: a concrete car park with six bays facing the north-south road.
        var c = new Vector3(edge + 12f, 0.06f, -(edge + 12f));
        // The slab's top is at 0.12, and the bay paint is centred at 0.125 so that it rests on it.
        Static(scene, root, "car park", Shape.Box, c, new Vector3(22f, 0.12f, 22f), Rgba.Hex("#a7a9a6"), Material.Concrete);
        // Six bays need seven lines, 3 m apart, from 9 m south of the middle to 9 m north.
        for (int i = 0; i <= 6; i++)
            Static(scene, root, "bay line", Shape.Box, new Vector3(c.X - 3f, 0.125f, c.Z - 9f + i * 3f), new Vector3(5.5f, 0.01f, 0.12f), PaintWhite, Material.Paint);
        Static(scene, root, "bay end", Shape.Box, new Vector3(c.X - 5.75f, 0.125f, c.Z), new Vector3(0.12f, 0.01f, 18f), PaintWhite, Material.Paint);
        // The target bay glows softly, as the parking mode's bays do.
        var target = Static(scene, root, "target bay", Shape.Box, new Vector3(c.X - 3f, 0.126f, c.Z + 4.5f), new Vector3(5.2f, 0.01f, 2.6f), Rgba.Hex("#3ddc97"), Material.Emissive);
        // The glowing patch fills the bay between the lines at +3 and +6 and is only 1 cm thick,
        // so it is kept out of the shadows.
        target.CastShadow = false;
        // A low wall on the far sides, and a barrier at the entrance.
        Static(scene, root, "wall", Shape.Box, new Vector3(c.X + 11f, 0.6f, c.Z), new Vector3(0.4f, 1.2f, 22f), Rgba.Hex("#d7d2c8"), Material.Concrete);
        Static(scene, root, "wall", Shape.Box, new Vector3(c.X, 0.6f, c.Z - 11f), new Vector3(22f, 1.2f, 0.4f), Rgba.Hex("#d7d2c8"), Material.Concrete);
        for (int i = 0; i < 4; i++)
            Static(scene, root, "bollard", Shape.Cylinder, new Vector3(c.X - 10.5f, 0.5f, c.Z + 7f + i * 1.2f), new Vector3(0.25f, 1f, 0.25f), i % 2 == 0 ? PaintYellow : PoleColor, Material.Metal);
        // Trees behind the car park.
        for (int i = 0; i < 4; i++)
            Static(scene, root, "tree", Shape.Tree, new Vector3(c.X + 13.5f, 0, c.Z - 8f + i * 5.5f), Vector3.One * (0.9f + 0.1f * (i % 3)), Rgba.Hex(i % 2 == 0 ? "#5fa35a" : "#78b860"), Material.Plain);
    }

    private static void StreetFurniture(Scene scene, SceneObject root)
    {
        // The lamps' distance from the road's centre: 1.2 m behind the kerb.
        float pave = RoadHalf + 0.3f + 1.2f;
        // Street trees along the west pavement, and lamps on both sides.
        for (int i = 0; i < 7; i++)
        {
            float z = -66f + i * 9f;
            if (MathF.Abs(z) < 10f) continue;
            Static(scene, root, "street tree", Shape.Tree, new Vector3(-pave - 2f, 0.14f, z), Vector3.One * (0.85f + 0.1f * (i % 3)), Rgba.Hex(i % 2 == 0 ? "#5fa35a" : "#78b860"), Material.Plain);
        }
        for (int i = 0; i < 6; i++)
        {
            float z = -70f + i * 18f;
            // Tests the eastern lamp but drops the pair. At i = 4, z is 2, inside the junction, so
            // its western partner at 11 is left out as well.
            if (MathF.Abs(z) < 8f) continue;
            Lamp(scene, root, new Vector3(pave, 0.14f, z), -1f);
            Lamp(scene, root, new Vector3(-pave, 0.14f, z + 9f), 1f);
        }
        TrafficLight(scene, root, new Vector3(RoadHalf + 0.8f, 0.14f, -12.2f));
        // Two people: one crossing at the zebra, one waiting on the kerb.
        var walker = scene.CreateObject("pedestrian", root);
        walker.Position = new Vector3(-1.5f, 0.05f, -8.3f);
        walker.Rotation = MathUtil.Yaw(90);
        var wv = walker.AddComponent<Visual>();
        wv.Shape = Shape.Person; wv.Color = Rgba.Hex("#e76f51");
        // Only the pedestrian on the crossing is animated; the one on the kerb gets no Animation.
        walker.AddComponent<Animation>();
        var waiting = scene.CreateObject("pedestrian", root);
        waiting.Position = new Vector3(-RoadHalf - 1.2f, 0.14f, -9.5f);
        waiting.Rotation = MathUtil.Yaw(90);
        var pv = waiting.AddComponent<Visual>();
        pv.Shape = Shape.Person; pv.Color = Rgba.Hex("#2a9d8f");
    }

    /// <summary>
    /// The position is the foot of the post. The sign of towardRoad, -1 on the east side and 1 on
    /// the west, points arm and head over the road; with the wrong sign they would hang over the
    /// pavement.
    /// </summary>
    private static void Lamp(Scene scene, SceneObject root, Vector3 at, float towardRoad)
    {
        Static(scene, root, "lamp post", Shape.Cylinder, at + new Vector3(0, 3f, 0), new Vector3(0.16f, 6f, 0.16f), PoleColor, Material.Metal);
        Static(scene, root, "lamp arm", Shape.Box, at + new Vector3(towardRoad * 0.7f, 5.95f, 0), new Vector3(1.5f, 0.1f, 0.12f), PoleColor, Material.Metal);
        Static(scene, root, "lamp head", Shape.Box, at + new Vector3(towardRoad * 1.35f, 5.85f, 0), new Vector3(0.55f, 0.12f, 0.3f), Rgba.Hex("#fff4d6"), Material.Emissive);
    }

    private static void TrafficLight(Scene scene, SceneObject root, Vector3 at)
    {
        Static(scene, root, "signal pole", Shape.Cylinder, at + new Vector3(0, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f), PoleColor, Material.Metal);
        // The head spans 2.98 to 4.13 m, so it overlaps the top of the 3.2 m pole. The lamps sit
        // 0.35 m apart on its south face, towards the waiting car, and stand 4 cm proud of it.
        Static(scene, root, "signal head", Shape.Box, at + new Vector3(0, 3.55f, 0), new Vector3(0.42f, 1.15f, 0.32f), Rgba.Hex("#262a30"), Material.Plain);
        // Red is lit; amber and green are dark glass until the light changes.
        Static(scene, root, "red lamp", Shape.Sphere, at + new Vector3(0, 3.9f, -0.15f), new Vector3(0.26f, 0.26f, 0.1f), Rgba.Hex("#ff4d4d"), Material.Emissive);
        Static(scene, root, "amber lamp", Shape.Sphere, at + new Vector3(0, 3.55f, -0.15f), new Vector3(0.26f, 0.26f, 0.1f), Rgba.Hex("#5a4a22"), Material.Glass);
        Static(scene, root, "green lamp", Shape.Sphere, at + new Vector3(0, 3.2f, -0.15f), new Vector3(0.26f, 0.26f, 0.1f), Rgba.Hex("#1f4a30"), Material.Glass);
    }

    private static void Cars(Scene scene, SceneObject root)
    {
        // Two cars parked along the west kerb, facing south, and one in a bay of the car park.
        Car(scene, root, "parked car", new Vector3(-RoadHalf + 1.25f, 0.04f, -24f), 180, 0, "#e63946", isStatic: true);
        Car(scene, root, "parked car", new Vector3(-RoadHalf + 1.25f, 0.04f, -30.5f), 180, 2, "#f4a261", isStatic: true);
        // Stands on the slab in the bay just south of the car park's middle. The numbers repeat
        // CarPark's layout instead of sharing it, so moving the car park means moving this car
        // too.
        Car(scene, root, "car park car", new Vector3(RoadHalf + 5.6f + 12f - 3.2f, 0.12f, -(RoadHalf + 5.6f + 12f) - 1.5f), 270, 1, "#457b9d", isStatic: true);
        // A car waiting at the stop line, brake lamps lit and indicating right.
        var waiting = Car(scene, root, "waiting car", new Vector3(RoadHalf / 2, 0.04f, -14.6f), 0, 3, "#f1faee", isStatic: false);
        // Cannot be null, since Car adds a CarLook to every object it makes.
        var wl = waiting.GetComponent<CarLook>()!;
        wl.BrakeLamps = true; wl.RightIndicatorLit = true; wl.SteerAngle = 12f;
        var engine = waiting.AddComponent<AudioSource>();
        engine.Clip = "engine"; engine.Loop = true; engine.Volume = 0.3f; engine.Pitch = 0.8f; engine.PlayOnShow = true;
    }

    /// <summary>
    /// The height passed in is that of the surface under the car: 0.04 for the road and 0.12 for
    /// the car park. Yaw 0 faces north. The object is returned so that a caller can add to it, as
    /// the waiting car does with its engine sound.
    /// </summary>
    private static SceneObject Car(Scene scene, SceneObject root, string name, Vector3 at, float yaw, int model, string paint, bool isStatic)
    {
        var o = scene.CreateObject(name, root);
        o.Position = at;
        o.Rotation = MathUtil.Yaw(yaw);
        var look = o.AddComponent<CarLook>();
        look.Model = model; look.Paint = Rgba.Hex(paint);
        var v = o.AddComponent<Visual>();
        v.Shape = Shape.Car; v.Static = isStatic;
        return o;
    }
}
