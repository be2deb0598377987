using System.Globalization;
using Kerbside.Game.Lang;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The stars earned, where the menu shows them: a row under each open level's number, and each mode's
// total on its card. Both are read from the level records whenever their screen comes up.
public static partial class MainMenuScene
{
    /// <summary>Side of a star under a level's number, and the gap between two, canvas units.</summary>
    public const float LevelStarSide = 20f, LevelStarGap = 6f;

    private sealed partial class Builder
    {
        /// <summary>Three stars along the bottom of a level button, in the row kept for them.</summary>
        private void LevelStarsRow(Button b, string scene, int level)
        {
            var row = b.Owner.AddComponent<LevelStars>();
            row.Mode = scene;
            row.Level = level;
            float y = -(LevelStarRowHeight - LevelStarSide) / 2 - 2;
            for (int i = 0; i < LevelRecords.MaxStars; i++)
            {
                float x = (i - 1) * (LevelStarSide + LevelStarGap);
                row.Stars[i] = L.Icon(s, $"star {i}", b.Owner, IconKind.Star, LevelStarSide, new(0.5f, 1), new(x, y), LevelStars.Unearned);
            }
        }

        /// <summary>A mode's stars so far out of all there are, on its card between its name and its line: "17 / 30 ★".</summary>
        private void ModeStarsTotal(Button card, string scene, int levels)
        {
            // Gold on a dark pill, so that it reads on every card's colour.
            var pill = L.CardAt(s, "stars pill", card.Owner, new(0.5f, 0), new(0, ModeStarsTop), new(150, 30), L.Night.WithAlpha(0.45f));
            pill.Roundness = 1f;
            pill.Elevation = 0;
            var label = L.Text(s, "stars total", pill.Owner, "", 22, new(136, 28), new(0, 0), L.Gold);
            label.Weight = FontWeight.Bold;
            var total = label.Owner.AddComponent<ModeStars>();
            total.Mode = scene;
            total.Levels = levels;
        }
    }

    /// <summary>Top of a mode card's star total, canvas units from the card's top: under the card's name, above its line.</summary>
    public const float ModeStarsTop = 177f;
}

/// <summary>The best stars of one level under its number: gold for each earned, faint for the rest; none while the level is locked.</summary>
public sealed class LevelStars : Component
{
    public static readonly Rgba Unearned = L.Night.WithAlpha(0.3f);

    /// <summary>The scene whose records these are ("gameplay", "carparking", "cardrifting").</summary>
    public string Mode { get; set; } = "";
    public int Level { get; set; }
    public Icon[] Stars { get; } = new Icon[LevelRecords.MaxStars];

    /// <summary>The stars shown lit, as read when the page came up.</summary>
    public int Earned { get; private set; }

    protected override void OnShown()
    {
        Earned = LevelRecords.Read(Run.Prefs, Mode, Level).Stars;
        for (int i = 0; i < Stars.Length; i++) Stars[i].Color = i < Earned ? L.Gold : Unearned;
    }

    // The lock cover hides the whole button; the stars go with the number.
    protected override void OnLateUpdate()
    {
        bool open = !Owner.GetChild(LevelPage.LockCoverChild).ActiveSelf;
        foreach (var star in Stars)
            if (star.Enabled != open) star.Enabled = open;
    }
}

/// <summary>A mode's total of best stars out of all its levels can earn, on its card.</summary>
public sealed class ModeStars : Component
{
    /// <summary>The scene whose records these are ("gameplay", "carparking", "cardrifting").</summary>
    public string Mode { get; set; } = "";
    public int Levels { get; set; }

    protected override void OnShown()
    {
        var (stars, of) = LevelRecords.Total(Run.Prefs, Mode, Levels);
        GetComponent<Label>()!.Text = Text(stars, of);
    }

    /// <summary>"17 / 30 ★".</summary>
    public static string Text(int stars, int of) => $"{Texts.Number(stars)} / {Texts.Number(of)} ★";
}
