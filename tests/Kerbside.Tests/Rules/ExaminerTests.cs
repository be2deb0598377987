using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Driving;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Waypoints;
using Xunit.Abstractions;

namespace Kerbside.Tests.Rules;

public class ExaminerTests(ITestOutputHelper output)
{
    /// <summary>One mistake, driven in a real lesson: the level, what to set up first, the drive, how long to let it run, and how soon the fault falls after the drive begins.</summary>
    private sealed record Mistake(int Level, FaultKind Kind, Func<ExamDrive, double> Drive, double Run, double Within, ContactKind? With = null);

    private static readonly Dictionary<string, Mistake> Mistakes = new()
    {
        // Northbound in the southbound lane.
        ["wrong side"] = new(0, FaultKind.WrongSide, d => d.Drive(-2, -45, 0, 25, ExamDrive.To(-2, -10, 25)), 8, 0.2),
        ["pavement"] = new(0, FaultKind.Pavement, d => d.Drive(5.5f, -50, 0, 10, ExamDrive.To(5.5f, -40, 10)), 5, 0.2),
        // Off the south end of the avenue.
        ["grass"] = new(1, FaultKind.Grass, d => d.Drive(-2, -152, 180, 15, ExamDrive.To(-2, -172, 15)), 8, 3),
        // 70 in the lesson's 50 zone.
        ["speeding"] = new(6, FaultKind.Speeding, d => d.Drive(-80, -102, 90, 70, ExamDrive.To(40, -102, 70)), 10, 0.2),
        // Past the lesson's light, which stays red while nobody has driven through its first volume.
        ["red light"] = new(1, FaultKind.RedLight, d => d.Drive(2, -118, 0, 30, ExamDrive.To(2, -80, 30)), 6, 3),
        ["crossing"] = new(3, FaultKind.Crossing, d =>
        {
            // Somebody standing on the zebra, in the other lane.
            d.Do(() =>
            {
                var person = d.Host.Scene.FindByName("talker 0")!;
                person.GetComponent<PathFollower>()!.Enabled = false;
                person.Position = new Vector3(-102.5f, 0, 40);
            });
            return d.Drive(-97.5f, 35, 0, 15, ExamDrive.To(-97.5f, 55, 15));
        }, 6, 1.5),
        // Down the one-way street of lesson 8, against its arrows.
        ["one way"] = new(7, FaultKind.OneWay, d => d.Drive(-98, -12, 180, 20, ExamDrive.To(-98, -45, 20)), 6, 0.2),
        ["no indicator"] = new(2, FaultKind.NoIndicator, d => RightTurn(d, IndicatorState.Off), 18, 9),
        ["wrong indicator"] = new(2, FaultKind.WrongIndicator, d => RightTurn(d, IndicatorState.Left), 18, 9),
        // The lesson's traffic waits at its red light; drive into the last car of the queue.
        ["traffic car"] = new(1, FaultKind.Contact, d =>
        {
            d.Host.RunGameSeconds(3);
            return d.Drive(-2, -55, 180, 15, ExamDrive.To(-2, -85, 15));
        }, 8, 6, ContactKind.TrafficCar),
        ["pedestrian"] = new(0, FaultKind.Contact, d =>
        {
            d.Do(() =>
            {
                var person = d.Host.Scene.FindByName("talker 0")!;
                person.GetComponent<PathFollower>()!.Enabled = false;
                person.Position = new Vector3(2, 0, -28);
            });
            // The driver stops just past the person it knocks over, rather than driving on over them.
            return d.Drive(2, -45, 0, 15, ExamDrive.To(2, -27, 15));
        }, 8, 5, ContactKind.Pedestrian),
        // Across the pavement into the block beside the avenue.
        ["building"] = new(0, FaultKind.Contact, d => d.Drive(2, -38, 90, 12, ExamDrive.To(16, -38, 12)), 6, 4, ContactKind.Building),
        // Across the street into a street lamp.
        ["pole"] = new(0, FaultKind.Contact, d => d.Drive(10, 2, 180, 12, ExamDrive.To(10, -8, 12)), 6, 4, ContactKind.Pole),
    };

    public static TheoryData<string> Kinds => [.. Mistakes.Keys];

    /// <summary>The right turn of lesson 3 at the junction of the two avenues, as a learner takes it, with the indicator as given and left so.</summary>
    private static double RightTurn(ExamDrive d, IndicatorState indicator)
    {
        var roads = DrivingLevels.Load().Roads(2);
        RoutePoint[] route =
        [
            new(2, -26) { Speed = 25 }, new(2, -14) { Speed = 14 }, new(2, -10) { Speed = 12 }, new(3.8f, -3.8f) { Speed = 12 },
            new(8, -2) { Speed = 14 }, new(20, -2) { Speed = 20 }, new(40, -2) { Speed = 20, Stop = true },
        ];
        var planned = JunctionTurns.Plan([new RoutePoint(2, -38), .. route], roads).Skip(1).Select(p => p with { Indicate = null }).ToList();
        double began = d.Drive(2, -38, 0, 20, planned); // past the lesson's instruction volume, which would slow it
        d.Do(() => d.Car.GetComponent<CarController>()!.Indicator = indicator);
        return began;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_examiner_writes_down_each_kind_of_mistake_once_with_its_time(string mistake)
    {
        var m = Mistakes[mistake];
        using var d = ExamDrive.Start(m.Level);
        Assert.Empty(d.Faults);
        double began = m.Drive(d);
        d.Run(m.Run);
        output.WriteLine(d.Told);
        var faults = d.Faults.Where(f => f.Kind == m.Kind).ToList();
        Assert.True(faults.Count == 1, $"{mistake}: {d.Told}");
        var fault = faults[0];
        Assert.InRange(fault.Seconds, began - 0.05, began + m.Within);
        Assert.False(string.IsNullOrWhiteSpace(fault.Rule));
        if (m.With is { } with)
        {
            Assert.Equal(with, fault.With);
            Assert.True(fault.Speed > 3f, $"{mistake}: the contact came at {fault.Speed} km/h");
        }
        if (m.Kind == FaultKind.Speeding)
        {
            Assert.Equal(Examiner.ZoneLimit, fault.Limit);
            Assert.InRange(fault.Speed, 60f, 80f);
            Assert.True(fault.Duration > 1f, $"over the limit for {fault.Duration} s");
        }
        Assert.Equal(0, d.Host.Run.Log.ErrorCount);
    }

    [Fact]
    public void The_right_turn_with_its_indicator_on_is_no_fault()
    {
        using var d = ExamDrive.Start(2);
        RightTurn(d, IndicatorState.Right);
        d.Run(18);
        Assert.True(d.Faults.Count == 0, d.Told);
        Assert.True(d.Get(() => d.Car.Position.X) > 25, $"the car did not get round the turn: it is at {d.Get(() => d.Car.Position)}");
    }
}
