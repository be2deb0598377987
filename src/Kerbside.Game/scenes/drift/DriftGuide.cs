using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Drift;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes.Drift;

/// <summary>The drift guide's words, from the run's string table.</summary>
public static class DriftGuideTexts
{
    public static string Gate(int number, int of, float metres) =>
        Texts.Format("drift.guide.gate", ("n", Texts.Number(number)), ("count", Texts.Number(of)), ("metres", Texts.Number((long)metres)));

    public static string Finish(float metres) => Texts.Format("drift.guide.finish", ("metres", Texts.Number((long)metres)));

    /// <summary>The reset button's words with the key that does it.</summary>
    public static string Reset(string key) => Texts.Format("drift.guide.reset", ("key", key));

    public const string ResetKey = "R";

    /// <summary>What the multiplier multiplies, under the drift's score.</summary>
    public static string Scoring => Texts.Get("drift.scoring");
}

/// <summary>
/// Where to go on a drift course, and a way back to it: an arrow that points from the car's heading to
/// the next gate not yet passed (then to the finish) with its distance, and a reset (key R, or the
/// button under the arrow) that puts the car back at the last gate passed, facing along the track, or
/// at the start before the first. The reset is ours, not the course's: it costs the drift in progress
/// (its score is dropped, not banked) and nothing else.
/// </summary>
public sealed class DriftGuide : Component
{
    /// <summary>Key that resets the car to the last gate.</summary>
    public const Key ResetKey = Key.R;

    public cardrifting Controller { get; set; } = null!;
    public DriftCourseLine Line { get; set; } = null!;

    /// <summary>The gates in the course's order: where each stands along the line, and its "checkpoint_drift" volume (hidden once passed).</summary>
    public List<(float Along, SceneObject Volume)> Gates { get; } = new();

    public float StartAlong { get; set; }
    public float FinishAlong { get; set; }

    public Icon Arrow { get; set; } = null!;
    public Label Text { get; set; } = null!;
    public SceneObject Card { get; set; } = null!;

    /// <summary>Where the next gate lies from the car's heading, degrees, positive to the right (what the arrow shows).</summary>
    public float Pointing { get; private set; }

    /// <summary>How often the car was put back at a gate in this run.</summary>
    public int Resets { get; private set; }

    protected override void OnUpdate()
    {
        var car = Controller.Car;
        bool driving = car.ActiveInHierarchy && Controller.car_canvas.ActiveSelf;
        Card.SetActive(driving);
        if (!driving) return;
        if (Run.Input.WasPressed(ResetKey)) Reset();
        var (target, number) = NextTarget();
        var to = target - new Vector2(car.Position.X, car.Position.Z);
        var f = car.Forward;
        float heading = MathF.Atan2(f.X, f.Z), bearing = MathF.Atan2(to.X, to.Y);
        Pointing = MathF.IEEERemainder(bearing - heading, 2 * MathF.PI) * MathUtil.Rad2Deg;
        // The arrow with a shaft points left unturned: a quarter turn more points it up, ahead.
        Arrow.Rotation = Pointing + 90f;
        float metres = MathF.Round(to.Length());
        string text = number > 0 ? DriftGuideTexts.Gate(number, Gates.Count, metres) : DriftGuideTexts.Finish(metres);
        if (Text.Text != text) Text.Text = text;
    }

    /// <summary>The next gate not yet passed and its number (1-based), or the finish and 0.</summary>
    public (Vector2 At, int Number) NextTarget()
    {
        for (int i = 0; i < Gates.Count; i++)
            if (Gates[i].Volume.ActiveSelf) return (Line.Place(Gates[i].Along, 0f), i + 1);
        return (Line.Place(FinishAlong, 0f), 0);
    }

    /// <summary>Where along the line the car goes back to: the last gate passed, or the start.</summary>
    public float BackTo()
    {
        float along = StartAlong;
        foreach (var (at, volume) in Gates)
            if (!volume.ActiveSelf) along = at;
        return along;
    }

    /// <summary>Puts the car back at the last gate passed; the drift in progress is dropped.</summary>
    public void Reset()
    {
        var car = Controller.Car;
        if (!car.ActiveInHierarchy || !Controller.car_canvas.ActiveSelf || car.GetComponent<CarRecovery>() is not { } recovery) return;
        float along = BackTo();
        var p = Line.Place(along, 0f);
        float yaw = Line.YawAt(along) * MathUtil.Deg2Rad;
        // The drift in progress is dropped once the car stands at the gate, so that the slide under the fade is not banked either.
        var scorer = car.GetComponent<DriftManager>();
        if (!recovery.PutAt(new Vector3(p.X, car.Position.Y, p.Y), new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), () => scorer?.DropDrift())) return;
        Resets++;
        Log.Info($"drift: '{car.Name}' put back at {along:0} m along the course");
    }
}
