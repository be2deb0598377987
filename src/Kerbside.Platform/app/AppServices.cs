using Kerbside.Platform.Engine;

namespace Kerbside.Platform.App;

/// <summary>
/// What the game asks of the application around it: quit, open an outside page, vibrate, keep the
/// screen awake. The host supplies how each is done; the state is kept here so that tests can read it.
/// </summary>
public sealed class AppServices
{
    private readonly DiagnosticLog log;
    private readonly List<string> opened = new();

    public AppServices(DiagnosticLog log) => this.log = log;

    public bool QuitRequested { get; private set; }
    public bool KeepAwake { get; private set; }
    public int VibrateCount { get; private set; }
    public double LastVibrateRealTime { get; private set; } = double.NegativeInfinity;
    public IReadOnlyList<string> OpenedPages => opened;

    /// <summary>Opens an address in the system's browser; set by the desktop host. Returns false when it could not.</summary>
    public Func<Uri, bool>? PageOpener { get; set; }

    /// <summary>Called on vibrate, with the real time; the desktop host shakes the camera and rumbles the pad.</summary>
    public Action? VibrateHandler { get; set; }
    public Func<double> RealClock { get; set; } = static () => 0;

    public void Quit()
    {
        QuitRequested = true;
        log.Info("app: quit requested");
    }

    public void SetKeepAwake(bool value) => KeepAwake = value;

    public void Vibrate()
    {
        VibrateCount++;
        LastVibrateRealTime = RealClock();
        VibrateHandler?.Invoke();
    }

    /// <summary>
    /// Opens an outside page. Only absolute http and https addresses are opened; anything else is
    /// refused with a warning, so that a damaged settings file cannot make the game start a program.
    /// </summary>
    public bool OpenPage(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"app: refused to open '{Shown(address)}': only http and https pages are opened");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        log.Info($"app: open {Shown(uri.AbsoluteUri)}");
        return PageOpener?.Invoke(uri) ?? true;
    }

    /// <summary>Longest address a log line prints whole.</summary>
    public const int ShownAddress = 120;

    /// <summary>An address as a log line prints it: at most <see cref="ShownAddress"/> characters, without control characters.</summary>
    public static string Shown(string address)
    {
        var clean = new string(address.Take(ShownAddress).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return address.Length > ShownAddress ? $"{clean}… ({address.Length} characters)" : clean;
    }
}
