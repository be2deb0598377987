using Kerbside.Game.Menus;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Menus;

/// <summary>
/// What the main panel tells the player about the store: a lasting notice while progress cannot be
/// saved, and once a run the news that a damaged store was restored or reset, naming the kept file.
/// Neither covers a button.
/// </summary>
public class MenuNoticeTests
{
    private static string Text(MenuVisit v, string notice) => v.Object(notice).GetComponentInChildren<Label>()!.Text;

    private static void AssertClearOfButtons(MenuVisit v, string notice)
    {
        var (lo, size) = v.Object(notice).GetComponent<Panel>()!.Rect;
        var buttons = new List<Button>();
        v.Menu.Mainmenu.GetComponentsInChildren(buttons);
        foreach (var b in buttons.Where(b => b.Owner.ActiveInHierarchy && !b.Owner.Name.Equals("close", StringComparison.Ordinal)))
        {
            var (blo, bsize) = b.Rect;
            bool apart = blo.X >= lo.X + size.X || lo.X >= blo.X + bsize.X || blo.Y >= lo.Y + size.Y || lo.Y >= blo.Y + bsize.Y;
            Assert.True(apart, $"the {notice} covers '{b.Owner.Name}'");
        }
        Assert.True(lo.Y + size.Y <= Widget.CanvasHeight - Platform.Ads.AdService.BannerHeight, $"the {notice} runs into the bottom banner");
    }

    [Fact]
    public void A_store_that_cannot_be_saved_shows_a_lasting_notice_until_it_can()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        using var first = PreferenceStore.Open(path);
        using var second = PreferenceStore.Open(path); // another game holds the store: this one never saves
        using var v = new MenuVisit(second);
        var notice = v.Object("save notice");
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal("Progress can't be saved: another Kerbside is running with this save", Text(v, "save notice"));
        AssertClearOfButtons(v, "save notice");
        v.Host.RunGameSeconds(30);
        Assert.True(notice.ActiveInHierarchy); // lasting
        Assert.False(v.Object("recovery notice").ActiveSelf);
    }

    [LinuxFact("file modes as Linux has them")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_read_only_store_is_noticed_and_the_notice_goes_when_saving_works_again()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, """{"int": {"UserMoney": 5, "GamePlayFirstTime": 1}}""");
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        using var store = PreferenceStore.Open(path);
        using var v = new MenuVisit(store);
        v.Do(() => v.Prefs.SetInt("UserMoney", 6));
        v.Host.RunFrames(2); // saved (and refused) at the end of one frame, shown in the next
        Assert.Equal(MenuNotices.Fit($"Progress can't be saved: {path} is read-only"), Text(v, "save notice")); // a long path is shortened in its middle
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        v.Host.RunGameSeconds(3);
        Assert.False(v.Object("save notice").ActiveSelf);
        Assert.Contains("\"UserMoney\": 6", File.ReadAllText(path));
    }

    [Fact]
    public void A_damaged_store_is_told_once_a_run_naming_the_kept_file()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path + ".bak", """{"int": {"UserMoney": 900, "GamePlayFirstTime": 1}}""");
        File.WriteAllText(path, "{ garbage");
        using var store = PreferenceStore.Open(path);
        using var v = new MenuVisit(store);
        var notice = v.Object("recovery notice");
        Assert.True(notice.ActiveInHierarchy);
        var text = Text(v, "recovery notice");
        Assert.StartsWith("Your saved progress was damaged, so it was restored from its backup. The damaged file is kept as prefs.json.damaged-", text);
        Assert.Contains($" in {dir.Path}.", text);
        Assert.Equal("{ garbage", File.ReadAllText(store.SetAsidePath!));
        AssertClearOfButtons(v, "recovery notice");
        Assert.Equal(900, v.Prefs.GetInt("UserMoney"));

        v.Click("close");
        Assert.False(notice.ActiveSelf);
        // Back to the menu later in the same run: told once is enough.
        using (v.Run.Enter()) v.Run.Scenes.Load("mainmenu");
        v.Host.Frame();
        v.Host.Frame();
        Assert.False(v.Object("recovery notice").ActiveSelf);
        Assert.False(v.Object("save notice").ActiveSelf);
    }
}
