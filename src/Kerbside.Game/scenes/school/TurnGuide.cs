using System.Numerics;
using Kerbside.Game.Driving;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.School;

/// <summary>The turn guide's words, from the run's string table.</summary>
public static class TurnTexts
{
    public static string In(bool right, float metres) =>
        Texts.Format(right ? "school.turn.rightIn" : "school.turn.leftIn", ("metres", Texts.Number((long)metres)));

    public static string Now(bool right) => Texts.Get(right ? "school.turn.rightNow" : "school.turn.leftNow");
}

/// <summary>
/// The next turn of the lesson's way, early enough to brake for it: from <see cref="ShowFrom"/> metres
/// before a junction turn the card names its side and counts the metres down along the way, and at
/// the turn itself says "now". It follows the car's progress along the lesson's route; off the way (a
/// wrong turn) it keeps quiet, and the minimap shows the way back.
/// </summary>
public sealed class TurnGuide : Component
{
    /// <summary>Metres before a turn the guide names it: at 30 km/h the car covers them in 7 s, time to brake and signal.</summary>
    public const float ShowFrom = 60f;

    /// <summary>Metres before a turn it says "now".</summary>
    public const float NowWithin = 12f;

    /// <summary>Heading change over <see cref="TurnSpan"/> metres either side of a point that makes it a turn, degrees; beyond <see cref="UTurnDegrees"/> it is a U-turn, which its own sign shows.</summary>
    public const float TurnDegrees = 55f, UTurnDegrees = 150f;

    /// <summary>Metres either side of a point over which the way's heading change is measured.</summary>
    public const float TurnSpan = 10f;

    /// <summary>Farther than this from the way, metres, the car is off it and the guide says nothing.</summary>
    public const float OffTheWay = 25f;

    /// <summary>Metres between the samples of the way.</summary>
    private const float Step = 2f;

    public IReadOnlyList<RoutePoint> Route { get; set; } = [];
    public gameplay Controller { get; set; } = null!;
    public Panel Card { get; set; } = null!;
    public Label Text { get; set; } = null!;
    public Icon Arrow { get; set; } = null!;

    private readonly List<Vector2> way = new();
    private readonly List<(float At, bool Right)> turns = new();
    private float along;

    /// <summary>The turns of the way: metres along it, and their side.</summary>
    public IReadOnlyList<(float At, bool Right)> Turns => turns;

    protected override void OnStart()
    {
        Sample();
        FindTurns();
        Show(null, false);
    }

    private void Sample()
    {
        way.Clear();
        for (int i = 0; i + 1 < Route.Count; i++)
        {
            var a = new Vector2(Route[i].X, Route[i].Z);
            var b = new Vector2(Route[i + 1].X, Route[i + 1].Z);
            float len = Vector2.Distance(a, b);
            for (float d = 0; d < len; d += Step) way.Add(Vector2.Lerp(a, b, d / MathF.Max(len, 1e-3f)));
        }
        if (Route.Count > 0) way.Add(new Vector2(Route[^1].X, Route[^1].Z));
    }

    /// <summary>Heading of the way at sample <paramref name="i"/>, radians clockwise from north (+z).</summary>
    private float Heading(int i)
    {
        int a = Math.Clamp(i, 0, way.Count - 2);
        var d = way[a + 1] - way[a];
        return MathF.Atan2(d.X, d.Y);
    }

    private void FindTurns()
    {
        turns.Clear();
        int span = (int)(TurnSpan / Step);
        int start = -1;
        float sign = 0;
        for (int i = span; i < way.Count - span; i++)
        {
            float change = Wrap(Heading(i + span - 1) - Heading(i - span)) * MathUtil.Rad2Deg;
            bool turning = MathF.Abs(change) > TurnDegrees && MathF.Abs(change) < UTurnDegrees;
            if (turning && start < 0) { start = i; sign = MathF.Sign(change); }
            if ((!turning || i == way.Count - span - 1) && start >= 0)
            {
                turns.Add(((start + i) / 2 * Step, sign > 0));
                start = -1;
            }
        }
    }

    private static float Wrap(float a) => MathF.IEEERemainder(a, 2 * MathF.PI);

    protected override void OnLateUpdate()
    {
        var car = Controller.Car;
        if (way.Count < 2 || !car.ActiveInHierarchy || !Controller.car_canvas.ActiveSelf) { Show(null, false); return; }
        var p = new Vector2(car.Position.X, car.Position.Z);
        // Progress along the way: the nearest sample a little behind or ahead of the last, so that a way
        // that passes near itself is not jumped along.
        int from = (int)(along / Step), best = -1;
        float bestD = float.MaxValue;
        for (int i = Math.Max(0, from - 10); i < Math.Min(way.Count, from + 40); i++)
        {
            float d = Vector2.DistanceSquared(way[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        if (best < 0 || bestD > OffTheWay * OffTheWay) { Show(null, false); return; }
        along = best * Step;
        foreach (var (at, right) in turns)
        {
            float ahead = at - along;
            if (ahead < -TurnSpan / 2) continue;
            if (ahead > ShowFrom) break;
            Show(ahead <= NowWithin ? TurnTexts.Now(right) : TurnTexts.In(right, MathF.Ceiling(ahead / 5f) * 5f), right);
            return;
        }
        Show(null, false);
    }

    private void Show(string? text, bool right)
    {
        bool on = text is not null;
        Card.Enabled = on;
        for (int i = 0; i < Card.Owner.ChildCount; i++) Card.Owner.GetChild(i).SetActive(on);
        if (!on) return;
        Arrow.Kind = right ? IconKind.Right : IconKind.Left;
        if (Text.Text != text) Text.Text = text!;
    }
}
