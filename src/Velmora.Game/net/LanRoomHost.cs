using LiteNetLib;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What the host of a LAN room does in the lobby: hands out the lanes (best lanes first, in a drawn
/// order) and, once every player is ready, counts down from 10 and starts the race on every device.
/// Whoever is host does it, so a device that took over after the host left carries on.
/// </summary>
public sealed class LanRoomHost : Component
{
    /// <summary>The lanes handed out, best first.</summary>
    public static readonly int[] lanes = [4, 5, 3, 6, 7, 2, 8, 1];

    public static LanRoomHost? Instance
    {
        get => GameEngine.Current?.Single<LanRoomHost>();
        set => GameEngine.Require.SetSingle(value);
    }

    public int readyCount;
    public bool counting;

    /// <summary>The countdown waits for this many players (a headless host's <c>--lan-players</c>); 1 on a player's device.</summary>
    public int requiredPlayers = 1;

    /// <summary>The last count the host showed (10 down to 0).</summary>
    public int count;

    private TimedTask? _countdown;

    private Multiplayer? Session => Multiplayer.Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The first n best lanes shuffled, for a room of n players.</summary>
    public static int[] DrawLanes(int players, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var pool = lanes.Take(Math.Clamp(players, 0, lanes.Length)).ToList();
        var drawn = new int[pool.Count];
        for (int i = 0; i < drawn.Length; i++)
        {
            int at = random.Range(0, pool.Count);
            drawn[i] = pool[at];
            pool.RemoveAt(at);
        }
        return drawn;
    }

    /// <summary>Gives every player of the room a lane: the host's own directly, the others by <see cref="PacketType.YourLane"/>.</summary>
    public void AssignLanes()
    {
        var session = Session;
        if (session == null || counting || session.playType != PlayType.LAN || !session.isHost)
        {
            return;
        }
        var players = session.roomData.roomPlayers;
        if (players.Count == 0)
        {
            return;
        }
        var drawn = DrawLanes(players.Count, Engine.Random);
        var message = new LiteNetLib.Utils.NetDataWriter();
        for (int i = 0; i < drawn.Length && i < players.Count; i++)
        {
            var card = players[i];
            int lane = drawn[i];
            card.lane = lane;
            if (ReferenceEquals(card, session.roomPlayerData))
            {
                session.myLane = lane;
                if (GameManager.Instance is { } gm)
                {
                    gm.myLane = lane;
                }
                session.SendMatchConfig();
            }
            else if (card.peer != null)
            {
                session.SendTo(card.peer, GameMessages.YourLane(message, (byte)lane), DeliveryMethod.ReliableOrdered);
            }
        }
    }

    protected override void Update()
    {
        var session = Session;
        if (session == null || session.playType != PlayType.LAN || !session.isHost || Lobby.Instance == null || session.loadingScene)
        {
            counting = false;
            return;
        }
        var players = session.roomData.roomPlayers;
        readyCount = players.Count(p => p.isReady);
        if (readyCount < players.Count || players.Count < requiredPlayers)
        {
            counting = false;
        }
        else if (!counting && _countdown is not { IsRunning: true })
        {
            AssignLanes();
            counting = true;
            _countdown = Run(Countdown(), realTime: true);
        }
    }

    private IEnumerator<Wait?> Countdown()
    {
        var session = Session!;
        var writer = new LiteNetLib.Utils.NetDataWriter();
        count = 11;
        while (counting)
        {
            count--;
            session.Send(GameMessages.CountDown(writer, true, (byte)count), DeliveryMethod.ReliableOrdered);
            session.ShowCountDown(true, count);
            if (count == 0)
            {
                yield return Wait.Seconds(1f);
                if (counting && count == 0 && session.isHost)
                {
                    Log.Info("LAN: the race starts");
                    counting = false;
                    session.LanLoadPlay();
                }
                break;
            }
            yield return Wait.Seconds(1f);
        }
        if (count != 0 || Lobby.Instance != null)
        {
            session.ShowCountDown(false, count);
        }
        _countdown = null;
    }
}
