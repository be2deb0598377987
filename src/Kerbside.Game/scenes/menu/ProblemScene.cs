using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

/// <summary>
/// The plain screen shown in place of a scene that cannot be built (a damaged content file): what is
/// wrong, in the file's own words with its line, what to do about it, and a Quit button. Nothing else
/// of the game is drawn, so nothing can fail on it.
/// </summary>
public static class ProblemScene
{
    public const string Name = "problem";

    public static void Build(Scene scene)
    {
        var run = scene.Run;
        var why = run.Scenes.LastBuildFailure ?? Texts.Get("problem.unknown");
        var screen = L.Screen(scene, "problem screen", scene.CreateObject("problem"), L.Night, blocksPointer: true).Owner;
        var card = L.CardAt(scene, "problem card", screen, new(0.5f, 0.5f), Vector2.Zero, new(1000, 520), L.Card).Owner;
        L.Icon(scene, "icon", card, IconKind.Warning, 64, new(0.5f, 0), new(0, 30), L.Accent);
        L.Text(scene, "heading", card, Texts.Get("problem.heading"), L.HeadingSize, new(920, 56), new(0, -122), L.Gold);
        var message = L.Text(scene, "message", card, why, L.BodySize - 4, new(920, 150), new(0, -20));
        message.Weight = FontWeight.Regular;
        L.Text(scene, "advice", card, Texts.Get("problem.advice"),
            22, new(920, 70), new(0, 90), L.Paper with { A = 0.8f });
        var quit = L.Button(scene, "quit button", card, Texts.Get("problem.quit"), IconKind.Exit, new(260, L.ButtonHeight), L.Danger, run.App.Quit);
        quit.Anchor = quit.Pivot = new(0.5f, 1);
        quit.Offset = new(0, -28);
    }
}
