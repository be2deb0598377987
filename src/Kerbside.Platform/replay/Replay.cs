using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Replays;

/// <summary>How a run of a level ended, as its mode judges it: completed or failed, after how long, with how many crashes and what score.</summary>
public readonly record struct RunResult(bool Completed, float Seconds, int Crashes, float Score)
{
    /// <summary>The result in words, as the headless run's result line and the playback's refusals give it.</summary>
    public string Describe() =>
        FormattableString.Invariant($"{(Completed ? "completed" : "failed")} in {Seconds:0.000} s, {Crashes} crashes, score {Score:0}");
}

/// <summary>One value of the preference store as it was when a run started.</summary>
public readonly record struct StoreEntry(string Key, bool IsFloat, int Int, float Float);

/// <summary>
/// A run of a level kept as what went into it, not as what came out: the store and the clock it started
/// from, the device state of every frame and the length of every frame (so real-time waits come out the
/// same), and at every physics step what drove the car. Played on the same simulation, it gives the same
/// run, which the result and the state hash at its end confirm.
/// </summary>
public sealed class Replay
{
    /// <summary>The scene the run was played in, its level and car.</summary>
    public required string Scene { get; init; }
    public required int Level { get; init; }
    public required int Car { get; init; }

    /// <summary>The simulation the run was recorded on (its version and content); another one would play a different run.</summary>
    public required ulong Fingerprint { get; init; }

    public required Clock.State StartClock { get; init; }
    public required IReadOnlyList<StoreEntry> Store { get; init; }

    /// <summary>The device tape (its first record the starting state, then one a frame) and the step tape.</summary>
    public required byte[] Frames { get; init; }
    public required byte[] Steps { get; init; }
    public required int FrameCount { get; init; }
    public required int StepCount { get; init; }

    /// <summary>Real seconds the recorded frames lasted, all together.</summary>
    public required double Seconds { get; init; }

    public required RunResult Result { get; init; }

    /// <summary>The state hash of the scene at the end of the run's last frame.</summary>
    public required ulong EndHash { get; init; }

    /// <summary>The line a headless run prints for it: "replay: scene level hash".</summary>
    public string Line => $"replay: {Scene} {Level} {StateHash.Format(EndHash)}";

    /// <summary>The line printed after it with the run's result: "result: scene level completed in 43.260 s, 0 crashes, score 1200".</summary>
    public static string ResultLine(string scene, int level, RunResult result) => $"result: {scene} {level} {result.Describe()}";
}
