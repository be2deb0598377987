using Kerbside.Platform.Engine;

namespace Kerbside.Game.Drift;

/// <summary>The drift scorer on the drift car.</summary>
public sealed partial class DriftManager : Component
{
}
