/*
 * Tests how an athlete gets a visible body and its looks. AthleteBuilder works in two steps:
 * BuildModel makes or finds the model and its animator, then ApplyLooks colours and sizes the
 * figure from the team's kit, the player's gear and the athlete's stored look. Most tests call the
 * steps by hand on objects kept inactive, so that no component acts in between; the last one lets
 * a real race do it. Each test that enters an engine must leave it again by disposing the scope.
 */
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.race;

public sealed class AthleteBuilderTests
{
    /// <summary>A team (lane 6, blue top, dark bottom) with one athlete, left inactive so nothing but the builder acts on them.</summary>
    private static (GameEngine engine, AthleteTeam team, Athlete athlete, GameEngine.EntryScope entered) Lane6Athlete(Gender gender, string look)
    {
        var engine = new GameEngine(1);
        // The game objects below are made without naming an engine, so one has to be entered
        // first. The scope goes back to the caller, who disposes it at the end of the test.
        var entered = engine.Enter();
        var teamObject = new GameObject("Team");
        teamObject.SetActive(false);
        var team = teamObject.AddComponent<AthleteTeam>();
        team.Lane = 6;
        team.topKitColour = "#1E90FF";
        team.bottomKitColour = "#202020";
        var runner = new GameObject("Runner");
        // The runner is never switched off itself; it is inactive through its parent. It must
        // therefore be attached before the Athlete component is added.
        runner.Transform.SetParent(teamObject.Transform, false);
        var athlete = runner.AddComponent<Athlete>();
        athlete.gender = gender;
        // The text is stored as given: empty means no look, and a test may pass text that cannot
        // be parsed.
        athlete.data.appearanceData.Body_JSON = look;
        return (engine, team, athlete, entered);
    }

    [Fact]
    public void The_body_is_a_model_child_at_its_resting_roll_with_the_animator_that_the_figure_draws()
    {
        var (_, _, athlete, entered) = Lane6Athlete(Gender.Men, "");
        using var leave = entered;
        var (model, animator) = AthleteBuilder.BuildModel(athlete.Transform);

        Assert.Same(model, athlete.Transform.Find("Model"));
        Assert.Equal(AthleteBuilder.ModelRoll, MathUtil.ToEulerDegrees(model.LocalRotation).Z, 3);
        Assert.Same(animator, model.GameObject.GetComponent<Animator>());
        // The figure must draw from the very animator that is returned, or poses set on one would
        // not show on the other.
        Assert.Same(animator, model.GameObject.GetComponent<HumanFigure>()!.Animator);
        Assert.NotNull(animator.RuntimeAnimatorController);

        var again = AthleteBuilder.BuildModel(athlete.Transform); // a second build finds the body, it makes no other
        Assert.Same(model, again.model);
        Assert.Same(animator, again.animator);
        Assert.Single(athlete.Transform.Children);
    }

    [Fact]
    public void The_figure_wears_the_team_kit_and_bib_and_takes_skin_hair_build_and_height_from_the_stored_look()
    {
        var look = new CharacterSetup
        {
            SkinColor = new CharacterSetup.SetupColor(1f, 0.5f, 0f, 1f),
            HairColor = new CharacterSetup.SetupColor(0f, 0f, 1f, 1f),
            Muscles = 100,
            Fat = 30,
            Height = 0.1f,
        };
        var (_, team, athlete, entered) = Lane6Athlete(Gender.Women, SaveJson.Serialize(look));
        using var leave = entered;
        var (model, animator) = AthleteBuilder.BuildModel(athlete.Transform);
        AthleteBuilder.ApplyLooks(model, animator, team, athlete);

        var figure = model.GameObject.GetComponent<HumanFigure>()!;
        Assert.Equal(Color32.FromHex("#1E90FF"), figure.Top);
        Assert.Equal(Color32.FromHex("#202020"), figure.Bottom);
        // The team has no tournament behind it here, so the bib shows lane 6.
        Assert.Equal(6, figure.BibNumber);
        // Stored colours run from 0 to 1 and are scaled to 255; 0.5 gives 127.5, which becomes
        // 128.
        Assert.Equal(new Color32(255, 128, 0, 255), figure.Skin);
        Assert.Equal(new Color32(0, 0, 255, 255), figure.Hair);
        // Muscles and fat add 0.25 and 0.09 to a base of 0.9, and the women's factor of 0.9 brings
        // 1.24 down to 1.116.
        Assert.Equal(0.9f * (0.9f + 0.25f + 0.09f), figure.Build, 4); // a woman's slimmer limbs, then the stored look
        // The stored height is a difference and not a full height: 0.1 gives a body of 1.90.
        Assert.Equal(1.90f, animator.BodyHeight, 4); // a stored look wins over the women's default
    }

    [Theory]
    // tournament heat, registration, lane, the number on the bib
    [InlineData(false, 0, 3, 3)]       // a race outside a tournament: the lane
    [InlineData(false, 123, 8, 8)]     // a registration outside a tournament is not shown
    [InlineData(true, 0, 4, 4)]        // a tournament entry without a registration: the lane
    [InlineData(true, 7, 2, 7)]
    [InlineData(true, 123, 2, 123)]
    [InlineData(true, 1000, 2, 1000)]  // never a bare 0
    [InlineData(true, 2005, 5, 2005)]  // the whole number the player registered with
    public void The_bib_shows_the_registration_in_a_tournament_heat_and_the_lane_otherwise(bool tournament, int registration, int lane, int shown)
    {
        var (_, team, athlete, entered) = Lane6Athlete(Gender.Men, "");
        using var leave = entered;
        team.Lane = lane;
        team.eventRegistrationID = registration;
        // Whether the race belongs to a tournament is read from the team's root, so one is made
        // just to carry that flag. It stays inactive so that it starts no race.
        var rootObject = new GameObject("Race");
        rootObject.SetActive(false);
        team.root = rootObject.AddComponent<ROOT>();
        team.root.isTournament = tournament;
        var (model, animator) = AthleteBuilder.BuildModel(athlete.Transform);
        AthleteBuilder.ApplyLooks(model, animator, team, athlete);

        Assert.Equal(shown, model.GameObject.GetComponent<HumanFigure>()!.BibNumber);
    }

    [Theory]
    [InlineData(Gender.Women, AthleteBuilder.DefaultWomenHeight)]
    [InlineData(Gender.Men, HumanSkeleton.RestHeight)]
    public void Without_a_stored_look_women_stand_1_70_and_men_keep_the_skeletons_height(Gender gender, float height)
    {
        var (_, team, athlete, entered) = Lane6Athlete(gender, "");
        using var leave = entered;
        var (model, animator) = AthleteBuilder.BuildModel(athlete.Transform);
        // The skin is noted between the two steps: with no stored look, ApplyLooks must leave it
        // as BuildModel made it.
        var skin = model.GameObject.GetComponent<HumanFigure>()!.Skin;
        AthleteBuilder.ApplyLooks(model, animator, team, athlete);
        Assert.Equal(height, animator.BodyHeight, 4);
        Assert.Equal(skin, model.GameObject.GetComponent<HumanFigure>()!.Skin);
    }

    /// <summary>A catalogue with a long-sleeved top, tights and a pack of a yellow suit, for the kit tests.</summary>
    private static AllItems KitCatalogue()
    {
        var catalogue = AllItems.CreateStartingCatalogue();
        var longTop = new AthleteGear { ItemName = "LongTop", GearName = "Long Top", gearType = GearType.Top, gender = Gender.Mixed, clothPresets = ["Long Sleeve"] };
        var tights = new AthleteGear { ItemName = "Tights", GearName = "Race Tights", gearType = GearType.Bottom, gender = Gender.Mixed, clothPresets = ["Tights"] };
        var suit = new AthleteGear { ItemName = "Suit", GearName = "Suit", gearType = GearType.FullBody, gender = Gender.Men, Materials = [new ItemMaterial("Yellow", 1f, 1f, 0f)] };
        // The gear goes into the general list and the athlete gear list alike, so a lookup by
        // either finds it.
        catalogue.items.AddRange([longTop, tights, suit]);
        catalogue.AllAthleteGears.AddRange([longTop, tights, suit]);
        // A pack is found by its place in teamGears, and the kit test below asks for itemIndex 1.
        // More packs in the starting catalogue would move this one and break that test.
        catalogue.teamGears.Add(new TeamGearPack { ItemName = "SuitPack", itemType = ItemType.TeamGear, maleGear = [suit], femaleGear = [] });
        return catalogue;
    }

    /// <summary>
    /// Named gear changes the cut but keeps the team's colours. The suit from the pack covers both
    /// halves in its own yellow, with sleeves and long legs. With neither, the kit is short. The
    /// last row has gear and pack, but the team is not the player's, so they are ignored.
    /// </summary>
    [Theory]
    [InlineData(true, "Long Top", "Race Tights", false, true, true, "#1E90FF", "#202020")]
    [InlineData(true, "", "", true, true, true, "#FFFF00", "#FFFF00")]
    [InlineData(true, "", "", false, false, false, "#1E90FF", "#202020")]
    [InlineData(false, "Long Top", "Race Tights", true, false, false, "#1E90FF", "#202020")]
    public void The_players_team_wears_its_kits_named_gear_and_packs_in_the_race(bool isPlayer, string topName, string bottomName, bool pack, bool sleeves, bool longBottoms, string top, string bottom)
    {
        var (_, team, athlete, entered) = Lane6Athlete(Gender.Men, "");
        using var leave = entered;
        // ApplyLooks gets no catalogue as an argument, so the shared instance must be set before
        // it is called.
        AllItems.Instance = KitCatalogue();
        team.isPlayer = isPlayer;
        team.loadout.teamGear.Top.Name = topName;
        team.loadout.teamGear.Bottom.Name = bottomName;
        if (pack)
        {
            team.loadout.teamGear.Inventory.Add(new InventoryItem { itemType = ItemType.TeamGear, itemIndex = 1 });
        }
        var (model, animator) = AthleteBuilder.BuildModel(athlete.Transform);
        AthleteBuilder.ApplyLooks(model, animator, team, athlete);

        var figure = model.GameObject.GetComponent<HumanFigure>()!;
        Assert.Equal(sleeves, figure.Sleeves);
        Assert.Equal(longBottoms, figure.LongBottoms);
        Assert.Equal(Color32.FromHex(top), figure.Top);
        Assert.Equal(Color32.FromHex(bottom), figure.Bottom);
    }

    [Fact]
    public void An_unreadable_look_or_kit_colour_is_logged_or_skipped_and_the_figure_keeps_its_defaults()
    {
        var (engine, team, athlete, entered) = Lane6Athlete(Gender.Men, "{ not json");
        using var leave = entered;
        team.topKitColour = "blue";
        var errors = new List<string>();
        // The listener is attached before the body is built, so an error from either step is
        // caught. Only errors are kept.
        engine.Log.Line += (level, line) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        };
        var (model, animator) = AthleteBuilder.BuildModel(athlete.Transform);
        var figure = model.GameObject.GetComponent<HumanFigure>()!;
        // The defaults are taken from the figure itself before the looks are applied, so the test
        // holds whatever those defaults are.
        var (top, skin) = (figure.Top, figure.Skin);
        AthleteBuilder.ApplyLooks(model, animator, team, athlete);

        Assert.Equal(top, figure.Top);
        // The unreadable top colour must not stop the bottom colour, which is valid, from being
        // applied.
        Assert.Equal(Color32.FromHex("#202020"), figure.Bottom);
        Assert.Equal(skin, figure.Skin);
        Assert.Contains(errors, e => e.StartsWith(Appearance.DeserializeError, StringComparison.Ordinal));
    }

    [Fact]
    public void An_animated_athlete_gets_its_body_when_made_and_its_look_on_its_first_frame()
    {
        // Women are used because their height shows that the looks were applied: a body that was
        // only built would keep the skeleton's height. One tick has to be enough.
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.StraightLane with { Gender = Gender.Women, Athletes = (_, _) => TestAthletes.Even(Gender.Women) });
        race.Tick();
        var athlete = race.Runner(1);
        var a = athlete.animate!;
        Assert.NotNull(a.animator);
        Assert.Same(a.model, athlete.Transform.Find("Model"));
        Assert.Same(a.animator, a.model!.GameObject.GetComponent<HumanFigure>()!.Animator);
        Assert.Equal(AthleteBuilder.DefaultWomenHeight, a.animator!.BodyHeight, 4);
    }
}
