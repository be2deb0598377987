using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;

namespace Kerbside.Platform.Replays;

/// <summary>
/// Run-wide: a replay being watched on the screen in place of the run's own scene. While
/// <see cref="Host"/> is set the window draws that host's scene (and plays its sounds) instead of the
/// run's, and of the run's own widgets only those under <see cref="Overlay"/> (the replay's controls).
/// </summary>
public sealed class PlaybackScreen
{
    public HostBase? Host { get; set; }
    public SceneObject? Overlay { get; set; }

    public bool Showing => Host is not null && Overlay is { IsDestroyed: false };
}
