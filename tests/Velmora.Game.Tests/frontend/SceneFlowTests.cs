/*
 * Covers what lives above single screens: the scene loader, the adverts tied to scene changes, the
 * keeper of the computer teams, the relay line-up and deep links in GameManager, and the message
 * box. Where a running game is needed, a test builds a fresh FrontEndWorld, swaps outside actions
 * such as videos or room joins for delegates that count or record, and ticks frames until the
 * effect shows. Loads and deep links take several frames, so an assertion made straight after the
 * call sees an unfinished state. Link parsing and masking are static and need no world.
 */
namespace Velmora.Game.Tests.frontend;

public sealed class SceneFlowTests
{
    [Fact]
    public void A_load_fills_the_bar_ignores_a_second_request_and_raises_its_finished_event_once()
    {
        using var w = new FrontEndWorld();
        var log = new List<string>();
        w.Loader.SceneFinishedLoaded_Event += () => log.Add("first " + w.ActiveScene);
        // This one throws between two good subscribers: the third must still run, and the error
        // must end up in the log.
        w.Loader.SceneFinishedLoaded_Event += () => throw new InvalidOperationException("a broken subscriber");
        // Recording loadingScene shows that the flag is already false when the event is raised, so
        // subscribers see a finished load.
        w.Loader.SceneFinishedLoaded_Event += () => log.Add("third " + w.Loader.loadingScene);

        w.Loader.Load("Lobby", false);
        w.Loader.Load(PlayScene.Name, false); // dropped: a load is running
        Assert.True(w.Loader.overlay.VisibleInHierarchy);
        float seen = 0;
        for (int i = 0; i < 120 && w.Loader.loadingScene; i++)
        {
            w.Tick();
            // The highest value is kept, so the check does not depend on what the bar shows once
            // the load has ended.
            seen = Math.Max(seen, w.Loader.prograssBar.FillAmount);
            Assert.NotEqual(PlayScene.Name, w.ActiveScene);
        }
        Assert.Equal(1f, seen);
        Assert.Equal("Lobby", w.ActiveScene);
        Assert.Equal(new[] { "first Lobby", "third False" }, log);
        Assert.Contains(w.LogLines, l => l.Contains("a broken subscriber"));

        w.Tick(6);
        Assert.False(w.Loader.overlay.Visible);
        w.Loader.Load(StartScreenScene.Name, false);
        w.TickUntilLoaded();
        Assert.Equal(new[] { "first Lobby", "third False" }, log); // emptied after it was raised
        // Three calls were made up to here, but the dropped one is not counted.
        Assert.Equal(2, w.Loader.loadCount);
    }

    [Fact]
    public void Third_offline_false_start_forces_a_video_on_the_next_change_and_only_leaving_a_scene_shows_an_interstitial()
    {
        using var w = new FrontEndWorld();
        int videos = 0, interstitials = 0;
        w.Loader.showRewardedVideo = () => videos++;
        w.Loader.showInterstitial = () => interstitials++;

        w.Manager.falseStartCount = 5;
        w.Loader.Load(StartScreenScene.Name, false); // from the start screen: the counter is cleared, no advert
        w.TickUntilLoaded();
        Assert.Equal((0, 0, 0), (w.Manager.falseStartCount, videos, interstitials));

        w.Loader.Load(PlayScene.Name, false);
        w.TickUntilLoaded();
        // Two is below the limit, so this change shows no video; three at the next change does,
        // and the counter goes back to 0.
        w.Manager.falseStartCount = 2;
        w.Loader.Load(PlayScene.Name, false);
        w.TickUntilLoaded();
        Assert.Equal(0, videos);
        w.Manager.falseStartCount = 3;
        w.Loader.Load(StartScreenScene.Name, false);
        w.TickUntilLoaded();
        // The counts run over all four loads, so just one of them showed an interstitial, and it
        // was not the first.
        Assert.Equal((0, 1, 1), (w.Manager.falseStartCount, videos, interstitials));
    }

    [Fact]
    public void The_first_start_makes_the_computer_team_pool_file_and_its_keeper_outlives_scene_changes()
    {
        using var w = new FrontEndWorld();
        var keeper = ArtificialDataManager.Instance;
        Assert.NotNull(keeper);
        var file = w.Temp.File(ArtificialDataManager.FileName.TrimStart('/'));
        Assert.True(File.Exists(file), "the start made no pool file");
        // The file is a wrapper whose jsonData holds the pool as JSON text, so it is decoded in
        // two steps.
        Assert.True(JSON_StringWrapper.TryRead(File.ReadAllBytes(file), out var wrapper, out var error), error);
        var pool = Velmora.Engine.Storage.SaveJson.Deserialize<ArtificialData>(wrapper.jsonData!);
        Assert.Equal(PresetTeamData.LoadAll().Count, pool.artificialTeams.Count);
        Assert.Equal(ArtificialDataManager.contenderVersion, pool.contenderVersion);

        w.Loader.Load(PlayScene.Name, false);
        w.TickUntilLoaded();
        w.Loader.Load(StartScreenScene.Name, false);
        w.TickUntilLoaded();
        // A keeper made anew by each scene would fail here: the instance must be the same one,
        // still alive and without a twin.
        Assert.Same(keeper, ArtificialDataManager.Instance);
        Assert.False(keeper!.GameObject.Destroyed);
        Assert.Single(w.Engine.FindAll<ArtificialDataManager>());
    }

    [Fact]
    public void Game_manager_created_on_a_first_run_stores_the_first_run_settings_and_keeps_one_instance()
    {
        using var w = new FrontEndWorld();
        var s = w.Engine.Storage.Settings;
        Assert.Equal(5, s.GetInt(StoredSettings.Lane));
        Assert.Equal(0.75f, s.GetFloat(StoredSettings.Difficulty));
        Assert.Equal("PLR", s.GetString(StoredSettings.Abbreviation));
        Assert.Equal((1280, 720, true), w.Engine.Input.RequestedResolution);
        Assert.Equal(new AthleteData?[4], w.Manager.loadout.loadout);

        var first = w.Manager;
        // The setting is changed first, so that finding PLR again proves the second manager wrote
        // it.
        s.SetString(StoredSettings.Abbreviation, "");
        new Velmora.Engine.GameObject("second").AddComponent<GameManager>();
        w.Tick();
        Assert.Same(first, GameManager.Instance);
        Assert.Single(w.Engine.FindAll<GameManager>());
        Assert.Equal("PLR", s.GetString(StoredSettings.Abbreviation)); // even a duplicate writes it
    }

    [Fact]
    public void Two_by_two_relay_legs_run_twice_and_a_third_woman_in_a_mixed_relay_replaces_the_first()
    {
        using var w = new FrontEndWorld();
        var gm = w.Manager;
        AthleteData M(string n) => new() { FirstName = n, gender = Gender.Men };
        AthleteData F(string n) => new() { FirstName = n, gender = Gender.Women };

        // Legs count from 1, and in this event 1 pairs with 3 and 2 with 4, so choosing leg 3
        // fills slots 0 and 2 of the array.
        gm.Event = new _Event(Gender.Men, Discipline._2x2x400m);
        gm.ResetLoadOut();
        var a = M("A");
        var b = M("B");
        gm.SelectLeg(3, a);
        gm.SelectLeg(2, b);
        Assert.Equal(new[] { a, b, a, b }, gm.loadout.loadout);
        gm.SelectLeg(1, F("wrong gender"));
        Assert.Equal(new[] { a, b, a, b }, gm.loadout.loadout);

        gm.Event = new _Event(Gender.Mixed, Discipline._4x400m);
        gm.ResetLoadOut();
        var f1 = F("F1");
        var f2 = F("F2");
        var f3 = F("F3");
        var m1 = M("M1");
        gm.SelectLeg(1, f1);
        gm.SelectLeg(2, m1);
        gm.SelectLeg(3, f2);
        // F3 is the third woman, so F1, first both in picks and in legs, is pushed out and slot 0
        // turns null. firstFemaleLeg and lastFemaleLeg move on to F2 and F3, and the gap keeps the
        // line-up incomplete.
        gm.SelectLeg(4, f3);
        Assert.Equal(new[] { null, m1, f2, f3 }, gm.loadout.loadout);
        Assert.Same(f2, gm.firstFemaleLeg);
        Assert.Same(f3, gm.lastFemaleLeg);
        Assert.False(gm.LineUpComplete());
    }

    /// <summary>
    /// Password keys rank code, then passcode, then publiccode, wherever they stand in the query:
    /// the third link lists code after the other two and still yields c. Values are unescaped, so
    /// x%20y becomes x y, and a link without a query is taken whole as the room.
    /// </summary>
    [Theory]
    [InlineData("https://play.example/join?roomid=R1&code=abc", "R1", "abc")]
    [InlineData("https://play.example/join?roomid=R2&publiccode=pub", "R2", "pub")]
    [InlineData("https://play.example/join?publiccode=p&passcode=pc&code=c&roomid=R3", "R3", "c")]
    [InlineData("https://play.example/join?passcode=pc&publiccode=p&roomid=R4", "R4", "pc")]
    [InlineData("http://play.example/join?code=x%20y", "", "x y")]
    [InlineData("velmora://room/ABC123", "velmora://room/ABC123", "")]
    public void Deep_link_gives_the_room_and_the_strongest_password_key(string link, string room, string password)
    {
        Assert.Equal((room, password), GameManager.ParseDeepLink(link));
    }

    /// <summary>
    /// Keys match in any letter case but only as whole names, so PassCode is masked and zipcode is
    /// not. A link with two password keys has both masked, and the rest, fragment included, stays
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData("https://play.example/join?roomid=R1&code=abc", "https://play.example/join?roomid=R1&code=***")]
    [InlineData("https://play.example/join?PassCode=s%20t&roomid=R2#x", "https://play.example/join?PassCode=***&roomid=R2#x")]
    [InlineData("https://play.example/join?roomid=R3&publiccode=p&code=c&zipcode=123", "https://play.example/join?roomid=R3&publiccode=***&code=***&zipcode=123")]
    [InlineData("AB12", "AB12")]
    public void Room_passwords_in_a_link_are_masked_for_the_log(string link, string masked)
    {
        Assert.Equal(masked, GameManager.MaskedLink(link));
    }

    [Fact]
    public void A_refused_deep_link_is_logged_without_its_password()
    {
        using var w = new FrontEndWorld();
        w.Manager.deepLinkJoin = (_, _) => { };
        // The repeated roomid is what gets the link refused. Both copies still appear in the log
        // line; just the code is hidden.
        w.Manager.OnDeepLink("https://play.example/join?roomid=A&roomid=B&code=hunter22");
        w.Tick(6);
        Assert.Contains(w.LogLines, l => l.Contains("Deep link https://play.example/join?roomid=A&roomid=B&code=***", StringComparison.Ordinal));
        Assert.DoesNotContain(w.LogLines, l => l.Contains("hunter22", StringComparison.Ordinal));
    }

    [Fact]
    public void Deep_link_with_a_repeated_key_is_not_acted_on_and_a_good_one_joins_four_frames_later()
    {
        using var w = new FrontEndWorld();
        var joins = new List<(string, string)>();
        w.Manager.deepLinkJoin = (r, p) => joins.Add((r, p));
        w.Manager.OnDeepLink("https://play.example/join?roomid=A&roomid=B");
        w.Tick(6);
        Assert.Empty(joins);

        w.Manager.OnDeepLink("https://play.example/join?roomid=R9&code=42");
        // Three ticks are too early and five are enough, so the join is held back rather than made
        // inside OnDeepLink.
        w.Tick(3);
        Assert.Empty(joins);
        w.Tick(2);
        Assert.Equal(new[] { ("R9", "42") }, joins);

        // A join that throws ends in a notice to the player instead of breaking the frame loop.
        w.Manager.deepLinkJoin = (_, _) => throw new InvalidOperationException("room gone");
        w.Manager.OnDeepLink("https://play.example/join?roomid=R9");
        w.Tick(6);
        Assert.Equal("An error occurred. Please try again", w.Box.Message);
    }

    [Fact]
    public void Message_box_on_screen_replaces_an_open_message_and_answers_run_once()
    {
        using var w = new FrontEndWorld();
        var ran = new List<string>();
        w.Message.ShowMessage("Saved", () => ran.Add("ok"));
        Assert.Equal("Saved", w.Box.Message);
        // Replacing the first message also discards its action: ok does not appear in the list at
        // the end.
        w.Message.ShowMessage("Delete?", () => ran.Add("yes"), () => ran.Add("no"));
        Assert.True(w.Box.IsQuestion);
        Assert.False(w.Box.NoticePanel.Visible);
        w.Tap(w.Box.NoButton);
        Assert.False(w.Box.IsOpen);
        w.Message.Action_2_Function(); // a second answer finds nothing to run
        Assert.Equal(new[] { "no" }, ran);

        // the box sits above the loading overlay, so a notice during a load can be answered
        w.Loader.Load("Lobby", false);
        w.Message.ShowMessage("Unable to connect to server");
        w.Tap(w.Box.OkButton);
        Assert.False(w.Box.IsOpen);
    }
}
