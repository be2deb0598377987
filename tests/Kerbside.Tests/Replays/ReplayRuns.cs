using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Progress;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Replays;

/// <summary>Records runs of the game's real levels headless, and plays replays back.</summary>
internal static class ReplayRuns
{
    /// <summary>Frames a level may take before the recording counts as stuck: a quarter of an hour.</summary>
    public const int FrameLimit = 15 * 60 * 60;

    /// <summary>
    /// A store that opens the level and has seen the mode's controls card, so that a run starts as a
    /// returning player's would.
    /// </summary>
    public static PreferenceStore StoreFor(string scene, int level, PreferenceStore? into = null)
    {
        var prefs = into ?? PreferenceStore.InMemory();
        var family = Simulation.FamilyOf(scene)!;
        prefs.SetInt(family.CurrentLevelKey, level);
        prefs.SetInt(family.UnlockKey, Math.Max(prefs.GetInt(family.UnlockKey), level));
        foreach (var s in new[] { SceneNames.Gameplay, SceneNames.CarParking, SceneNames.CarDrifting })
            prefs.SetInt(PlayerSettings.ControlsSeenKey(s), 1);
        return prefs;
    }

    /// <summary>
    /// A host that has been through the menu for a moment (so the clock does not start at zero when the
    /// level loads), then loads the level; <paramref name="drive"/> runs it until it has been recorded.
    /// </summary>
    public static HeadlessHost LevelHost(string scene, int level, bool autopilot, PreferenceStore? prefs = null)
    {
        var host = new HeadlessHost(new KerbsideGame(), StoreFor(scene, level, prefs));
        host.Run.Get<AutopilotRequest>().Enabled = autopilot;
        host.Start(SceneNames.MainMenu);
        host.RunFrames(37);
        using (host.Run.Enter()) host.Run.Scenes.Load(scene);
        host.Frame();
        return host;
    }

    /// <summary>
    /// Runs the host until the level's run has been recorded, with <paramref name="stepInput"/> setting
    /// the devices at every frame and <paramref name="frameTime"/> giving each frame's length; the
    /// replay, or nothing when the run never ended.
    /// </summary>
    public static Replay? UntilRecorded(HeadlessHost host, int frameLimit = FrameLimit, Action<InputState>? stepInput = null, Func<double>? frameTime = null)
    {
        var before = host.Run.Tape.LastRecorded;
        for (int f = 0; f < frameLimit && ReferenceEquals(host.Run.Tape.LastRecorded, before); f++)
        {
            if (stepInput is not null) host.QueueInput(stepInput);
            if (frameTime is not null) host.FrameTime = frameTime();
            host.Frame();
        }
        return ReferenceEquals(host.Run.Tape.LastRecorded, before) ? null : host.Run.Tape.LastRecorded;
    }

    /// <summary>A copy of a replay with some of its parts replaced.</summary>
    public static Replay Copy(Replay r, byte[]? steps = null, Clock.State? startClock = null, RunResult? result = null, ulong? fingerprint = null,
        IReadOnlyList<StoreEntry>? store = null, string? scene = null, int? level = null) => new()
    {
        Scene = scene ?? r.Scene, Level = level ?? r.Level, Car = r.Car, Fingerprint = fingerprint ?? r.Fingerprint,
        StartClock = startClock ?? r.StartClock, Store = store ?? r.Store,
        Frames = r.Frames, Steps = steps ?? r.Steps, FrameCount = r.FrameCount, StepCount = r.StepCount, Seconds = r.Seconds,
        Result = result ?? r.Result, EndHash = r.EndHash,
    };

    /// <summary>The replay with every external drive input of its step tape passed through <paramref name="change"/> (step index, input).</summary>
    public static Replay WithSteps(Replay r, Func<int, DriveInput, DriveInput> change)
    {
        var reader = new StepTape();
        var writer = new StepTape();
        var w = new TapeWriter();
        var tape = new TapeReader(r.Steps);
        for (int i = 0; i < r.StepCount; i++)
        {
            var (source, input, indicator) = reader.Read(ref tape);
            bool external = source is StepTape.Source.New or StepTape.Source.SameAsBefore;
            writer.Write(w, external ? StepTape.Source.New : source, external ? change(i, input) : input, indicator);
        }
        return Copy(r, steps: w.Written.ToArray());
    }

    /// <summary>The autopilot's run of a level, recorded.</summary>
    public static Replay Autopilot(string scene, int level)
    {
        using var host = LevelHost(scene, level, autopilot: true);
        return UntilRecorded(host) ?? throw new Xunit.Sdk.XunitException($"{scene} {level} did not end within {FrameLimit} frames");
    }

    public static ReplayHost Play(Replay replay)
    {
        var host = new ReplayHost(new KerbsideGame(), replay);
        host.PlayToEnd();
        return host;
    }
}
