using Kerbside.Game.Progress;

namespace Kerbside.Game.Levels;

// The control scheme: applied at scene start on the first set of icons, chosen by the scheme buttons
// on the mode's own set.
public abstract partial class ModeController
{
    public void Controls() =>
        ControlScheme.Apply(Run, steering_sprite[0], arrow_sprite[0], tilt_sprite[0]);

    public void SteeringControls() => ChooseScheme(ControlScheme.SteeringWheel);

    public void Arrowcontrols() => ChooseScheme(ControlScheme.Arrows);

    protected void ChooseScheme(int scheme)
    {
        int i = Traits.SetterIconElement;
        ControlScheme.Choose(Run, scheme, steering_sprite[i], arrow_sprite[i], tilt_sprite[i]);
    }
}
