using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Tests.Replays;

namespace Kerbside.Tests.Scenes;

/// <summary>
/// The complete and fail cards of every mode hold all their buttons and texts, "Watch replay" among
/// them, inside the card, and sit between the banners at the top and bottom of the screen.
/// </summary>
public class ResultPanelLayoutTests
{
    public static TheoryData<string> Modes => new() { SceneNames.Gameplay, SceneNames.CarParking, SceneNames.CarDrifting };

    private static bool Inside((System.Numerics.Vector2 Min, System.Numerics.Vector2 Size) inner, (System.Numerics.Vector2 Min, System.Numerics.Vector2 Size) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f &&
        inner.Min.X + inner.Size.X <= outer.Min.X + outer.Size.X + 0.5f && inner.Min.Y + inner.Size.Y <= outer.Min.Y + outer.Size.Y + 0.5f;

    [Theory, MemberData(nameof(Modes))]
    public void A_result_card_holds_its_buttons_and_stays_clear_of_the_banners(string scene)
    {
        using var host = ReplayRuns.LevelHost(scene, 0, autopilot: false);
        host.Frame();
        using var _ = host.Run.Enter();
        var panels = host.Scene.AllObjects.Where(o => o.Name is "complete card" or "fail card" or "lesson report card").ToList();
        Assert.Contains(panels, p => p.Name == "complete card");
        foreach (var card in panels)
        {
            // The card's screen fills the room the shown banners leave.
            var room = card.Parent!.GetComponent<Widget>()!.Rect;
            Assert.True(room.Size.Y < Widget.CanvasHeight, $"{scene}: no banner is shown beside the {card.Name}");
            var rect = card.GetComponent<Widget>()!.Rect;
            Assert.True(Inside(rect, room), $"{scene}: the {card.Name} at {rect} runs under a banner (room {room})");
            var parts = card.Children.Select(o => o.GetComponent<Widget>()).OfType<Widget>().ToList();
            if (card.Name != "lesson report card") Assert.Contains(parts, w => w.Owner.Name == "watch replay button");
            foreach (var w in parts)
                Assert.True(Inside(w.Rect, rect), $"{scene}: {w.Owner.Name} at {w.Rect} is not inside the {card.Name} at {rect}");
        }
        // The report beside the school's card is as tall as it.
        if (panels.FirstOrDefault(p => p.Name == "lesson report card") is { } report)
            Assert.Equal(panels.First(p => p.Name == "complete card").GetComponent<Widget>()!.Size.Y, report.GetComponent<Widget>()!.Size.Y);
    }
}
