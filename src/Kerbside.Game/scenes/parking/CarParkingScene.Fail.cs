using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes.Parking;

public static partial class CarParkingScene
{
    /// <summary>The fail card names what ended the run: every car notes its knocks and the edge it crossed.</summary>
    private static void BuildFailCause(ModeSceneParts<carparking> parts)
    {
        var c = parts.Controller;
        foreach (var car in c.cars) car.AddComponent<ParkingFailWitness>();
        var card = c.level_fail.FindChild("fail card")!;
        var view = c.level_fail.AddComponent<ParkingFailCause>();
        view.Controller = c;
        view.Cause = card.FindChild("fail cause")!.GetComponent<Label>()!;
        view.Where = card.FindChild("fail where")!.GetComponent<Label>()!;
    }
}

/// <summary>What a parking car met that can end its run: the marked things it knocked, in order, and the first failure volume it entered.</summary>
public sealed class ParkingFailWitness : Component
{
    private readonly List<string> knocks = new();

    /// <summary>What each crash was into ("a parked car"), in order.</summary>
    public IReadOnlyList<string> Knocks => knocks;

    /// <summary>The first failure volume the car entered, if any.</summary>
    public SceneObject? Edge { get; private set; }

    protected override void OnCollisionStarted(SceneObject other)
    {
        if (other.Tag == VolumeTags.hit_fail) Knocked(ParkingFailCause.Thing(other.Name));
    }

    /// <summary>Notes a crash into <paramref name="thing"/> ("a wall").</summary>
    public void Knocked(string thing) => knocks.Add(thing);

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag == VolumeTags.levelfail) Edge ??= other;
    }
}

/// <summary>
/// Says on the fail card what ended the run: the third crash, with what each knock was into, or the car
/// off the car park, with where it left it measured from the start. Fixed the first frame the card is up
/// (a knock after the failure changes nothing).
/// </summary>
public sealed class ParkingFailCause : Component
{
    public carparking Controller { get; set; } = null!;
    public Label Cause { get; set; } = null!;
    public Label Where { get; set; } = null!;

    private bool told;

    protected override void OnShown() => told = false;

    // Late: by then every rule of the step that failed the run has noted what it saw.
    protected override void OnLateUpdate()
    {
        if (told || Controller.cars.Count == 0) return;
        told = true;
        var witness = Controller.Car.GetComponent<ParkingFailWitness>();
        var knocks = witness?.Knocks ?? [];
        if (witness?.Edge is { } edge && knocks.Count < playerscript.CrashLimit)
        {
            Cause.Text = Texts.Get("fail.offTheCarPark");
            Where.Text = Texts.Format("fail.offWhere", ("where", Whereabouts(edge.Position)));
        }
        else if (knocks.Count >= playerscript.CrashLimit)
        {
            Cause.Text = Texts.Format("fail.thirdCrash", ("thing", knocks[playerscript.CrashLimit - 1]));
            Where.Text = Texts.Format("fail.knocks", ("things", string.Join(", ", knocks.Take(playerscript.CrashLimit))));
        }
        else Cause.Text = Where.Text = "";
    }

    /// <summary>Where a place lies from the level's start, in the words of a driver on the start: "25 m behind where you started".</summary>
    public string Whereabouts(Vector3 at)
    {
        int level = Controller.levels_no;
        if (level < 0 || level >= Controller.car_pos.Count) return "";
        var start = Controller.car_pos[level];
        var d = at - start.Position;
        var fwd = start.Forward;
        float ahead = d.X * fwd.X + d.Z * fwd.Z;
        float right = d.X * fwd.Z - d.Z * fwd.X;
        int metres = (int)MathF.Max(5, MathF.Round(MathF.Sqrt(ahead * ahead + right * right) / 5f) * 5f);
        string way = MathF.Abs(ahead) >= MathF.Abs(right)
            ? (ahead >= 0 ? "ahead" : "behind")
            : (right >= 0 ? "right" : "left");
        return Texts.Format("fail.whereabouts", ("metres", Texts.Number(metres)), ("way", Texts.Get("fail.way." + way)));
    }

    /// <summary>What a marked thing of a car park is, as a crash names it.</summary>
    public static string Thing(string name) => Texts.Get("fail.thing." + name switch
    {
        _ when name.Contains("parked car", StringComparison.Ordinal) => "parkedCar",
        _ when name.Contains("wall", StringComparison.Ordinal) => "wall",
        _ when name.Contains("barrier", StringComparison.Ordinal) => "barrier",
        _ when name.Contains("cone", StringComparison.Ordinal) => "cone",
        _ when name.Contains("pillar", StringComparison.Ordinal) => "pillar",
        _ => "obstacle",
    });
}
