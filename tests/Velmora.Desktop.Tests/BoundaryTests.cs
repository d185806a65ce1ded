using System.Numerics;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The desktop draws, plays sound and reads input with engine types only. What it covers: every
/// type compiled into Velmora.Desktop.dll (the window loop, the renderers of Render/ and Ui/,
/// Input/, Audio/, the options and the frame report, and everything the compiler makes for them)
/// except the bootstrap, <see cref="GameSetup"/>, which registers the game's scenes and starts the
/// game's own flows. Within that, nothing may use a type of Velmora.Game in any signature, base
/// type, attribute, local, caught exception or IL token (see <see cref="TypeUse"/>).
/// </summary>
public sealed class BoundaryTests
{
    private const string Game = "Velmora.Game";

    private static readonly string s_bootstrap = typeof(GameSetup).FullName!;

    [Fact]
    public void Nothing_in_the_desktop_but_its_bootstrap_uses_a_type_of_the_game()
    {
        var uses = TypeUse.Of(typeof(DesktopApp).Assembly.Location, Game);

        // The scan sees the game where it is named, and the rendering code is among what it read.
        Assert.Contains("Velmora.Game.PlayScene", uses[s_bootstrap]);
        Assert.Contains(uses.Keys, t => t.StartsWith("Velmora.Desktop.Render.", StringComparison.Ordinal));
        Assert.Contains(uses.Keys, t => t.StartsWith("Velmora.Desktop.Ui.", StringComparison.Ordinal));
        Assert.Contains(typeof(DesktopApp).FullName!, uses.Keys);

        var offenders = uses.Where(u => u.Key != s_bootstrap && u.Value.Count > 0)
            .Select(u => u.Key + " uses " + string.Join(", ", u.Value))
            .ToList();
        Assert.True(offenders.Count == 0, "desktop code outside the bootstrap uses the game:\n" + string.Join("\n", offenders));
    }

    [Theory]
    [InlineData(typeof(GameInAFieldSignature), "Velmora.Game.Discipline")]
    [InlineData(typeof(GameInALambda), "Velmora.Game.Positions")]
    [InlineData(typeof(GameInATypeToken), "Velmora.Game.ROOT")]
    [InlineData(typeof(GameAsABaseType), "Velmora.Game.ItemMaterial")]
    [InlineData(typeof(GameInAGenericCall), "Velmora.Game.PlayerUI")]
    public void The_scan_finds_the_game_however_a_type_names_it(Type fixture, string gameType)
    {
        var uses = TypeUse.Of(typeof(BoundaryTests).Assembly.Location, Game);
        Assert.Equal([gameType], uses[fixture.FullName!]);
        Assert.Empty(uses[typeof(BoundaryTests).FullName!]);
    }
}

// One way each of naming the game, for the scan's own check (top-level: nested types count for their outer type).

internal sealed class GameInAFieldSignature
{
    public Dictionary<string, Velmora.Game.Discipline[]>? byName { get; set; }
}

internal static class GameInALambda
{
    public static Func<Vector3> Where() => () => Velmora.Game.Positions.LongJumpPosition;
}

internal static class GameInATypeToken
{
    public static string Name() => typeof(Velmora.Game.ROOT).Name;
}

internal sealed class GameAsABaseType : Velmora.Game.ItemMaterial
{
}

internal static class GameInAGenericCall
{
    public static object? Screen(Velmora.Engine.GameEngine engine) => engine.Single<Velmora.Game.PlayerUI>();
}
