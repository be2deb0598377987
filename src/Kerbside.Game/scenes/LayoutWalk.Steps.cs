/*
 * Builds the table of scripted walks that Run plays on a headless game, one entry for each walk
 * name. An entry holds the scene to start, an action that fills the preference store before the
 * game starts, and steps giving a state's name, the object that must be showing afterwards and the
 * action that leads there. The steps of a walk share one running game, so each begins where the
 * one before left off, and moving or removing one changes what the later ones meet. The helpers
 * above the table prepare stores and hold the step sequences that several walks share. A step that
 * cannot reach its state throws Stuck, which ends that walk and is reported as a problem.
 */
using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes;

// The walks: a new panel gets a step here, in the state a player meets it.
public static partial class LayoutWalk
{
    // A store that another game holds: this one can never save, and the menu says so.
    private static PreferenceStore HeldByAnother(List<IDisposable> keep)
    {
        // The order of the Add calls matters: Run disposes the list backwards, so the game host
        // goes first, then the second store, the first store, and the folder last, once nothing in
        // it is open.
        var dir = new TempFolder();
        keep.Add(dir);
        var path = Path.Combine(dir.Path, "prefs.json");
        // Kept open for the whole walk through the keep list. Closing it here would release the
        // file, and the second store would no longer be the one that cannot save.
        var first = PreferenceStore.Open(path);
        keep.Add(first);
        var second = PreferenceStore.Open(path);
        keep.Add(second);
        return second;
    }

    /// <summary>
    /// Writes nothing, so the game starts on an empty store and shows its first-run behaviour. Run
    /// calls a store action for every walk, so one is needed even here.
    /// </summary>
    private static void Fresh(PreferenceStore p) { }

    /// <summary>
    /// Returns an action rather than touching a store: the table is built once, while each run
    /// brings its own store. Open(3, 1), for example, writes 3 as the drive unlock and 1 as the
    /// drift unlock, which leaves lesson 7 and course 5 locked for the steps that press them.
    /// </summary>
    private static Action<PreferenceStore> Open(int drive, int drift = 0, int coins = 300, int scheme = 0) => p =>
    {
        p.SetInt(Keys.GamePlayFirstTime, 1);
        p.SetInt(Keys.UserMoney, coins);
        p.SetInt(Keys.UnlockLevel_drive, drive);
        p.SetInt(Keys.UnlockLevel_drift, drift);
        p.SetInt(Keys.MobileControl, scheme);
        // Marks the controls card as seen in all three mode scenes, so that it does not come up in
        // front of the states a walk wants. The first-run walk uses Fresh instead and does meet
        // the card.
        foreach (var mode in new[] { SceneNames.Gameplay, SceneNames.CarParking, SceneNames.CarDrifting })
            p.SetInt(PlayerSettings.ControlsSeenKey(mode), 1);
    };

    /// <summary>
    /// Prepares a store for starting a mode scene directly on a given level, without going through
    /// the menu. Any family other than "drift" means the drive family, and the parking walks pass
    /// "drive" too.
    /// </summary>
    private static Action<PreferenceStore> Level(string family, int level, int scheme = 0, bool replay = false) => p =>
    {
        // Comes first because it writes both unlock values as 0; the chosen family's own value is
        // set after it and has to last.
        Open(0, scheme: scheme)(p);
        var f = family == "drift" ? LevelFamily.Drift : LevelFamily.Drive;
        p.SetInt(f.CurrentLevelKey, level);
        // With replay the unlock lies one past the current level, so the level counts as already
        // passed: level 1 stores an unlock of 2 with replay and 1 without.
        p.SetInt(f.UnlockKey, replay ? level + 1 : level);
    };

    // The states a level goes through, the same in every mode.
    private static (string, string, Action<Visit>)[] LevelScreens(bool fails) =>
    [
        ("pausing", "loading panel", v => { v.Do(() => v.Get<ModeController>().pause()); v.Seconds(1); }),
        ("pausing, with the card", "card slot", v => v.Seconds(2)),
        ("paused", "pause panel", v => v.Seconds(1.6)),
        ("controls card", "controls card", v => v.Click("help button")),
        ("paused, arrows", "pause panel", v => { v.Click("controls card ok"); v.Click("scheme button 1"); }),
        ("paused, tilt", "pause panel", v => v.Click("scheme button 2")),
        ("controls card, tilt", "controls card", v => v.Click("help button")),
        ("driving, tilt", "tilt", v => { v.Click("controls card ok"); v.Click("resume button"); }),
        ("well done", "loading panel", v => { v.Do(() => v.Get<ModeController>().Complete()); v.Seconds(3); }),
        ("complete", "complete panel", v => v.Seconds(1.6)),
        .. fails ? [("failed", "fail panel", (Action<Visit>)(v => { v.Do(() => { v.Get<ModeController>().complete_panel.SetActive(false); Fail(v.Get<ModeController>()); }); v.Seconds(0.2); }))] : Array.Empty<(string, string, Action<Visit>)>(),
        ("restarting", "loading panel", v => { v.Do(() => v.Get<ModeController>().Restart()); v.Seconds(1); }),
    ];

    // The mode panel, as the menu shows it after Play, then one of its level pages.
    private static void ToPage(Visit v, string modeButton)
    {
        // Switches the panels directly instead of pressing Play, which leaves out the waiting
        // panel; the first-run walk goes through that one by clicks.
        v.Do(() => { v.Get<mainmenu>().Mainmenu.SetActive(false); v.Get<mainmenu>().mode.SetActive(true); });
        v.Click(modeButton);
        v.Seconds(0.1);
    }

    // A press on a locked level's cover, which says what opens it.
    private static void PressLocked(Visit v, string level)
    {
        var cover = v[level].GetChild(LevelPage.LockCoverChild).GetComponent<Button>()!;
        // The cover is found as a child of the level button, not by its own name, so Visit.Click
        // and its checks are not used. This test stands in for them and stops the walk if the
        // store has opened the level.
        Visit.Expect(cover.IsActiveAndEnabled, $"{level} is not locked");
        var note = v[level].Parent!.FindChild("levels note")!.GetComponent<Label>()!;
        // Read before the press, since the test is only that the text changes. Pressing a level
        // whose message is already on show would therefore be reported as saying nothing.
        var before = note.Text;
        v.Host.Click(cover.Center);
        Visit.Expect(note.Text != before, $"pressing {level} says nothing");
    }

    /// <summary>Stars and records on most levels of every mode: each row of stars and each total has something to show.</summary>
    private static Action<PreferenceStore> Earned(Action<PreferenceStore> first) => p =>
    {
        // The unlocks are written first, then a record for every level of each mode except the
        // last. The scores cycle through 1, 2, 3 and start again, with 30, 31, 32 and so on beside
        // them: level index 4 gets 2 and 34.
        first(p);
        foreach (var (scene, levels) in LevelRecords.Modes)
            for (int i = 0; i < levels - 1; i++)
                LevelRecords.Submit(p, scene, i, new RunScore(1 + i % 3, 30f + i));
    };

    /// <summary>A fault of every kind with the longest words each can have, at times up to an hour.</summary>
    private static IEnumerable<Fault> LongestFaults()
    {
        var at = Vector2.Zero;
        // 3540 seconds is 59 minutes. Each fault takes the next second, so the eleven of them run
        // from 59:00 to 59:10, each with its own time just under the hour.
        double t = 3540;
        yield return new Fault(t++, FaultKind.Speeding, at, Fault.SpeedingRule(188f, 50f, 59f));
        yield return new Fault(t++, FaultKind.NoIndicator, at, Fault.NoIndicatorRule(false));
        yield return new Fault(t++, FaultKind.WrongIndicator, at, Fault.WrongIndicatorRule(false));
        yield return new Fault(t++, FaultKind.Contact, at, Fault.ContactRule(ContactKind.Furniture, 188f));
        yield return new Fault(t++, FaultKind.Contact, at, Fault.ContactRule(ContactKind.Pedestrian, 188f));
        foreach (var rule in new[] { Fault.WrongSideRule, Fault.PavementRule, Fault.GrassRule, Fault.RedLightRule, Fault.CrossingRule, Fault.OneWayRule })
            yield return new Fault(t++, FaultKind.OneWay, at, rule);
    }

    /// <summary>
    /// Only the school and parking controllers are handled; for any other nothing happens. That is
    /// why the drift walk asks LevelScreens for no failed state: its fail panel would never come up
    /// and the walk would stop there.
    /// </summary>
    private static void Fail(ModeController c)
    {
        if (c is gameplay g) g.level_fails();
        else if (c is carparking p) p.level_fails();
    }

    /// <summary>
    /// The steps are delegates, so building the table runs nothing of the game and it can be walked
    /// again for another language. Entries are set through the indexer, so a second walk under an
    /// existing name would replace the first without an error.
    /// </summary>
    private static readonly Dictionary<string, Walk> All = new()
    {
        ["splash"] = new(SceneNames.Splash, Fresh, ("title", "splash", v => v.Seconds(1))),
        // The banner's and the card's tips, drawn by the window rather than as widgets: each on its one line.
        ["tips"] = new(SceneNames.MainMenu, Open(0), ("every tip", "main panel", _ => { }))
        {
            // Run calls this in each state at each window scale and adds every line it returns to
            // the problems, beside those of the widget check.
            Also = (run, m, scale) => Platform.Ads.TipLook.TooWide(m, run.Ads, Kit.UiKit.CardSlot.X, scale),
        },
        ["showcase"] = new("showcase", Fresh,
            ("driving", "hud", v => v.Seconds(0.5)),
            ("paused", "pause menu", v => { v.Show("pause menu"); v.Seconds(0.1); })),
        ["test track"] = new("testtrack", Fresh, ("driving", "car_canvas", v => v.Seconds(1))),
        ["menu, first run"] = new(SceneNames.MainMenu, Fresh,
            ("main", "main panel", _ => { }),
            ("exit", "exit panel", v => v.Click("exit button")),
            ("waiting", "waiting panel", v => { v.Click("stay button"); v.Click("play button"); v.Seconds(1); }),
            ("waiting, with the card", "waiting panel", v => v.Seconds(2)),
            ("modes", "mode panel", v => v.Seconds(1.2)),
            ("lessons, one open", "level page", v => v.Click("driving school button")),
            ("first start's controls card", "first start card", v => v.Click("level page level 1")),
            ("starting a lesson", "loading panel", v => v.Click("first start drive"))),
        ["menu, levels"] = new(SceneNames.MainMenu, Open(3, 1),
            ("lessons", "level page", v => ToPage(v, "driving school button")),
            ("lessons, a locked one pressed", "level page", v => PressLocked(v, "level page level 7")),
            ("car parks", "parking page", v => { v.Host.Tap(Key.Escape); v.Click("parking button"); }),
            ("courses", "drift page", v => { v.Host.Tap(Key.Escape); v.Click("drift button"); }),
            ("courses, a locked one pressed", "drift page", v => PressLocked(v, "drift page level 5"))),
        ["menu, every level open"] = new(SceneNames.MainMenu, Open(10, 5),
            ("lessons", "level page", v => ToPage(v, "driving school button")),
            ("courses", "drift page", v => { v.Host.Tap(Key.Escape); v.Click("drift button"); })),
        ["menu, stars earned"] = new(SceneNames.MainMenu, Earned(Open(10, 5)),
            ("modes, with their totals", "mode panel", v => v.Do(() => { v.Get<mainmenu>().Mainmenu.SetActive(false); v.Get<mainmenu>().mode.SetActive(true); })),
            ("lessons, with stars", "level page", v => v.Click("driving school button")),
            ("car parks, with stars", "parking page", v => { v.Host.Tap(Key.Escape); v.Click("parking button"); }),
            ("courses, with stars", "drift page", v => { v.Host.Tap(Key.Escape); v.Click("drift button"); })),
        ["menu, notices"] = new(SceneNames.MainMenu, Open(3),
            ("progress not saved", "save notice", _ => { }),
            ("a page not in this build", "page notice", v => v.Click("more games button")),
            ("a store restored", "recovery notice", v =>
            {
                v.Do(() =>
                {
                    // This walk's store was not restored from a damaged file, so the notice is
                    // filled in and shown by hand. The long file and folder names go through
                    // MenuNotices.Fit, which puts the fitting itself to the test.
                    var n = v.Get<MenuNotices>();
                    n.RecoveryLine.Text = MenuNotices.Fit(Texts.Format("menu.notice.afresh", ("file", "prefs.json.damaged-2026-12-23-184411"), ("folder", "/home/player/.local/share/kerbside")));
                    n.RecoveryStrip.Owner.SetActive(true);
                });
                v.Seconds(0.1);
            }),
            ("privacy", "privacy panel", v => v.Click("privacy button")))
        {
            // This sets the walk's own Open property, not the helper of that name. Run takes the
            // store from here instead of one in memory, then still applies Open(3) to it.
            Open = HeldByAnother,
        },
        ["problem"] = new("problem", Fresh, ("problem", "problem screen", v => v.Seconds(0.1))),
        ["menu, settings"] = new(SceneNames.MainMenu, Open(0),
            ("settings, wheel", "settings panel", v => v.Click("settings button")),
            ("settings, arrows", "settings panel", v => v.Click("arrows button")),
            ("settings, tilt", "settings panel", v => v.Click("tilt button")),
            ("controls", "controls panel", v => v.Click("controls settings button")),
            ("waiting for a key", "capture panel", v => v.Click("bind Handbrake 0")),
            ("display and access", "display panel", v => { v.Host.Tap(Key.Escape); v.Host.Tap(Key.Escape); v.Click("display settings button"); })),
        ["menu, garage"] = new(SceneNames.MainMenu, Open(0, coins: 120),
            ("owned car", "owned group", v => { v.Click("garage button"); v.Seconds(1); }),
            ("car for sale", "price group", v => { v.Click("next car"); v.Seconds(1); }),
            ("too few coins", "too few coins panel", v => v.Click("buy button")),
            ("last car", "price group", v => { v.Click("coins ok"); v.Click("next car"); v.Seconds(1); })),
        ["school, opening"] = new(SceneNames.Gameplay, Level("drive", 0),
            ("opening", "skip button", v => v.Seconds(1.5))),
        ["school"] = new(SceneNames.Gameplay, Level("drive", 2),
            [
                ("driving, wheel", "steering_wheel", v => { v.Do(() => v.Get<gameplay>().skip()); v.Seconds(0.5); }),
                ("rules on screen", "excellent panel", v =>
                {
                    var gp = v.Get<gameplay>();
                    // Shows several rule panels at once without driving through their volumes, so
                    // that the check can see whether they overlap.
                    v.Do(() => { gp.leftindicator_panel.SetActive(true); gp.speed_panel.SetActive(true); gp.speed_sign.SetActive(true); gp.excellent_panel.SetActive(true); });
                    v.Seconds(0.1);
                }),
                ("driving, arrows", "arrows", v =>
                {
                    var gp = v.Get<gameplay>();
                    // Puts away what the last step showed before bringing up the penalty cue and
                    // the arrows. The speed sign is not switched off here.
                    v.Do(() => { gp.leftindicator_panel.SetActive(false); gp.speed_panel.SetActive(false); gp.excellent_panel.SetActive(false); gp.level_neglect_panel.SetActive(true); gp.hate_emoji.SetActive(true); gp.Arrowcontrols(); });
                    v.Seconds(0.1);
                }),
                .. LevelScreens(fails: true),
            ]),
        ["school, a report full of faults"] = new(SceneNames.Gameplay, Level("drive", 2),
            ("complete, every kind of fault", "complete panel", v =>
            {
                v.Do(() =>
                {
                    v.Get<gameplay>().skip();
                    var report = v.Host.Scene.Service<LessonReport>();
                    // The faults go in after the opening is skipped and before Complete, so the
                    // report already holds them when the level ends.
                    foreach (var f in LongestFaults()) report.AddFault(f);
                    v.Get<gameplay>().Complete();
                });
                // The same wait that LevelScreens makes in two parts, 3 seconds for the loading
                // panel and 1.6 more for the complete panel.
                v.Seconds(4.6);
            })),
        ["school, the ending"] = new(SceneNames.Gameplay, Level("drive", 0),
            ("ending", "ending cutscene object", v =>
            {
                v.Do(() => v.Get<gameplay>().skip());
                v.Seconds(0.5);
                v.Do(() => { var gp = v.Get<gameplay>(); gp.car_canvas.SetActive(false); gp.ending_cutscene_object.SetActive(true); gp.ending_scene[0].SetActive(true); });
                v.Seconds(1);
                // Looks at the whole hierarchy, so a button hidden through a parent passes too. If
                // it still shows, the walk stops with this message.
                Visit.Expect(!v["pause button"].ActiveInHierarchy, "the HUD shows under the letterbox");
            })),
        ["school, a lesson already passed"] = new(SceneNames.Gameplay, Level("drive", 1, replay: true),
            ("complete, no reward", "complete panel", v => { v.Do(() => { v.Get<gameplay>().skip(); v.Get<gameplay>().Complete(); }); v.Seconds(4.6); })),
        ["parking"] = new(SceneNames.CarParking, Level("drive", 4),
            [
                ("driving, with the car park's hint", "level hint", v => v.Seconds(1)),
                ("a crash", "hate_emoji", v => { v.Show("hate_emoji"); v.Seconds(0.1); }),
                ("at the bay, with its guide", "bay guide text", v =>
                {
                    // Clears the crash cue that the step before left on, as the game carries over
                    // from step to step.
                    v.Show("hate_emoji", false);
                    v.Do(() =>
                    {
                        var c = v.Get<carparking>();
                        var bay = c.levels[c.levels_no].GetComponentInChildren<Parking.BayLines>()!.Owner;
                        // Sets the car 4.5 units behind the bay, facing the way the bay does and
                        // slightly above the ground. For a bay at the origin facing +Z that is (0,
                        // 0.05, -4.5).
                        c.Car.SetPose(bay.Position - bay.Forward * 4.5f + new Vector3(0, 0.05f, 0), bay.Rotation);
                    });
                    v.Seconds(0.5);
                }),
                ("driving, arrows", "arrows", v => { v.Do(() => v.Get<carparking>().Arrowcontrols()); v.Seconds(7); }),
                ("driving, the time up", "time up", v => { v.Do(() => v.Get<TimerSecondss>().timeRemaining = 0); v.Seconds(0.1); }),
                .. LevelScreens(fails: true),
            ]),
        ["parking, failed by the third crash"] = new(SceneNames.CarParking, Level("drive", 1),
            ("failed, what was knocked", "fail panel", v =>
            {
                v.Do(() =>
                {
                    var c = v.Get<carparking>();
                    var witness = c.Car.GetComponent<Parking.ParkingFailWitness>()!;
                    // No car is really hit, so the witness is told of the three knocks directly,
                    // before the failure that shows them.
                    for (int i = 0; i < 3; i++) witness.Knocked(Parking.ParkingFailCause.Thing("parked car"));
                    // OnCollisionStarted fails the level when it finds the counter at 3 and then
                    // adds one, so 4 is what the counter holds after the crash that fails it.
                    c.crash_count = 4;
                    c.level_fails();
                });
                v.Seconds(0.2);
            })),
        ["drift"] = new(SceneNames.CarDrifting, Level("drift", 1),
            [
                ("opening", "skip button", v => v.Seconds(1)),
                ("drifting, at a checkpoint", "checkpoint panel", v =>
                {
                    v.Do(() => v.Get<cardrifting>().skip());
                    v.Seconds(0.5);
                    // Both are shown by hand, as the car neither drifts nor reaches a checkpoint
                    // here; the next step hides them again.
                    v.Show("drift display");
                    v.Show("checkpoint panel");
                    v.Seconds(0.1);
                }),
                ("driving, arrows", "arrows", v => { v.Show("drift display", false); v.Show("checkpoint panel", false); v.Do(() => v.Get<cardrifting>().Arrowcontrols()); v.Seconds(0.1); }),
                .. LevelScreens(fails: false),
            ]),
        ["drift, a course already driven"] = new(SceneNames.CarDrifting, Level("drift", 0, replay: true),
            ("complete, checkpoints only", "complete panel", v =>
            {
                v.Do(() =>
                {
                    v.Get<cardrifting>().skip();
                    // Counts three checkpoints straight into the preferences, since none is driven
                    // through, and does so before Complete so that they are there when the course
                    // ends.
                    for (int i = 0; i < 3; i++) ProgressRules.DriftCheckpoint(v.Run.Prefs);
                    v.Get<cardrifting>().Complete();
                });
                v.Seconds(4.6);
            })),
    };
}
