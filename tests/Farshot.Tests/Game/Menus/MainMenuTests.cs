/*
 * Tests the main menu from first launch to leaving it: privacy consent, the exit dialog, Play,
 * Practice, links, the start of the ads and the objects coming in. Most tests open the scene
 * through MenuRun, act by clicking a named object or calling the menu's method directly, then run
 * time forward and read the result. MenuRun records opened addresses and ad start-ups, so nothing
 * outside is needed. The stored "Policy" value decides which menu appears: without it the privacy
 * panel covers the menu.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// Opens the menu as a returning player sees it. "Policy" has to be in the store before the
    /// scene opens, since the menu decides about the panel then.
    /// </summary>
    private static MenuRun Accepted(bool online = false, bool holdAdsStartUp = false) =>
        MenuRun.Open(SceneNames.MainMenu, online, p => p.SetInt("Policy", 1), holdAdsStartUp: holdAdsStartUp);

    [Fact]
    public void First_launch_opens_the_privacy_panel_stores_consent_and_holds_the_ads_and_the_menu_until_accept()
    {
        var run = MenuRun.Open(SceneNames.MainMenu, online: true, holdAdsStartUp: true);

        Assert.True(run.Find("PrivacyPanel").ActiveSelf);
        // ConsentSet is written as soon as the panel opens, while Policy reads 0 until Accept.
        Assert.Equal((1, 0), (run.Prefs.GetInt("ConsentSet"), run.Prefs.GetInt("Policy")));
        Assert.Equal(0, run.Ads.Initialized);
        // The same flag is true while the exit dialog is open; in both cases Play has no effect.
        Assert.True(run.Menu.btnPress);

        run.Menu.btnPlay();
        run.Menu.btnRateUs();
        run.Hold(Key.Escape, 3);
        // Play loads after half a second, so a whole second without a change of scene shows that
        // it was refused.
        run.Run(1f);
        Assert.Equal(SceneNames.MainMenu, run.Engine.Scenes.ActiveName);
        Assert.Empty(run.Opened);
        Assert.Equal(MainMenuEfftecs.DialogAwayY, run.Find("Dialog").Transform.Position.Y, 3);

        run.Click("BtnAccept");

        Assert.Equal(1, run.Prefs.GetInt("Policy"));
        Assert.Equal(1, run.Ads.Initialized);
        // Passes whether the panel was removed or only hidden.
        Assert.False(run.Engine.Find("PrivacyPanel") is { ActiveSelf: true });
        Assert.False(run.Menu.btnPress);
    }

    [Fact]
    public void A_later_visit_starts_the_ads_at_once_and_the_privacy_button_can_accept_again()
    {
        var run = Accepted(online: true, holdAdsStartUp: true);
        Assert.Equal(1, run.Ads.Initialized);
        Assert.Null(run.Engine.Find("PrivacyPanel"));

        run.Menu.BtnPrivacyPolicy();
        Assert.True(run.Find("PrivacyPanel").ActiveSelf);
        run.Menu.BtnPrivacyPolicy();
        run.Menu.BtnAccept();

        // One start-up on opening and one for this Accept; pressing the privacy button twice adds
        // none.
        Assert.Equal(2, run.Ads.Initialized);
        Assert.Equal(1, run.Prefs.GetInt("Policy"));
    }

    [Fact]
    public void The_back_key_brings_the_dialog_and_closes_it_as_stay_play_is_dead_while_it_is_open_no_puts_it_away()
    {
        var run = Accepted();
        run.Hold(Key.Escape, 5);
        // The dialog slides, so its place is read only after time to arrive: 2.1 s on the way in,
        // 1.1 s on the way out.
        run.Run(2.1f);
        Assert.Equal(0f, run.Find("Dialog").Transform.Position.Y, 2);
        Assert.True(run.Menu.btnPress);

        // Escape on the open dialog is its Stay, and the key held on does not bring the dialog back.
        run.Hold(Key.Escape, 20);
        run.Run(1.1f);
        Assert.Equal(MainMenuEfftecs.DialogAwayY, run.Find("Dialog").Transform.Position.Y, 3);
        Assert.False(run.Menu.btnPress);

        // While the dialog is open Play does nothing.
        run.Menu.btnExit();
        run.Run(2.1f);
        run.Menu.btnPlay();
        run.Run(1f);
        Assert.Equal(SceneNames.MainMenu, run.Engine.Scenes.ActiveName);

        run.Click("BtnNo");
        run.Run(1.1f);
        Assert.Equal(MainMenuEfftecs.DialogAwayY, run.Find("Dialog").Transform.Position.Y, 3);
        Assert.False(run.Menu.btnPress);

        run.Click("Play");
        Assert.True(run.WaitForScene(SceneNames.Selection, 60));
    }

    [Fact]
    public void Practice_opens_the_range_where_escape_asks_before_going_back_to_the_menu()
    {
        var run = Accepted();
        run.Run(4f);
        run.Click("Practice");
        Assert.True(run.WaitForScene(RangeScene.Name, 120));
        run.Run(1f);
        var exit = run.Engine.FindObjectOfType<RangeExit>()!;
        var rifle = run.Engine.FindObjectOfType<Gun>()!;
        // Kept so that the same object, and not just some crosshair, can be recognised after the
        // dialog closes.
        var crosshair = rifle.CrosshairImg;
        Assert.NotNull(crosshair);
        var help = run.Engine.FindObjectOfType<HowTo>()!;
        Assert.True(help.Enabled);
        Assert.False(exit.IsOpen);

        // Escape asks, and the crosshair, the scope and the help card (they draw over every canvas) are put away for the
        // dialog; Escape again is Stay, and the range goes on with the aim as the dialog found it.
        rifle.Zooming = true;
        run.Input.Tap(Key.Escape);
        run.Step(2);
        Assert.True(exit.IsOpen);
        Assert.Null(rifle.CrosshairImg);
        Assert.False(rifle.Zooming);
        Assert.False(help.Enabled);
        run.Input.Tap(Key.Escape);
        run.Step(2);
        Assert.False(exit.IsOpen);
        Assert.Same(crosshair, rifle.CrosshairImg);
        Assert.True(rifle.Zooming);
        Assert.True(help.Enabled);
        Assert.Equal(RangeScene.Name, run.Engine.Scenes.ActiveName);

        // Asks a second time, now to leave through the dialog's menu button.
        run.Input.Tap(Key.Escape);
        run.Step(2);
        run.Click("BtnMenu");
        Assert.True(run.WaitForScene(SceneNames.MainMenu, 60));
    }

    [Fact]
    public void Yes_in_the_dialog_quits()
    {
        var run = Accepted();
        // Yes is called without waiting for the dialog to slide in; quitting shows only as a
        // request on the engine.
        run.Menu.btnExit();
        run.Menu.btnYes();
        Assert.True(run.Engine.QuitRequested);
    }

    [Fact]
    public void Play_waits_half_a_second_and_each_press_before_the_load_starts_another_wait()
    {
        var run = Accepted();
        run.Menu.btnPlay();
        run.Step();
        run.Menu.btnPlay();
        // Still inside the half-second wait. The low limit given to WaitForScene below then bounds
        // the wait from the other side.
        run.Run(0.4f);
        Assert.Equal(SceneNames.MainMenu, run.Engine.Scenes.ActiveName);
        Assert.True(run.WaitForScene(SceneNames.Selection, 12));
    }

    [Fact]
    public void Rate_us_opens_the_store_page_through_the_ads_manager_or_else_the_store_web_page()
    {
        var run = Accepted();
        run.Run(4f);
        run.Click("Rateus");
        Assert.Equal(["market://details?id=" + GameSettings.Of(run.Engine).PackageName], run.Opened);

        var desktop = Accepted();
        // The probe says whether anything can open a scheme. Refusing only "market" forces the
        // fall-back to the web address.
        desktop.Engine.Device.SchemeHandlerProbe = scheme => scheme != "market";
        GameSettings.Of(desktop.Engine).StoreWebUrl = "https://store.example.org/farshot";
        desktop.Run(4f);
        desktop.Click("Rateus");
        Assert.Equal(["https://store.example.org/farshot"], desktop.Opened);
        Assert.Null(desktop.Engine.Find("LinkNote"));
    }

    [Theory]
    [InlineData("Rateus", "https://store.example.org/farshot")]
    [InlineData("BtnSiteLink", "https://example.org/farshot/privacy")]
    public void A_link_nothing_can_open_shows_its_address_on_screen_for_a_while(string button, string address)
    {
        // The site link is on the privacy panel, which opens by itself only without a stored
        // consent; Rate us needs the panel out of the way.
        var run = button == "Rateus" ? Accepted() : MenuRun.Open(SceneNames.MainMenu);
        run.Engine.Device.SchemeHandlerProbe = _ => false;
        GameSettings.Of(run.Engine).StoreWebUrl = "https://store.example.org/farshot";
        GameSettings.Of(run.Engine).PrivacyPolicyUrl = "https://example.org/farshot/privacy";
        run.Run(4f);
        run.Click(button);
        Assert.Empty(run.Opened);
        var note = run.Find("LinkNote");
        Assert.True(note.ActiveSelf);
        Assert.Equal(address, note.Transform.Find("Address")!.SceneObject.GetComponent<TextLabel>()!.text);
        // Just past the time the note stays up.
        run.Run(LinkNote.ShowSeconds + 0.1f);
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void An_offline_start_up_waits_for_the_network_and_ads_switched_off_start_nothing()
    {
        var offline = Accepted();
        // The start-up has been asked for, but without a network it has not reached the ads.
        Assert.True(MobAdsNetwork.instance!.initializedCalled);
        Assert.Equal(0, offline.Ads.Initialized);
        offline.Ads.Online = true;
        // No new call is made here: the waiting start-up notices the network by itself within this
        // time.
        offline.Run(5.1f);
        Assert.Equal(1, offline.Ads.Initialized);

        // Online and with consent, so the ads switch is the only thing left that can hold them
        // back.
        var off = MenuRun.Open(SceneNames.MainMenu, online: true, store: p => p.SetInt("Policy", 1), withAds: false);
        off.Run(6f);
        Assert.False(MobAdsNetwork.instance!.initialized);
        Assert.False(MobAdsNetwork.instance.initializedCalled);
    }

    [Fact]
    public void The_site_link_opens_the_privacy_address_of_the_settings()
    {
        var run = MenuRun.Open(SceneNames.MainMenu);
        // Set after the menu was opened, so the address has to be read at the click.
        GameSettings.Of(run.Engine).PrivacyPolicyUrl = "https://example.org/farshot/privacy";
        run.Click("BtnSiteLink");
        Assert.Equal(["https://example.org/farshot/privacy"], run.Opened);
        Assert.True(run.Find("PrivacyPanel").ActiveSelf);
    }

    [Fact]
    public void The_title_and_buttons_come_in_from_off_screen_and_the_menu_sets_the_music_to_full()
    {
        var run = Accepted();
        // Read before any time is run, so the title is still at its waiting place and the hint
        // does not exist yet.
        Assert.Equal(MainMenuScene.TitleWaitY, run.Find("Title").Transform.Position.Y, 2);
        Assert.Null(run.Engine.Find("PlayHint"));
        run.Run(4.5f);
        Assert.NotNull(run.Engine.Find("PlayHint"));
        Assert.Equal(0.8f, run.Find("Title").Transform.Position.Y, 2);
        Assert.Equal(2.5f, run.Find("Play").Transform.Position.X, 2);
        Assert.Equal(-2.5f, run.Find("Rateus").Transform.Position.X, 2);
        Assert.Equal(-2.5f, run.Find("Policy").Transform.Position.X, 2);
        Assert.Equal(1f, run.Find("AudioSource").GetComponent<AudioSource>()!.volume);
    }

    [Fact]
    public void The_built_menu_holds_every_object_it_moves_by_name_and_a_bare_one_names_each_missing_once()
    {
        var run = Accepted();
        Assert.Empty(run.Engine.Log.Errors);

        var host = new HeadlessHost();
        // The component alone, without any of the objects it looks up by name.
        host.Engine.Scenes.Register("Bare", e => e.CreateObject("Menu").AddComponent<MainMenuEfftecs>());
        host.Open("Bare");
        host.Step();
        var errors = host.Engine.Log.Errors.Select(l => l.Text).ToList();
        foreach (var name in new[] { "Title", "Play", "Rateus", "Policy", "Practice", "Dialog" })
            Assert.Single(errors, t => t.Contains($"\"{name}\"", StringComparison.Ordinal));
        // Six names and six errors: nothing else is reported and no name is reported again.
        Assert.Equal(6, errors.Count);
    }
}
