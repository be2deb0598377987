namespace Kerbside.Game.Content;

/// <summary>Where a drift course lies: open tarmac by the sea, or a pass in the mountains.</summary>
public enum DriftSetting { Harbour, Mountain }

/// <summary>
/// One drift course as its file under content/drift/ writes it. The track is a centreline of nodes with
/// rounded corners; everything on it is placed by distance along that centreline ("along", metres from
/// the track's start) and by "offset" (metres to the right of the direction of travel, negative to the
/// left), so that moving a corner moves what stands in it. The scenery round the track is made of the
/// level pieces every mode uses.
/// </summary>
public sealed partial record DriftCourse(
    string Name,
    DriftSetting Setting,
    DriftTrack Track,
    float Start,
    float Finish,
    List<DriftRoutePoint> Route)
{
    /// <summary>Shown under the opening flight.</summary>
    public string Caption { get; init; } = "";

    /// <summary>Gates that pay when driven through: metres along the track.</summary>
    public List<float> Checkpoints { get; init; } = [];

    /// <summary>Poles that topple when hit.</summary>
    public List<DriftSpot> Poles { get; init; } = [];

    /// <summary>Single cones, knocked about when hit.</summary>
    public List<DriftSpot> Cones { get; init; } = [];

    /// <summary>Rows of cones from one distance along the track to another, at one offset.</summary>
    public List<DriftConeRow> ConeRows { get; init; } = [];

    /// <summary>Pairs of obstacles that stand still until the car comes near, then fall when hit.</summary>
    public List<DriftSpot> Obstacles { get; init; } = [];

    /// <summary>Scenery round the track (ground, water, buildings, trees), as every mode writes it.</summary>
    public List<Piece> Pieces { get; init; } = [];

    /// <summary>The drift scores that earn two and three stars on this course.</summary>
    public DriftStars? Stars { get; init; }
}

/// <summary>
/// The drift score a run of a course needs for two stars and for three (below two, one star): set so
/// that a steady run that only follows the course earns two and a player who holds long slides three.
/// </summary>
public sealed record DriftStars(float Two, float Three);

/// <summary>The track: its width in metres, its nodes, and whether it closes into a loop.</summary>
public sealed record DriftTrack(float Width, List<DriftNode> Nodes)
{
    /// <summary>The last node joins the first. The first node of a loop lies on a straight.</summary>
    public bool Loop { get; init; }

    /// <summary>Tyre walls along the outside of every corner.</summary>
    public bool TyreWalls { get; init; } = true;
}

/// <summary>A node of the centreline, [x, z] in metres; the corner there is rounded to <see cref="Radius"/> metres.</summary>
public sealed record DriftNode(float[] At)
{
    public float Radius { get; init; }
}

/// <summary>A place on the track: metres along it and to the right of it.</summary>
public sealed record DriftSpot(float Along)
{
    public float Offset { get; init; }
}

/// <summary>Cones every <see cref="Spacing"/> metres from <see cref="From"/> to <see cref="To"/> along the track.</summary>
public sealed record DriftConeRow(float From, float To, float Offset)
{
    public float Spacing { get; init; } = 4f;
}

/// <summary>
/// A point of the autopilot's route, placed on the track like everything else. Speed in km/h; a
/// handbrake point starts a flick into the corner that follows.
/// </summary>
public sealed record DriftRoutePoint(float Along)
{
    public float Offset { get; init; }
    public float? Speed { get; init; }
    public bool Handbrake { get; init; }
}
