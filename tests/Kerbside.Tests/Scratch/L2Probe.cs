/*
 * Steers a school level by holding and releasing W, A, S and D through the host's input queue, and
 * writes each key change as a timed script line to a file. Once a frame, `Drive` compares the
 * car's place, heading and speed with a fixed list of points and picks the keys. The outcome is
 * printed rather than asserted.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Xunit.Abstractions;
namespace Kerbside.Tests.Scratch;
public class L2Probe(ITestOutputHelper o)
{
    [Fact]
    public void Probe() => Drive(1, "/tmp/firstmin/l2.txt", 0f);

    [Fact]
    public void Weave() => Drive(1, "/tmp/firstmin/l2weave.txt", 3.6f);

    private void Drive(int level, string file, float weave)
    {
        var prefs = Platform.Prefs.PreferenceStore.InMemory();
        prefs.SetInt(Game.Progress.Keys.CurrentLevel_drive, 1);
        prefs.SetInt(Game.Progress.Keys.UnlockLevel_drive, 1);
        prefs.SetInt(Game.Progress.PlayerSettings.ControlsSeenKey("gameplay"), 1);
        using var h = new Platform.Hosting.HeadlessHost(new Game.KerbsideGame(), prefs);
        h.Start("gameplay");
        var gp = h.Scene.FindOne<gameplay>()!;
        var pts = new Vector2[] { new(2, -140), new(2, 38), new(4, 45), new(10, 49.3f), new(24, 49.2f), new(33, 49) };
        int next = 0;
        var held = new Dictionary<Key, bool> { [Key.W] = false, [Key.S] = false, [Key.A] = false, [Key.D] = false };
        var lines = new List<string>();
        int frame = 0;
        // Only a change of state is queued and logged, so a key held for many frames gives one
        // "hold" line, stamped at 60 frames to the second.
        void Set(Key k, bool d) { if (held[k] == d) return; held[k] = d; lines.Add($"{frame / 60.0:0.000} {(d ? "hold" : "release")} {k}"); var kk = k; h.QueueInput(i => i.SetKey(kk, d)); }
        lines.Add("1.000 press Escape");
        while (frame < 60 * 1) { h.Frame(); frame++; }
        h.QueueInput(i => i.SetKey(Key.Escape, true)); h.QueueInput(i => i.SetKey(Key.Escape, false)); h.Frame(); frame++; h.Frame(); frame++;
        bool done = false;
        for (; frame < 60 * 80 && !done; )
        {
            var p = new Vector2(gp.Car.Position.X, gp.Car.Position.Z);
            if (next < pts.Length && Vector2.Distance(p, pts[next]) < 3f) next++;
            var target = pts[Math.Min(next, pts.Length - 1)];
            // On the long straight the target stays 12 ahead and flips sides about every 2.4 s: a
            // weave of 3.6 gives x = 5.6, then -1.6.
            if (weave > 0 && next == 1) target = new Vector2(2 + weave * MathF.Sign(MathF.Sin(frame / 60f * 1.3f)), p.Y + 12);
            var f = gp.Car.Forward; var fwd = Vector2.Normalize(new Vector2(f.X, f.Z));
            var to = Vector2.Normalize(target - p);
            // Facing +z (0, 1) with the target at +x (1, 0) gives -1, which holds D below.
            float cross = fwd.X * to.Y - fwd.Y * to.X; // >0: target to the left? (x right, z forward)
            float kmh = gp.CarDrive!.SpeedKmh;
            float want = next >= 2 ? 12f : (weave > 0 ? 30f : 38f);
            if (next >= pts.Length - 1 && Vector2.Distance(p, pts[^1]) < 2.5f) want = 0;
            // Between the two thresholds the car coasts: for 38, W is held below 36 and S above
            // 44.
            Set(Key.W, kmh < want - 2);
            Set(Key.S, kmh > want + 6 || (want == 0 && kmh > 0.5f));
            Set(Key.D, cross < -0.04f);
            Set(Key.A, cross > 0.04f);
            h.Frame(); frame++;
            if (gp.ending_cutscene_object.ActiveSelf) { done = true; }
        }
        foreach (var k in held.Keys.ToList()) Set(k, false);
        o.WriteLine($"done {done} at {frame / 60.0:0.0}: {string.Join("; ", h.Scene.Service<LessonReport>().Lines())}");
        File.WriteAllLines(file, lines);
    }
}
