/*
 * Starts the whole game headless in the parking scene, pauses it, gives the pause panel 4.7 s of
 * game time to come up, and writes each active button's name and rounded centre to a text file,
 * one per line.
 */
using Kerbside.Platform.UI;
using Kerbside.Game.Levels;
namespace Kerbside.Tests.UI;
public class DumpTmp
{
    [Fact]
    public void Dump()
    {
        var prefs = Kerbside.Platform.Prefs.PreferenceStore.InMemory();
        using var host = new Kerbside.Platform.Hosting.HeadlessHost(new Kerbside.Game.KerbsideGame(), prefs);
        host.Start("carparking");
        host.RunFrames(3);
        using (host.Run.Enter()) host.Scene.FindOne<ModeController>()!.pause();
        host.RunGameSeconds(4.7);
        var lines = new List<string>();
        using (host.Run.Enter())
            foreach (var o in host.Scene.AllObjects)
                if (o.ActiveInHierarchy && o.GetComponent<Button>() is { } b) { var c = b.Center; lines.Add($"{o.Name}|{c.X:0} {c.Y:0}"); }
        File.WriteAllLines("/tmp/scr/park-centres.txt", lines);
    }
}
