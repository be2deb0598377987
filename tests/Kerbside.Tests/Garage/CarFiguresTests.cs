using Kerbside.Game.Content;
using Kerbside.Game.Garage;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Garage;

/// <summary>
/// The garage's bars come from how each car drives, measured: a dearer car earns its price in what it
/// does on the road, and a bar can only be longer where the measured figure is better.
/// </summary>
public class CarFiguresTests
{
    private static readonly CarList Cars = CarList.Load();

    public static TheoryData<int> DearerCars()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i < Cars.Count; i++) data.Add(i);
        return data;
    }

    [Theory, MemberData(nameof(DearerCars))]
    public void Each_dearer_car_is_quicker_faster_and_no_worse_to_stop_or_hold_than_the_one_before(int car)
    {
        var cheaper = CarFigures.Of(Cars[car - 1]);
        var dearer = CarFigures.Of(Cars[car]);
        string both = $"{Cars[car - 1].Name} {cheaper} against {Cars[car].Name} {dearer}";
        Assert.True(Cars[car].Price > Cars[car - 1].Price, both);
        Assert.True(dearer.ZeroTo50Seconds < cheaper.ZeroTo50Seconds - 0.2f, both);
        Assert.True(dearer.TopSpeedKmh > cheaper.TopSpeedKmh + 10f, both);
        Assert.True(dearer.BrakingMetres < cheaper.BrakingMetres, both);
        Assert.True(dearer.GripG >= cheaper.GripG, both);
        // And the bars say so.
        Assert.All(dearer.Bars().Zip(cheaper.Bars()), p => Assert.True(p.First >= p.Second, both));
    }

    /// <summary>A change of one part of a car's character, and the figure it must move (−1 lower, +1 higher).</summary>
    public static TheoryData<string, CarCharacter, string, int> Changes => new()
    {
        { "more engine", new CarCharacter { Engine = 1.5f }, nameof(CarFigures.ZeroTo50Seconds), -1 },
        { "a higher top speed", new CarCharacter { TopSpeed = 1.3f }, nameof(CarFigures.TopSpeedKmh), +1 },
        { "grippier tyres", new CarCharacter { Grip = 1.3f }, nameof(CarFigures.GripG), +1 },
        { "grippier tyres", new CarCharacter { Grip = 1.3f }, nameof(CarFigures.BrakingMetres), -1 },
        { "a heavier car", new CarCharacter { MassKg = 1800 }, nameof(CarFigures.ZeroTo50Seconds), +1 },
    };

    [Theory, MemberData(nameof(Changes))]
    public void The_figures_follow_what_the_car_is_made_of(string what, CarCharacter character, string figure, int way)
    {
        float Figure(CarFigures f) => (float)typeof(CarFigures).GetProperty(figure)!.GetValue(f)!;
        float standard = Figure(CarFigures.Of(0, CarCharacter.Standard));
        float changed = Figure(CarFigures.Of(0, character));
        Assert.True(MathF.Sign(changed - standard) == way && MathF.Abs(changed - standard) > 0.01f * MathF.Abs(standard),
            $"{what}: {figure} {standard} became {changed}");
    }

    [Fact]
    public void A_car_measures_as_its_preset_says_on_the_road_preset()
    {
        var road = HandlingPresets.Road;
        var f = CarFigures.Of(0, CarCharacter.Standard);
        // Up to the top speed where the engine stops pulling, no further; a standing start at the drive
        // force over the mass; a stop no shorter than the tyres' grip allows.
        Assert.InRange(f.TopSpeedKmh, road.TopSpeedKmh * 0.85f, road.TopSpeedKmh);
        Assert.InRange(f.ZeroTo50Seconds, 50f / 3.6f / (road.EngineForce / CarSetup.CarMass), 6f);
        Assert.InRange(f.BrakingMetres, MathF.Pow(50f / 3.6f, 2) / (2 * 9.81f * road.RearGrip), 14f);
    }

    public static TheoryData<float, float, float, float> Bars => new()
    {
        // top speed km/h, 0–50 s, grip g, stop m
        { CarFigures.SlowestTopKmh - 50, CarFigures.SlowestZeroTo50 + 3, CarFigures.LeastGripG - 0.2f, CarFigures.LongestStopMetres + 5 },
        { CarFigures.FastestTopKmh + 50, CarFigures.QuickestZeroTo50 - 1, CarFigures.MostGripG + 0.2f, CarFigures.ShortestStopMetres - 2 },
        { 160, 3, 0.85f, 10 },
    };

    [Theory, MemberData(nameof(Bars))]
    public void A_bar_is_longer_only_for_a_better_figure_and_never_empty_or_past_full(float top, float zeroTo50, float grip, float stop)
    {
        var f = new CarFigures(zeroTo50, top, stop, grip);
        var better = new CarFigures(zeroTo50 - 0.5f, top + 10, stop - 1, grip + 0.05f);
        Assert.All(f.Bars(), b => Assert.InRange(b, CarFigures.LeastBar, 1f));
        Assert.All(better.Bars().Zip(f.Bars()), p => Assert.True(p.First >= p.Second));
        Assert.Equal(CarFigures.BarNames.Length, f.Texts().Length);
    }
}
