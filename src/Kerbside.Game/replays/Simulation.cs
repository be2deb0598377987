using System.Collections.Concurrent;
using Kerbside.Game.Content;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Replays;

namespace Kerbside.Game.Replays;

/// <summary>
/// What a replay must agree with to be played: the version of the simulation (raise
/// <see cref="Version"/> whenever a change makes the same inputs drive a different run: handling,
/// physics, rules, timings) and the content files the mode's levels and cars are built from. The
/// replay's end (its result and state hash) is checked as well when it is played, which catches a
/// change that was not declared here.
/// </summary>
public static class Simulation
{
    /// <summary>
    /// 2: contacts solved in a repeatable order (the same inputs knock the cones another way than under 1).
    /// 3: each car drives with its own character (mass, engine, brakes, grip, steering), and a contact
    /// broken for a moment is not a new collision (a run's crash count can differ).
    /// </summary>
    public const int Version = 3;

    private static readonly ConcurrentDictionary<(string Root, string Scene), ulong> cache = new();

    /// <summary>The modes whose runs are recorded, with their level families.</summary>
    public static LevelFamily? FamilyOf(string scene) => scene switch
    {
        SceneNames.Gameplay or SceneNames.CarParking => LevelFamily.Drive,
        SceneNames.CarDrifting => LevelFamily.Drift,
        _ => null,
    };

    /// <summary>The content folder a mode builds its levels from.</summary>
    private static string? FolderOf(string scene) => scene switch
    {
        SceneNames.Gameplay => "driving",
        SceneNames.CarParking => "parking",
        SceneNames.CarDrifting => "drift",
        _ => null,
    };

    /// <summary>The fingerprint of the simulation of a scene: this version, the car list and the mode's content files.</summary>
    public static ulong Fingerprint(string scene) => cache.GetOrAdd((ContentFile.Root, scene), static key =>
    {
        var h = new Fnv64();
        h.Add((uint)Version);
        foreach (char c in key.Scene) h.Add((byte)c);
        AddFile(ref h, CarList.FileName);
        if (FolderOf(key.Scene) is { } folder && Directory.Exists(ContentFile.PathOf(folder)))
        {
            var files = Directory.GetFiles(ContentFile.PathOf(folder), "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var name = Path.GetFileName(f);
                foreach (char c in name) h.Add((byte)c);
                AddFile(ref h, folder + "/" + name);
            }
        }
        return h.Value;
    });

    private static void AddFile(ref Fnv64 h, string relative)
    {
        try { h.Add(ContentFile.ReadBytes(relative)); }
        catch (ContentException) { h.Add(0xffu); }
    }

    /// <summary>
    /// Checks that a replay is a run this build can play: a mode scene, a level and car of it, a store
    /// that starts that level, and the same simulation. Returns the reason it cannot, or nothing.
    /// </summary>
    public static string? Refusal(Replay r, int carCount)
    {
        if (FamilyOf(r.Scene) is not { } family) return $"it is not a run of a level (scene '{r.Scene}')";
        if (r.Level > family.LastLevel) return $"{r.Scene} has no level {r.Level}";
        if (r.Car >= carCount) return $"the garage has no car {r.Car}";
        int storedLevel = 0, storedCar = 0;
        foreach (var e in r.Store)
        {
            if (e.Key == family.CurrentLevelKey && !e.IsFloat) storedLevel = e.Int;
            if (e.Key == Keys.CurrentPlayer && !e.IsFloat) storedCar = e.Int;
        }
        if (storedLevel != r.Level || storedCar != r.Car) return "its starting store does not start the level it names";
        if (r.Fingerprint != Fingerprint(r.Scene)) return "it was recorded by a build whose simulation differs";
        return null;
    }
}
