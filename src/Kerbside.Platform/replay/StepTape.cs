using Kerbside.Platform.Vehicle;

namespace Kerbside.Platform.Replays;

/// <summary>
/// What the run's car was given at each physics step, one record a step: whether the car stepped, and
/// whether the player's controls drove it (they are worked again from the device tape on playback) or
/// something else did, an autopilot, whose drive input is then stored whenever it changes; and the
/// indicators, whenever they change during the step's components.
/// </summary>
internal sealed class StepTape
{
    public enum Source : byte { Idle = 0, Player = 1, SameAsBefore = 2, New = 3 }

    private const byte SourceMask = 0x03, IndicatorChanged = 0x04;
    private const byte Throttle = 0x01, Brake = 0x02, Steer = 0x04, Handbrake = 0x08;

    private DriveInput lastExternal;
    private IndicatorState indicator;

    public static Source SourceOf(bool stepped, bool playerDrove) => !stepped ? Source.Idle : playerDrove ? Source.Player : Source.New;

    public void Write(TapeWriter w, Source source, DriveInput input, IndicatorState nowIndicator)
    {
        if (source == Source.New && input == lastExternal) source = Source.SameAsBefore;
        byte b = (byte)source;
        bool indicatorChanged = nowIndicator != indicator;
        if (indicatorChanged) b |= IndicatorChanged;
        w.Byte(b);
        if (source == Source.New)
        {
            byte mask = 0;
            if (!input.Throttle.Equals(lastExternal.Throttle)) mask |= Throttle;
            if (!input.Brake.Equals(lastExternal.Brake)) mask |= Brake;
            if (!input.Steer.Equals(lastExternal.Steer)) mask |= Steer;
            if (input.Handbrake) mask |= Handbrake;
            w.Byte(mask);
            if ((mask & Throttle) != 0) w.Float(input.Throttle);
            if ((mask & Brake) != 0) w.Float(input.Brake);
            if ((mask & Steer) != 0) w.Float(input.Steer);
            lastExternal = input;
        }
        if (indicatorChanged)
        {
            w.Byte((byte)nowIndicator);
            indicator = nowIndicator;
        }
    }

    /// <summary>One step's record: its source, the external input when there is one, and the indicators after the step.</summary>
    public (Source Source, DriveInput Input, IndicatorState Indicator) Read(ref TapeReader r)
    {
        byte b = r.Byte();
        if ((b & ~(SourceMask | IndicatorChanged)) != 0) throw new ReplayFormatException("a step in it is malformed");
        var source = (Source)(b & SourceMask);
        if (source == Source.New)
        {
            byte mask = r.Byte();
            if ((mask & ~(Throttle | Brake | Steer | Handbrake)) != 0) throw new ReplayFormatException("a drive input in it is malformed");
            var input = lastExternal;
            if ((mask & Throttle) != 0) input.Throttle = r.FiniteFloat("throttle");
            if ((mask & Brake) != 0) input.Brake = r.FiniteFloat("brake");
            if ((mask & Steer) != 0) input.Steer = r.FiniteFloat("steering");
            input.Handbrake = (mask & Handbrake) != 0;
            lastExternal = input;
        }
        if ((b & IndicatorChanged) != 0)
        {
            byte i = r.Byte();
            if (i > (byte)IndicatorState.All) throw new ReplayFormatException("an indicator in it is malformed");
            indicator = (IndicatorState)i;
        }
        return (source, lastExternal, indicator);
    }
}
