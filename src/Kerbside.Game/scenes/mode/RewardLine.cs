using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>
/// Says on the complete panel what the run paid: the completion's reward ("+600 coins"), or that a level
/// already completed pays nothing again, with the coins that checkpoints paid on the way beside it.
/// </summary>
public sealed class RewardLine : Component
{
    public ModeController Controller { get; set; } = null!;
    public Label Line { get; set; } = null!;

    private int startCoins;
    private int? shown;

    protected override void OnStart() => startCoins = Coins;

    private int Coins => Run.Prefs.GetInt(Progress.Keys.UserMoney);

    protected override void OnUpdate()
    {
        if (Controller.Reward is not { } reward || shown == reward) return;
        shown = reward;
        int onTheWay = Coins - startCoins - reward;
        Line.Text = Text(reward, onTheWay, Controller.Traits.LevelWord);
        Line.Color = reward + onTheWay > 0 ? UiKit.Gold : UiKit.Paper;
    }

    /// <summary>The line for a completion that paid <paramref name="reward"/>, after <paramref name="onTheWay"/> coins paid during the run.</summary>
    public static string Text(int reward, int onTheWay, string levelWord)
    {
        string word = levelWord.ToLowerInvariant();
        if (reward > 0)
            return onTheWay > 0 ? $"+{reward + onTheWay} coins: {reward} for the {word}, {onTheWay} from checkpoints" : $"+{reward} coins";
        return onTheWay > 0 ? $"Already completed: only the +{onTheWay} coins from checkpoints this time" : "Already completed: no reward this time";
    }
}
