using System.Numerics;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Platform.Vehicle;

public sealed partial class CarController
{
    /// <summary>The looping engine sound's clip name.</summary>
    public const string EngineClip = "engine";

    /// <summary>The clip played on every blink of the indicators.</summary>
    public const string IndicatorClip = "indicator_tick";

    /// <summary>Blinks of the indicator lamps per second.</summary>
    public const float BlinkRate = 1.5f;

    private IndicatorState indicator;
    private double blinkStart;
    private bool lampsLit;
    private AudioSource? engineSound;
    private AudioSource? tickSound;

    /// <summary>The indicators: the lamps blink at <see cref="BlinkRate"/> while they are on.</summary>
    public IndicatorState Indicator
    {
        get => indicator;
        set
        {
            if (indicator == value) return;
            indicator = value;
            blinkStart = Owner is { } o ? o.Scene.Run.Clock.GameTime : 0;
            lampsLit = false;
        }
    }

    /// <summary>True while the indicator lamps that are on are lit, in their blink.</summary>
    public bool IndicatorLampsLit => lampsLit;

    /// <summary>An indicator button: the side on, or off when it was already on (hazard lights are <see cref="IndicatorState.All"/>).</summary>
    public void ToggleIndicator(IndicatorState side) => Indicator = Indicator == side ? IndicatorState.Off : side;

    /// <summary>Name of the child object that carries the car's own sounds.</summary>
    public const string SoundsObjectName = "car sounds";

    /// <summary>The engine's looping sound (on the car's sounds object).</summary>
    public AudioSource? EngineSound => engineSound;

    /// <summary>The indicators' tick (on the car's sounds object).</summary>
    public AudioSource? IndicatorSound => tickSound;

    /// <summary>
    /// The child object that carries the engine and the indicator tick: a game sorts the sounds into its
    /// volume groups by the tag of their object, which the car's own tag must stay free of.
    /// </summary>
    public SceneObject? SoundsObject => engineSound?.Owner;

    /// <summary>
    /// The car's sounds object under <paramref name="car"/>, made with the engine and the tick if it is
    /// not there yet: a builder tags it while the scene is built, before the car is ever shown.
    /// </summary>
    public static SceneObject SoundsOf(SceneObject car)
    {
        var holder = car.FindChild(SoundsObjectName) ?? car.Scene.CreateObject(SoundsObjectName, car);
        if (FindSound(holder, EngineClip) is null) AddSound(holder, EngineClip, loop: true, volume: 0.5f);
        if (FindSound(holder, IndicatorClip) is null) AddSound(holder, IndicatorClip, loop: false, volume: 0.7f);
        return holder;
    }

    protected override void OnCreate()
    {
        var holder = SoundsOf(Owner);
        engineSound = FindSound(holder, EngineClip);
        tickSound = FindSound(holder, IndicatorClip);
        var body = Body;
        if (body is null) Log.Warning($"CarController on '{Owner.Name}' has no Rigidbody to drive.");
        else if (body.Mass <= 1f)
        {
            // A body left at its default mass gets a car's: the springs and tyres are made for one.
            body.Mass = CarSetup.CarMass;
            body.CenterOfMass = new System.Numerics.Vector3(0, 0.45f, 0);
        }
    }

    protected override void OnShown()
    {
        if (IsPlayer) Run.Get<VehicleSettings>().ActivePlayerCar = this;
    }

    protected override void OnDestroyed()
    {
        var settings = Run.Get<VehicleSettings>();
        if (settings.ActivePlayerCar == this) settings.ActivePlayerCar = null;
    }

    protected override void OnUpdate()
    {
        UpdateLook();
        UpdateEngineSound();
    }

    private void UpdateLook()
    {
        bool lit = false;
        if (indicator != IndicatorState.Off)
        {
            double phase = (Clock.GameTime - blinkStart) * BlinkRate;
            lit = phase - Math.Floor(phase) < 0.5;
        }
        if (lit && !lampsLit) tickSound?.Play();
        lampsLit = lit;

        var look = Owner.GetComponent<CarLook>();
        if (look is null) return;
        look.SteerAngle = steerAngle;
        look.WheelRoll = wheelRoll;
        look.BrakeLamps = EngineRunning && braking;
        look.ReverseLamps = EngineRunning && reversing;
        look.LeftIndicatorLit = lit && (indicator == IndicatorState.Left || indicator == IndicatorState.All);
        look.RightIndicatorLit = lit && (indicator == IndicatorState.Right || indicator == IndicatorState.All);
        float rest = SuspensionTop - SpringRestCompression - WheelRadius;
        look.WheelDrop = new Vector4(Drop(0, rest), Drop(1, rest), Drop(2, rest), Drop(3, rest));
    }

    /// <summary>Suspension compressed by the car's own weight at rest, metres.</summary>
    private float SpringRestCompression => Body is { } b ? b.Mass * 9.81f / 4f / MathF.Max(1f, SpringRate) : 0f;

    // How far the wheel hangs below where it sits at rest, metres (negative when pressed up into the arch).
    private float Drop(int i, float restCentre)
    {
        float centre = wheels[i].Grounded
            ? SuspensionTop - wheels[i].Compression - WheelRadius
            : SuspensionTop - SuspensionTravel - WheelRadius;
        return restCentre - centre;
    }

    private void UpdateEngineSound()
    {
        if (engineSound is null) return;
        if (!EngineRunning || !Owner.ActiveInHierarchy)
        {
            if (engineSound.IsPlaying) engineSound.Stop();
            return;
        }
        if (!engineSound.IsPlaying) engineSound.Play();
        var p = Handling;
        float load = MathF.Abs(Input.Throttle);
        // A few gears: the note climbs with speed within each, and drops back at each change.
        float ratio = SpeedKmh / MathF.Max(1f, p.TopSpeedKmh);
        float gear = ratio * 4f;
        float inGear = gear - MathF.Floor(MathF.Min(gear, 3.999f));
        engineSound.Pitch = 0.7f + 0.35f * MathF.Min(1f, ratio * 1.5f) + 0.45f * inGear * MathF.Min(1f, gear) + 0.1f * load;
    }

    private static AudioSource? FindSound(SceneObject holder, string clip)
    {
        var cs = holder.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is AudioSource a && a.Clip == clip) return a;
        return null;
    }

    private static AudioSource AddSound(SceneObject holder, string clip, bool loop, float volume)
    {
        var a = holder.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = loop;
        a.Volume = volume;
        return a;
    }
}
