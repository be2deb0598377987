using System.Globalization;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Rules;

// What can go wrong: parking crashes and failure volumes, and driving the wrong way.
public sealed partial class playerscript
{
    /// <summary>A crash that finds the counter at this value or above fails the parking level.</summary>
    public const int CrashLimit = 3;

    /// <summary>Seconds inside a wrong-way volume before the angry cue.</summary>
    public const float WrongWaySeconds = 3f;

    public const string LevelFailedLine = "Level failed!";

    private void FailVolume(SceneObject volume)
    {
        if (Mode<carparking>(volume.Tag) is not { } parking) return;
        volume.SetActive(false);
        parking.level_fails();
    }

    /// <summary>
    /// A crash into a marked body, in the parking mode only. The state of the level is not looked at:
    /// a crash after the failure still counts, and calls the failure again.
    /// </summary>
    protected override void OnCollisionStarted(SceneObject other)
    {
        if (other.Tag != VolumeTags.hit_fail) return;
        if (Mode<carparking>(other.Tag) is not { } parking) return;
        parking.hate_emoji.SetActive(true);
        parking.hit_sound.Play();
        if (parking.crash_count >= CrashLimit)
        {
            hate_emoji_delay();
            parking.level_fails();
        }
        parking.chances_remaining.Text = parking.crash_count.ToString(CultureInfo.InvariantCulture);
        Run.App.Vibrate();
        parking.crash_count++;
        Schedule(nameof(hate_emoji_delay), EmojiSeconds);
    }

    /// <summary>Ends the crash feedback; the first one due ends it, even if a later crash showed it again.</summary>
    public void hate_emoji_delay()
    {
        if (Mode<carparking>(nameof(hate_emoji_delay)) is not { } parking) return;
        parking.hate_emoji.SetActive(false);
        parking.hit_sound.Stop();
    }

    private void EnterWrongWay(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        isInsideTrigger = true;
        gp.wronyway_panel.SetActive(true);
        Schedule(nameof(level_fail_delay), WrongWaySeconds);
    }

    private void LeaveWrongWay(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        isInsideTrigger = false;
        gp.wronyway_panel.SetActive(false);
        CancelScheduled(nameof(level_fail_delay));
    }

    /// <summary>The wrong-way timeout: an angry cue and a log line; the level goes on.</summary>
    public void level_fail_delay()
    {
        if (!isInsideTrigger) return;
        if (Mode<gameplay>(nameof(level_fail_delay)) is not { } gp) return;
        gp.hate_emoji.SetActive(true);
        gp.hit_sound.Play();
        Schedule(nameof(hate_emoji_delayyyy_gameplay), EmojiSeconds);
        Scene.Service<LessonReport>().Add(Scene, praise: false, LessonReport.WrongWay);
        Log.Info(LevelFailedLine);
    }
}
