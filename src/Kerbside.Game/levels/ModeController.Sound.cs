namespace Kerbside.Game.Levels;

// Music and the click; the music state is not stored.
public abstract partial class ModeController
{
    public void bg_on() => Music.Play();

    public void bg_off() => Music.Pause();

    /// <summary>The click from its start, even when the last one is still sounding or was paused.</summary>
    public void btn_ssound()
    {
        btn_sound.Stop();
        btn_sound.Play();
    }
}
