namespace Kerbside.Game.World;

/// <summary>Tags the world scripts react to, spelled exactly as the level content gives them.</summary>
public static class WorldTags
{
    /// <summary>A stop volume on the traffic cars' path.</summary>
    public const string waypoint_traffic_light = "waypoint_traffic_light";

    /// <summary>A volume that a drift-course pole enters as it falls.</summary>
    public const string polefall = "polefall";

    /// <summary>Pedestrians that can be knocked over.</summary>
    public const string ENEMIES = "ENEMIES";
}
