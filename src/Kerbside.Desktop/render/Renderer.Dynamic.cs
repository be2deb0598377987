using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

internal sealed partial class Renderer
{
    /// <summary>Copies of one basic shape that draw alike (in the shadow pass, any copies of the shape).</summary>
    private readonly record struct CopyKey(Shape Shape, Platform.Visuals.Material Material, ShaderKind Shader, Vector4 Paint, float Kind);

    private readonly Dictionary<CopyKey, List<Matrix4x4>> copies = new();
    private readonly List<CopyKey> copyOrder = new();

    /// <summary>
    /// Draws the visuals that move, each with its own matrix: shapes, cars with their wheels and lamps,
    /// walking figures; those the camera (or the shadow map) cannot see are skipped. Basic shapes that
    /// look alike (a course's cones, confetti) are drawn together in one instanced draw: a separate draw
    /// costs the software renderer more on the game's thread than a cone's few triangles do.
    /// </summary>
    private void DrawDynamic(SceneCensus census, Vector3 eye, Frustum? view, ShadowBox? box, bool shadowPass)
    {
        var depth = surfaces.DepthMaterial;
        foreach (var list in copies.Values) list.Clear();
        copyOrder.Clear();
        foreach (var v in census.Visuals)
        {
            // See-through visuals come after everything solid (Renderer.SeeThrough).
            if (v.Static || v.Opacity < 1f) continue;
            if (shadowPass && (!v.CastShadow || v.Material == Platform.Visuals.Material.Paint)) continue;
            var pos = v.Owner.Position;
            // Generous: the largest composite reaches a few metres from its origin, a shape half its scale.
            float reach = 6f + v.Owner.Scale.Length();
            if (view is { } f && !f.Sees(pos, reach)) continue;
            if (box is { } b && !b.Touches(pos, reach)) continue;
            bool composite = v.Shape is Shape.Car or Shape.Tree or Shape.Person;
            var material = composite ? Platform.Visuals.Material.Plain : v.Material;
            var shader = SurfaceTextures.ShaderFor(v.Shape, v.Material);
            var paint = VisualGeometry.PaintOf(v);
            var paint4 = new Vector4(paint.R, paint.G, paint.B, 1);
            float kind = composite ? -1 : (float)SurfaceTextures.KindOf(v.Material);
            if (v.Shape is not (Shape.Car or Shape.Person) && !(v.DashLength > 0 && v.Shape is Shape.Box or Shape.Plane))
            {
                var key = shadowPass ? new CopyKey(v.Shape, default, default, default, 0) : new CopyKey(v.Shape, material, shader, paint4, kind);
                if (!copies.TryGetValue(key, out var list)) copies[key] = list = new List<Matrix4x4>();
                if (list.Count == 0) copyOrder.Add(key);
                // raylib's matrices are the transpose of System.Numerics' row-vector ones.
                list.Add(Matrix4x4.Transpose(VisualGeometry.World(v)));
                continue;
            }
            var mat = shadowPass ? depth : surfaces.For(material, shader);
            if (!shadowPass) { SetPaint(paint4); SetKind(kind); }
            switch (v.Shape)
            {
                case Shape.Car: DrawCar(v, mat, shadowPass, Beyond(pos, eye, CarDetailMetres)); break;
                case Shape.Person: DrawPerson(v, mat, Beyond(pos, eye, shadowPass ? PersonShadowDetailMetres : PersonDetailMetres)); break;
                default:
                    foreach (var (z, len) in VisualGeometry.Dashes(v))
                    {
                        var s = v.Owner.Scale;
                        Draw(meshes.Basic(v.Shape), mat, VisualGeometry.World(v, new Vector3(s.X, s.Y, len), z));
                    }
                    break;
            }
        }
        foreach (var key in copyOrder)
        {
            var list = copies[key];
            var mesh = meshes.Basic(key.Shape);
            if (!shadowPass) { SetPaint(key.Paint); SetKind(key.Kind); }
            if (list.Count == 1)
            {
                Submit(mesh, shadowPass ? depth : surfaces.For(key.Material, key.Shader), list[0]);
                continue;
            }
            SubmitCopies(mesh, shadowPass ? surfaces.DepthInstancedMaterial : surfaces.For(key.Material, key.Shader, Placement.Instanced), list);
        }
        if (!shadowPass) { SetPaint(Vector4.One); SetLamps(Vector4.Zero); SetKind(-1); }
    }

    private void Draw(Mesh mesh, Raylib_cs.Material mat, Matrix4x4 world)
    {
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Submit(mesh, mat, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// Metres from the eye beyond which a car is drawn in one piece with its wheels at rest, and a walker
    /// standing (its shadow from nearer): a wheel's turn or a stride is a pixel or two there, and every
    /// separate piece is a draw call the software renderer pays for on the game's own thread.
    /// </summary>
    private const float CarDetailMetres = 30f, PersonDetailMetres = 25f, PersonShadowDetailMetres = 12f;

    private bool Beyond(Vector3 pos, Vector3 eye, float metres)
    {
        float m = metres * DetailScale;
        return Vector3.DistanceSquared(pos, eye) > m * m;
    }

    private void DrawCar(Visual v, Raylib_cs.Material mat, bool shadowPass, bool far)
    {
        var look = v.Owner.GetComponent<CarLook>();
        var model = CarModels.Get(look?.Model ?? 0);
        var world = VisualGeometry.World(v);
        if (!shadowPass)
        {
            SetKind(-1);
            SetLamps(look is null ? Vector4.Zero : new Vector4(look.BrakeLamps ? 1 : 0, look.ReverseLamps ? 1 : 0, look.LeftIndicatorLit ? 1 : 0, look.RightIndicatorLit ? 1 : 0));
        }
        // Its shadow is drawn whole too: the wheels' turn does not show in it.
        if (far || shadowPass)
        {
            Draw(meshes.WholeCar(look?.Model ?? 0), mat, world);
            if (!shadowPass) SetLamps(Vector4.Zero);
            return;
        }
        Draw(meshes.CarBody(look?.Model ?? 0), mat, world);
        if (!shadowPass) SetLamps(Vector4.Zero);
        var drop = look?.WheelDrop ?? Vector4.Zero;
        float roll = (look?.WheelRoll ?? 0) * MathUtil.Deg2Rad;
        float steer = (look?.SteerAngle ?? 0) * MathUtil.Deg2Rad;
        for (int i = 0; i < 4; i++)
        {
            float d = i switch { 0 => drop.X, 1 => drop.Y, 2 => drop.Z, _ => drop.W };
            var at = CarModels.WheelPosition(model, i, d);
            // Spin about the axle, then steer the front pair about the vertical.
            var w = Matrix4x4.CreateScale(0.24f, model.WheelRadius, model.WheelRadius) * Matrix4x4.CreateRotationX(roll) *
                    Matrix4x4.CreateRotationY(i < 2 ? steer : 0) * Matrix4x4.CreateTranslation(at) * world;
            Draw(meshes.Wheel, mat, w);
        }
    }

    private void DrawPerson(Visual v, Raylib_cs.Material mat, bool far)
    {
        var world = VisualGeometry.World(v);
        if (far) { Draw(meshes.WholePerson, mat, world); return; }
        Draw(meshes.PersonBody, mat, world);
        var anim = v.Owner.GetComponent<Animation>();
        float swing = anim is not null ? MathF.Sin(anim.Phase * MathF.Tau) * 0.45f : 0f;
        for (int side = -1; side <= 1; side += 2)
        {
            var leg = Matrix4x4.CreateTranslation(side * 0.11f, 0, 0) * Matrix4x4.CreateRotationX(swing * side) *
                      Matrix4x4.CreateTranslation(0, Shapes.HipHeight, 0) * world;
            Draw(meshes.PersonLeg, mat, leg);
        }
    }
}
