/*
 * Checks the level pages: which buttons the stored unlock index opens, when that index is read,
 * which level a press starts and what a locked level says. Each test builds a MenuVisit, usually
 * with a callback that fills the store before the menu starts, then reaches a page directly or by
 * clicks and checks widgets, stored keys and recorded scene loads. Unlock indices and stored
 * levels count from 0 while button names count from 1, so index 3 opens four buttons and pressing
 * "level 3" stores 2. The lesson and parking pages share the drive keys; the drift page has its
 * own.
 */
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Menus;

public class LevelPageTests
{
    /// <summary>
    /// Finds the page through the public mainmenu field of that name, so theory rows can give it as
    /// a string. It reaches a page that is still hidden, and a name that matches no field throws
    /// here instead of failing an assertion.
    /// </summary>
    private static LevelPage Page(MenuVisit v, string field) => ((SceneObject)typeof(mainmenu).GetField(field)!.GetValue(v.Menu)!).GetComponent<LevelPage>()!;

    // page, unlock key, stored unlock index (null: fresh), buttons expected open
    [Theory]
    [InlineData("level", "UnlockLevel_drive", null, 1)]
    [InlineData("level_sel_parking", "UnlockLevel_drive", null, 1)]
    [InlineData("level_sel_drift", "UnlockLevel_drift", null, 1)]
    [InlineData("level", "UnlockLevel_drive", 3, 4)]
    [InlineData("level_sel_parking", "UnlockLevel_drive", 3, 4)]
    [InlineData("level", "UnlockLevel_drive", 10, 10)]
    [InlineData("level_sel_parking", "UnlockLevel_drive", 10, 10)]
    [InlineData("level_sel_drift", "UnlockLevel_drift", 5, 5)]
    [InlineData("level_sel_drift", "UnlockLevel_drift", 2, 3)]
    [InlineData("level", "UnlockLevel_drive", -1, 1)] // a negative index in an edited store is repaired at start
    public void A_page_opens_the_levels_up_to_the_unlock_index_and_marks_the_newest(string field, string key, int? unlock, int open)
    {
        // A null leaves the key unwritten, so those rows test what the page does on a fresh store.
        using var v = new MenuVisit(before: p => { if (unlock is { } u) p.SetInt(key, u); });
        var page = Page(v, field);
        // The page takes its index when it first shows, so it has to be activated and given a
        // frame before there is anything to check.
        v.Do(() => page.Owner.SetActive(true));
        v.Host.Frame();

        // The drift page uses this field too, whatever the name suggests. Both a missing key and
        // -1 must come out as 0.
        Assert.Equal(Math.Max(0, unlock ?? 0), page.levelsUnlockedCity);
        for (int i = 0; i < page.Buttons.Count; i++)
        {
            var b = page.Buttons[i];
            // Index 3 gives open = 4: buttons 0 to 3 are open and the marker is on button 3. The
            // rows with 10 and 5 expect that same number open, not one more.
            bool isOpen = i < open;
            Assert.True(isOpen == b.Interactable, $"button {i} interactable");
            Assert.True(isOpen != b.Owner.GetChild(LevelPage.LockCoverChild).ActiveSelf, $"button {i} lock cover");
            // Reads as (i == open - 1) == marker shown, so it also fails when an older open level
            // or a locked one carries the marker.
            Assert.True(i == open - 1 == b.Owner.GetChild(LevelPage.OpenMarkerChild).ActiveSelf, $"button {i} marker");
            // Child 0 holds the number label. Its object stays active on locked buttons as well;
            // there the label itself is what gets switched off.
            Assert.True(b.Owner.GetChild(0).ActiveSelf);
        }
    }

    [Fact]
    public void A_page_reads_the_unlock_index_once_per_visit_when_it_first_shows()
    {
        using var v = new MenuVisit();
        var page = Page(v, "level");
        // The menu has already started by now, so finding 2 below proves that the read waits for
        // the page's first showing.
        v.Prefs.SetInt(Keys.UnlockLevel_drive, 2);   // before the page has ever shown
        v.Do(v.Menu.level_function);
        v.Host.Frame();
        v.Do(v.Menu.mainmenu_function);
        // Must have no effect: the page has read its index, and showing it again in the same visit
        // keeps 2, which is three open buttons.
        v.Prefs.SetInt(Keys.UnlockLevel_drive, 9);
        v.Do(v.Menu.level_function);
        v.Host.Frame();
        Assert.Equal(2, page.levelsUnlockedCity);
        Assert.Equal(3, page.Buttons.Count(b => b.Interactable));
    }

    [Fact]
    public void A_level_picked_on_the_parking_page_is_the_level_the_driving_school_starts()
    {
        using var v = new MenuVisit(before: p => p.SetInt(Keys.UnlockLevel_drive, 3));
        // SelectLevel takes the index from 0 and only stores the choice; the mode starts with the
        // separate scene_change below.
        v.Do(() => Page(v, "level_sel_parking").SelectLevel(2));
        v.Do(v.Menu.scene_change);
        v.Host.RunGameSeconds(2.1);
        Assert.Equal([("gameplay", 1)], v.Loads);
        Assert.Equal(2, v.Prefs.GetInt(Keys.CurrentLevel_drive));
        Assert.Equal(0, v.Prefs.GetInt(Keys.CurrentLevel_drift));
    }

    [Theory]
    [InlineData("parking button", "parking page level 3", "carparking", "CurrentLevel_drive")]
    [InlineData("drift button", "drift page level 3", "cardrifting", "CurrentLevel_drift")]
    [InlineData("driving school button", "level page level 3", "gameplay", "CurrentLevel_drive")]
    public void One_press_of_a_level_button_picks_the_level_and_starts_its_mode(string modeButton, string levelButton, string scene, string key)
    {
        using var v = new MenuVisit(before: p => { p.SetInt(Keys.UnlockLevel_drive, 5); p.SetInt(Keys.UnlockLevel_drift, 4); });
        // Brings up the mode panel directly, without the play button's four-second wait and its
        // interstitial. That is why the load below counts one interstitial and not two.
        v.Do(() => { v.Menu.Mainmenu.SetActive(false); v.Menu.mode.SetActive(true); });
        v.Click(modeButton);
        Assert.False(v.Menu.mode.ActiveSelf);
        v.Click(levelButton);
        Assert.Equal(2, v.Prefs.GetInt(key));
        Assert.True(v.Menu.loading.ActiveSelf);
        v.Host.RunGameSeconds(2.1);
        Assert.Equal([(scene, 1)], v.Loads);
    }

    [Theory]
    [InlineData("parking button", "parking page level 1", "carparking", "Starting car park 1…")]
    [InlineData("driving school button", "level page level 1", "gameplay", "Starting lesson 1…")]
    public void A_modes_first_start_shows_its_controls_card_in_the_menu_before_the_scene_and_only_once(string modeButton, string levelButton, string scene, string caption)
    {
        // Without firstStarts the visit would mark each mode's controls as seen and the card would
        // not come up.
        using var v = new MenuVisit(firstStarts: true);
        v.Do(() => { v.Menu.Mainmenu.SetActive(false); v.Menu.mode.SetActive(true); });
        v.Click(modeButton);
        v.Click(levelButton);
        var card = v.Object("first start card");
        Assert.True(card.ActiveSelf);
        Assert.False(v.Menu.loading.ActiveSelf);
        // The card waits for the player: nothing is counting.
        v.Host.RunGameSeconds(10);
        Assert.Empty(v.Loads);
        // Back stays on the page; the next press brings the card again, and Let's drive starts the mode.
        v.Host.Tap(Key.Escape);
        Assert.False(card.ActiveSelf);
        v.Click(levelButton);
        Assert.True(card.ActiveSelf);
        v.Click("first start drive");
        Assert.False(card.ActiveSelf);
        Assert.True(v.Menu.loading.ActiveSelf);
        Assert.Equal(caption, v.Object("loading panel").GetComponent<Kerbside.Game.Effects.WaitOverlay>()!.Caption.Text);
        // The two-second wait runs from the press on the card, not from the level button.
        v.Host.RunGameSeconds(2.1);
        Assert.Equal([(scene, 1)], v.Loads);
        // This is the key MenuVisit sets to skip the card, one for each scene.
        Assert.Equal(1, v.Prefs.GetInt(PlayerSettings.ControlsSeenKey(scene)));
    }

    // page's mode button, locked level pressed, what the page then says
    [Theory]
    [InlineData("driving school button", "level page level 6", "Lesson 6 opens when you finish lesson 5 or car park 5.")]
    [InlineData("parking button", "parking page level 9", "Car park 9 opens when you finish car park 8 or lesson 8.")]
    [InlineData("drift button", "drift page level 3", "Course 3 opens when you finish course 2.")]
    public void A_locked_level_hides_its_number_and_a_press_on_it_says_what_opens_it(string modeButton, string levelButton, string says)
    {
        // Opens lessons and car parks 1 to 4 and only course 1. The levels pressed are further on,
        // so the note must name the level just before the pressed one, not the newest open one.
        using var v = new MenuVisit(before: p => { p.SetInt(Keys.UnlockLevel_drive, 3); p.SetInt(Keys.UnlockLevel_drift, 0); });
        v.Do(() => { v.Menu.Mainmenu.SetActive(false); v.Menu.mode.SetActive(true); });
        v.Click(modeButton);
        var level = v.Object(levelButton);
        // Searched from the button's own parent, so the note belongs to the page being tested.
        var note = level.Parent!.FindChild("levels note")!.GetComponent<Label>()!;
        string before = note.Text;
        Assert.Contains("open", before);
        // Open levels show their number; a locked one only its padlock.
        var first = v.Object(levelButton[..levelButton.LastIndexOf(' ')] + " 1");
        Assert.True(first.GetChild(0).GetComponent<Label>()!.IsActiveAndEnabled);
        Assert.False(level.GetChild(0).GetComponent<Label>()!.IsActiveAndEnabled);

        // MenuVisit.Click insists on an interactable button, which a locked level is not, so the
        // press goes to the centre of the cover's own button.
        v.Host.Click(level.GetChild(LevelPage.LockCoverChild).GetComponent<Button>()!.Center);
        Assert.Equal(says, note.Text);
        Assert.Empty(v.Loads);
        Assert.False(v.Menu.loading.ActiveSelf);
        v.Host.RunGameSeconds(PageNoticeSeconds + 0.1);
        Assert.Equal(before, note.Text);
    }

    private const float PageNoticeSeconds = Kerbside.Game.Scenes.Menu.PageNotice.ShowSeconds;
}
