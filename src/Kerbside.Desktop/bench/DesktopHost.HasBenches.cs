namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>True in builds from the source, which carry the benches; a player's download leaves them out.</summary>
    internal static bool HasBenches => true;
}
