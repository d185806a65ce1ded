namespace Velmora.Game;

/// <summary>
/// What the race screen calls outside the race, handed to it when it is attached and passed on to
/// the parts that use it. Any of them may be missing; the screen then goes without it.
/// </summary>
public sealed class RaceScreenServices
{
    /// <summary>Mutes or unmutes the crowd (the sound manager).</summary>
    public Action<bool>? muteCheering { get; init; }

    /// <summary>Shows a full-screen advertisement.</summary>
    public Action? showInterstitial { get; init; }

    /// <summary>The multiplayer facade's rematch (online play).</summary>
    public Action? rematch { get; init; }

    /// <summary>The multiplayer facade's reload of the race (LAN play).</summary>
    public Action? lanLoadPlay { get; init; }

    /// <summary>The multiplayer facade's quit.</summary>
    public Action? multiplayerQuit { get; init; }

    /// <summary>The multiplayer facade's way back to the lobby.</summary>
    public Action? backToLobby { get; init; }

    /// <summary>Whether this device hosts the LAN or custom room (decides who restarts after a false start).</summary>
    public Func<bool>? isHost { get; init; }

    /// <summary>Asks the tournament to skip the heat.</summary>
    public Action? tournamentSkip { get; init; }

    /// <summary>The advertising banner: made when the screen starts, shown after the finish, removed with the screen.</summary>
    public Action? requestBanner { get; init; }

    public Action? loadBanner { get; init; }

    public Action? destroyBanner { get; init; }

    /// <summary>Pays the player's results (the rewards panel) when the results table shows.</summary>
    public Action<ROOT>? payRewards { get; init; }

    /// <summary>
    /// The services the running game has: the crowd of the sound manager, the advertisements,
    /// the rewards and, when the game has a multiplayer session, its rematch, quit and way back to
    /// the lobby. The manager takes its
    /// place on its first frame, which may come after a race built straight away (a run that opens
    /// on the race), so the crowd is found when it is muted.
    /// </summary>
    public static RaceScreenServices OfRunningGame()
    {
        var session = Multiplayer.Instance;
        return new()
        {
            muteCheering = mute => SoundsManager.Instance?.muteCheering(mute),
            showInterstitial = () => Ads.Instance?.InterstitialAd(),
            requestBanner = () => Ads.Instance?.RequestBanner(),
            loadBanner = () => Ads.Instance?.LoadBanner(),
            destroyBanner = () => Ads.Instance?.DestroyBanner(),
            payRewards = root => Rewards.Attach(root),
            rematch = session == null ? null : session.Rematch,
            lanLoadPlay = session == null ? null : session.LanLoadPlay,
            multiplayerQuit = session == null ? null : session.Quit,
            backToLobby = session == null ? null : session.BackToLobby,
            isHost = session == null ? null : () => session.isHost,
        };
    }
}
