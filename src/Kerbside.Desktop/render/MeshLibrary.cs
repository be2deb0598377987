using Kerbside.Platform.Visuals;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>The meshes that moving visuals are drawn with, made once: unit shapes, car bodies, wheels, figures.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] basic;
    private readonly Mesh[] carBodies, wholeCars;
    private readonly List<Mesh> all = new();

    public Mesh Wheel { get; }
    public Mesh PersonBody { get; }
    public Mesh PersonLeg { get; }

    /// <summary>A figure standing, in one mesh: what a walker far off (or its shadow) is drawn with.</summary>
    public Mesh WholePerson { get; }

    public MeshLibrary()
    {
        var b = new MeshBuilder();
        Mesh Make(Action<MeshBuilder> build)
        {
            b.Clear();
            b.Color = MeshBuilder.Paint;
            b.Kind = SurfaceKind.Matte;
            build(b);
            var m = GpuMesh.Upload(b);
            all.Add(m);
            return m;
        }
        var shapes = Enum.GetValues<Shape>();
        basic = new Mesh[shapes.Length];
        foreach (var s in shapes)
            if (s is not (Shape.Car or Shape.Person)) basic[(int)s] = Make(x => Shapes.AddBasic(x, s));
        carBodies = new Mesh[CarModels.All.Length];
        wholeCars = new Mesh[CarModels.All.Length];
        for (int i = 0; i < carBodies.Length; i++)
        {
            int model = i;
            carBodies[i] = Make(x => CarModels.Body(x, model));
            wholeCars[i] = Make(x => { CarModels.Body(x, model); CarModels.Wheels(x, model); });
        }
        Wheel = Make(CarModels.Wheel);
        PersonBody = Make(Shapes.PersonBody);
        PersonLeg = Make(x => Shapes.PersonLeg(x, 0, atHip: true));
        WholePerson = Make(x => Shapes.AddBasic(x, Shape.Person));
    }

    public Mesh Basic(Shape s) => basic[(int)s];
    public Mesh CarBody(int model) => carBodies[Math.Clamp(model, 0, carBodies.Length - 1)];

    /// <summary>A car with its wheels at rest, in one mesh: what a car far off (or its shadow) is drawn with.</summary>
    public Mesh WholeCar(int model) => wholeCars[Math.Clamp(model, 0, wholeCars.Length - 1)];

    public void Dispose()
    {
        foreach (var m in all) Raylib.UnloadMesh(m);
    }
}
