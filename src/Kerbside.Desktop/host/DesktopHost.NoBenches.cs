using Kerbside.Desktop.Render;

namespace Kerbside.Desktop;

// Built only into a player's download, which leaves bench/ out: the few fields the frame shares with
// the bench stay, never set, and --bench is refused when the command line is read.
public sealed partial class DesktopHost
{
    internal static bool HasBenches => false;

    private readonly FrameRecording? benchRecording = null;
    private readonly bool benchSkipDraw = false;
    private long drawStarted, drawSubmitted;
    private double drawCpuStarted, drawCpu;

    private int RunBench() => Program.UsageError;
}
