using Kerbside.Platform.UI;

namespace Kerbside.Game.Garage;

/// <summary>One car's stat record in the garage: its name, the bar images that show its stats, and their fills (0 to 1).</summary>
public sealed class CarStats
{
    public string CarName = "";
    public ImageFill[] CarStatsFillImg = [];
    public float[] Stats = [];
}
