using Kerbside.Platform.UI;

namespace Kerbside.Game.Garage;

/// <summary>
/// One car's stat record in the garage: its name, the bar images that show its stats, their fills (0 to
/// 1), and the measured figure each bar stands for, in words, with the labels that show them.
/// </summary>
public sealed class CarStats
{
    public string CarName = "";
    public ImageFill[] CarStatsFillImg = [];
    public float[] Stats = [];
    public Label[] FigureLabels = [];
    public string[] Figures = [];
}
