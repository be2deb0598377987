using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>
/// Says on the complete panel what the run paid: the coins ("+600 coins"), and under them what they were
/// for, or why a completion paid nothing: the level was finished before, in this mode or, as lessons and
/// car parks share their levels, in the other.
/// </summary>
public sealed class RewardLine : Component
{
    public ModeController Controller { get; set; } = null!;
    public Label Line { get; set; } = null!;
    public Label Detail { get; set; } = null!;

    private int startCoins;
    private int? shown;

    protected override void OnStart() => startCoins = Coins;

    private int Coins => Run.Prefs.GetInt(Progress.Keys.UserMoney);

    protected override void OnUpdate()
    {
        if (Controller.Reward is not { } reward || shown == reward) return;
        shown = reward;
        int onTheWay = Coins - startCoins - reward;
        (Line.Text, Detail.Text) = Text(reward, onTheWay, Controller.Traits.TextStem, PaidBy());
        Line.Color = reward + onTheWay > 0 ? UiKit.Gold : UiKit.Paper;
    }

    /// <summary>
    /// Who paid for this level before, when this completion paid nothing: "" when this mode's own record
    /// of the level has runs before this one, the words naming the other mode's level ("Finishing lesson 2
    /// already paid for this level") when only its record has, and nothing when no record tells (a save
    /// from before records were kept).
    /// </summary>
    private string? PaidBy()
    {
        var traits = Controller.Traits;
        var before = Controller.GetComponent<LevelResult>()?.Update?.Before;
        if (before is not { } mine || mine.Runs > 0) return "";
        if (traits.Family != Progress.LevelFamily.Drive) return null;
        bool school = traits.SceneName == SceneNames.Gameplay;
        string other = school ? SceneNames.CarParking : SceneNames.Gameplay;
        if (Progress.LevelRecords.Read(Run.Prefs, other, Controller.levels_no).Runs == 0) return null;
        var stem = school ? ModeTraits.Parking.TextStem : ModeTraits.DrivingSchool.TextStem;
        return Texts.Format("reward.paidBy." + stem, ("n", Texts.Number(Controller.levels_no + 1)));
    }

    /// <summary>
    /// The line and the words under it for a completion that paid <paramref name="reward"/>, after
    /// <paramref name="onTheWay"/> coins paid during the run, in the words of the mode whose texts start
    /// <paramref name="stem"/> ("reward.before.parking"); <paramref name="paidBy"/> says who paid for the
    /// level before: "" this mode, the words naming the other mode's level, or nothing when unknown.
    /// </summary>
    public static (string Line, string Detail) Text(int reward, int onTheWay, string stem, string? paidBy = "")
    {
        string Coins(int n) => Texts.Format("reward.coins", ("n", Texts.Number(n)));
        if (reward > 0)
            return onTheWay > 0
                ? (Coins(reward + onTheWay), Texts.Format("reward.split." + stem, ("reward", Texts.Number(reward)), ("checkpoints", Texts.Number(onTheWay))))
                : (Coins(reward), "");
        string why = paidBy switch
        {
            "" => Texts.Get("reward.before." + stem),
            null => Texts.Get("reward.unknown"),
            _ => paidBy,
        };
        return onTheWay > 0 ? (Texts.Format("reward.checkpointsOnly", ("n", Texts.Number(onTheWay))), why) : (Texts.Get("reward.none"), why);
    }
}
