using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Levels;

/// <summary>
/// Where the three mode controllers part ways in the shared lifecycle. Everything not here (and not in
/// a controller's own start order, handling settings, placement or cut-scene) is the same in all three.
/// </summary>
public sealed record ModeTraits(
    string SceneName,
    LevelFamily Family,
    bool MutesOnLastLevel,
    bool ResumeRestoresTimeScale,
    bool PauseEndsWithBanner,
    int SetterIconElement)
{
    /// <summary>Driving school: the finale is played silent, and resume undoes a slow motion.</summary>
    public static readonly ModeTraits DrivingSchool = new(SceneNames.Gameplay, LevelFamily.Drive,
        MutesOnLastLevel: true, ResumeRestoresTimeScale: true, PauseEndsWithBanner: false, SetterIconElement: 0);

    public static readonly ModeTraits Parking = new(SceneNames.CarParking, LevelFamily.Drive,
        MutesOnLastLevel: false, ResumeRestoresTimeScale: false, PauseEndsWithBanner: true, SetterIconElement: 0);

    /// <summary>Drift: the scheme buttons sit on the second set of icons.</summary>
    public static readonly ModeTraits Drift = new(SceneNames.CarDrifting, LevelFamily.Drift,
        MutesOnLastLevel: false, ResumeRestoresTimeScale: false, PauseEndsWithBanner: true, SetterIconElement: 1);

    /// <summary>The stem of the mode's own texts in the string table: "flow.next.school".</summary>
    public string TextStem => SceneName switch
    {
        SceneNames.Gameplay => "school",
        SceneNames.CarParking => "parking",
        _ => "drift",
    };

    /// <summary>From this level on the complete panel offers no next level.</summary>
    public int LastLevel => Family.LastLevel;
}
