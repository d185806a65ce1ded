/*
 * Checks which kit colours a lane entry gives its team. Each test enters a fresh engine, makes a
 * bare AthleteTeam and passes it with a hand-made entry to PlayScene.TakeLaneEntry, then reads the
 * team's two colour strings; no race is built or ticked.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.scenes;

/// <summary>The player's team wears the kit it chose, in an offline race as in the menus.</summary>
public sealed class PlayerKitTests
{
    [Theory]
    [InlineData(true, 3, 7)]
    [InlineData(false, 3, 7)]
    public void A_lanes_team_takes_the_colours_of_the_players_chosen_kit(bool isPlayer, int top, int bottom)
    {
        var engine = new GameEngine(5);
        using var entered = engine.Enter();
        var palette = AthleteLooks.Current.Catalogue.generalMaterials;
        var entry = new RaceSetup.LaneEntry { Lane = 4, isPlayer = isPlayer, isBot = !isPlayer };
        // The loadout names a colour by its palette material, while the team holds a hex string,
        // so the assertions turn the same material into hex before comparing.
        entry.loadout.teamGear.Top.Colour = palette[top].name;
        entry.loadout.teamGear.Bottom.Colour = palette[bottom].name;
        var team = new GameObject("team").AddComponent<AthleteTeam>();

        // Each expected colour is read only after this call, from the palette or from the entry.
        PlayScene.TakeLaneEntry(team, null!, entry);

        if (isPlayer)
        {
            Assert.Equal(KitColours.Hex(palette[top]), team.topKitColour);
            Assert.Equal(KitColours.Hex(palette[bottom]), team.bottomKitColour);
        }
        else
        {
            // Computer teams put on their kit themselves once their bot has drawn it.
            Assert.Equal(entry.topKitColour, team.topKitColour);
            Assert.Equal(entry.bottomKitColour, team.bottomKitColour);
        }
    }

    [Fact]
    public void A_player_without_a_chosen_kit_keeps_the_default_colours()
    {
        var engine = new GameEngine(5);
        using var entered = engine.Enter();
        // The loadout stays as constructed, so no colour has been chosen and the team must end
        // with the defaults.
        var entry = new RaceSetup.LaneEntry { Lane = 4, isPlayer = true, isBot = false };
        var team = new GameObject("team").AddComponent<AthleteTeam>();

        PlayScene.TakeLaneEntry(team, null!, entry);

        Assert.Equal("#C83232", team.topKitColour);
        Assert.Equal("#1E1E1E", team.bottomKitColour);
    }
}
