using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>Shows the driving gauges exactly while the on-screen driving controls are shown (not during cut-scenes or endings).</summary>
public sealed class GaugesWithControls : Component
{
    public ModeController Controller { get; set; } = null!;
    private SceneObject? gauges;

    protected override void OnStart() => gauges = Owner.FindChild("gauges");

    protected override void OnLateUpdate()
    {
        if (gauges is null || Controller.car_canvas is null) return;
        bool want = Controller.car_canvas.ActiveSelf;
        if (gauges.ActiveSelf != want) gauges.SetActive(want);
    }
}
