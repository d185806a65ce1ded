/*
 * Writes each packet record, reads it into a fresh object and compares a text of its fields with
 * the expected one. Cases() holds the write and read delegates, and two theories run them, once on
 * the exact bytes and once with extra bytes behind. The internal builders at the top also supply
 * samples to the fuzz and layout tests, so their values are fixed by expectations there. The
 * remaining tests cover merging a room update into known players, the bytes of the game's own
 * inputs, and the form of a password digest.
 */
using LiteNetLib.Utils;
using Velmora.Game.Tests.model;

namespace Velmora.Game.Tests.net;

/// <summary>Every record of the catalogue reads back what it wrote, byte for byte and field for field.</summary>
public class PacketRoundTripTests
{
    /// <summary>A record written, read into a fresh one, and a text of its fields to compare.</summary>
    public sealed record Case(string Name, Action<NetDataWriter> Write, Func<NetDataReader, string> ReadBack, string Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The flags differ, so swapping them would show, and the passcode field carries the digest,
    /// not the password. The layout test switches this object to Ranked, so each call has to build
    /// a new one.
    /// </summary>
    internal static MatchConfig CustomConfig() => new()
    {
        matchType = MatchType.Custom,
        gender = Gender.Women,
        discipline = Discipline._400m,
        loadout = Fixtures.Loadout(),
        customMatchRequest = new CustomMatchRequest
        {
            createNewRoom = true,
            joinWithLink = false,
            link = "https://velmora.example/join?roomid=7",
            roomID = "R7",
            passcode = CustomMatchRequest.PasscodeDigest("secret"),
        },
    };

    /// <summary>
    /// The ID goes into the name and the picture address as well, so a field taken from the wrong
    /// card is visible. The ë makes byte count and character count differ.
    /// </summary>
    internal static RoomPlayerData Card(int id, int lane, bool exclude = false) => new()
    {
        displayName = "Zoë " + id,
        displayPicture = "https://pics.example/" + id,
        roomConnectionID = id,
        excludeLoadOut = exclude,
        lane = lane,
        loadout = Fixtures.Loadout(),
        teamGear = Fixtures.Kit(),
    };

    /// <summary>
    /// The merge test depends on players 1 and 2 being present in this order.
    /// </summary>
    internal static RoomData Room() => new()
    {
        roomState = RoomState.StartingMatch,
        matchType = MatchType.Ranked,
        discipline = Discipline._200m,
        gender = Gender.Men,
        roomPlayers = [Card(1, 4), Card(2, 5)],
        roomId = "ROOM-1",
        roomLink = "https://velmora.example/join?roomid=ROOM-1",
    };

    /// <summary>
    /// These fractions are exact in binary, so they come back as the same short text, such as 9.5
    /// or 0.125, with no rounding.
    /// </summary>
    internal static TransformUpdate Position() => new()
    {
        Id = 3,
        leg = 2,
        speed = 9.5f,
        stamina = 0.25f,
        lacticAcid = 0.125f,
        pathIndex = 5,
        distanceOnPath = 87.75f,
        activeStaus = TransformUpdate.ActiveStaus.inactive,
    };

    /// <summary>
    /// The zeros in the first and third places must keep their positions in the list. Host and
    /// guest use different addresses and ports, so mixing them up would show.
    /// </summary>
    internal static LanNetworkData Lan() => new()
    {
        hostLanEndPoint = new LanEndpoint { ip = "192.168.1.10", port = 7777 },
        availableIDs = [0, 2, 0, 4, 5, 6, 7, 8],
        lanEndpointsInRoom = [new LanEndpoint { ip = "192.168.1.11", port = 7001 }],
        lanPlayers = [new LanPlayer { lanEndpoint = new LanEndpoint { ip = "192.168.1.11", port = 7001 }, Id = 3 }],
    };

    /// <summary>
    /// A null athlete is rendered like a blank one, so an unfilled place gives the same text
    /// whether it is null or an empty record. Only names, speeds, the top and the item count are
    /// compared.
    /// </summary>
    private static string Loadout(AthleteLoadout l) =>
        $"{l.loadout.Count}:{string.Join(",", l.loadout.Select(a => (a ?? new AthleteData()).FirstName + (a ?? new AthleteData()).attributes.Speed))}:{l.teamGear.Top.Name}:{l.teamGear.Inventory.Count}";

    /// <summary>
    /// An excluded card shows a dash because its line-up is not sent: the source still holds one,
    /// the copy has only defaults, and comparing them would fail.
    /// </summary>
    private static string CardText(RoomPlayerData p) =>
        $"{p.displayName}|{p.displayPicture}|{p.roomConnectionID}|{p.excludeLoadOut}|{p.lane}|{(p.excludeLoadOut ? "-" : Loadout(p.loadout) + "|" + p.teamGear.Shoes.Name)}";

    public static TheoryData<Case> Cases()
    {
        var config = CustomConfig();
        var room = Room();
        var position = Position();
        var lan = Lan();
        // The second entry has no picture, which leaves two commas in a row in the expected text
        // and shows that an empty string keeps its place.
        var board = new LeaderboardResultsPacketContainer
        {
            discipline = Discipline._100m,
            gender = Gender.Women,
            results =
            [
                new LeaderboardResultPacket { profile = new Profile { DisplayName = "Ana", DisplayImage = "a.png", rank = Rank.Class_2 }, referenceID = "ref-1" },
                new LeaderboardResultPacket { profile = new Profile { DisplayName = "Bo", DisplayImage = "", rank = Rank.World_Class }, referenceID = "ref-2" },
            ],
        };
        return new TheoryData<Case>
        {
            new("MatchConfig (custom)", w => config.Serialize(w), r =>
            {
                var c = new MatchConfig();
                c.Deserialize(r);
                // A custom match is the one type that sends this request, so its five fields are
                // compared in this case only.
                var q = c.customMatchRequest;
                return $"{c.matchType}|{c.gender}|{c.discipline}|{q.createNewRoom}|{q.joinWithLink}|{q.link}|{q.roomID}|{q.passcode}|{Loadout(c.loadout)}";
            }, $"Custom|Women|_400m|True|False|https://velmora.example/join?roomid=7|R7|{CustomMatchRequest.PasscodeDigest("secret")}|{Loadout(config.loadout)}"),
            new("MatchConfig (normal)", w => new MatchConfig { matchType = MatchType.Normal, discipline = Discipline._100m, gender = Gender.Men, loadout = Fixtures.Loadout() }.Serialize(w), r =>
            {
                var c = new MatchConfig();
                c.Deserialize(r);
                // The room ID stays empty because a normal match carries no custom request; that
                // gives the two bars in a row in the expected text.
                return $"{c.matchType}|{c.gender}|{c.discipline}|{c.customMatchRequest.roomID}|{Loadout(c.loadout)}";
            }, $"Normal|Men|_100m||{Loadout(Fixtures.Loadout())}"),
            new("RoomPlayerData", w => Card(6, 3).Serialize(w), r =>
            {
                var p = new RoomPlayerData();
                p.Deserialize(r);
                // Both sides go through CardText, the expected one from a second card built with
                // the same arguments.
                return CardText(p);
            }, CardText(Card(6, 3))),
            new("RoomPlayerData (no line-up)", w => Card(6, 3, exclude: true).Serialize(w), r =>
            {
                var p = new RoomPlayerData();
                p.Deserialize(r);
                return CardText(p);
            }, CardText(Card(6, 3, exclude: true))),
            new("RoomData", w => room.Serialize(w), r =>
            {
                var d = new RoomData();
                d.Deserialize(r);
                // The cards are joined in list order, so the text also fails if players are
                // swapped or lost.
                return $"{d.roomState}|{d.matchType}|{d.discipline}|{d.gender}|{d.roomId}|{d.roomLink}|{string.Join(";", d.roomPlayers.Select(CardText))}";
            }, $"StartingMatch|Ranked|_200m|Men|ROOM-1|https://velmora.example/join?roomid=ROOM-1|{CardText(Card(1, 4))};{CardText(Card(2, 5))}"),
            new("TransformUpdate", w => position.Serialize(w), r =>
            {
                var t = new TransformUpdate();
                t.Deserialize(r);
                // Enums are printed by name, so a number that maps to the wrong member fails here
                // even if the byte is intact.
                return $"{t.Id}|{t.leg}|{t.speed}|{t.stamina}|{t.lacticAcid}|{t.pathIndex}|{t.distanceOnPath}|{t.activeStaus}";
            }, "3|2|9.5|0.25|0.125|5|87.75|inactive"),
            new("AnimationUpdate", w => new AnimationUpdate { Id = 4, leg = 3, animationValue = "_Dip" }.Serialize(w), r =>
            {
                var a = new AnimationUpdate();
                a.Deserialize(r);
                return $"{a.Id}|{a.leg}|{a.animationValue}";
            }, "4|3|_Dip"),
            new("ServerMessage", w => new ServerMessage { message = "Server restarts in 5 minutes", is_Yes_OR_No = true }.Serialize(w), r =>
            {
                var m = new ServerMessage();
                m.Deserialize(r);
                return $"{m.message}|{m.is_Yes_OR_No}";
            }, "Server restarts in 5 minutes|True"),
            new("AuthPacket", w => new AuthPacket { authMethod = AuthMethod.GooglePlayGames, token = "4/0Ab-code" }.Serialize(w), r =>
            {
                var a = new AuthPacket();
                a.Deserialize(r);
                // The case never sets a version, so the 1 in the expected text is supplied by
                // AuthPacket itself.
                return $"{a.authMethod}|{a.token}|{a.version}";
            }, "GooglePlayGames|4/0Ab-code|1"),
            new("InputPacket", w => new InputPacket { inputType = InputType.SetPace, intValue = 2f, floatValue = 0.75f, vectorValueX = -1.5f, vectorValueY = 3f }.Serialize(w), r =>
            {
                var i = new InputPacket();
                i.Deserialize(r);
                // The values of this packet all differ, one of them negative, so two swapped
                // fields can't cancel out. intValue takes a fraction-capable 2f and prints as 2.
                return $"{i.inputType}|{i.intValue}|{i.floatValue}|{i.vectorValueX}|{i.vectorValueY}";
            }, "SetPace|2|0.75|-1.5|3"),
            new("Result", w => Fixtures.Result().Serialize(w), r =>
            {
                var res = new Game.Result();
                res.Deserialize(r);
                // Splits are compared by number only, not by content.
                return $"{res.Name}|{res.Mark}|{res.ID}|{res.resultType}|{res.ReactionTime}|{res.Splits.Count}";
            }, $"{Fixtures.Result().Name}|{Fixtures.Result().Mark}|{Fixtures.Result().ID}|{Fixtures.Result().resultType}|{Fixtures.Result().ReactionTime}|{Fixtures.Result().Splits.Count}"),
            new("LeaderboardResultsPacketContainer", w => board.Serialize(w), r =>
            {
                var b = new LeaderboardResultsPacketContainer();
                b.Deserialize(r);
                // Entries are joined by semicolons and their fields by commas, with the rank in
                // its place after the picture.
                return $"{b.discipline}|{b.gender}|{string.Join(";", b.results.Select(e => $"{e.profile.DisplayName},{e.profile.DisplayImage},{e.profile.rank},{e.referenceID}"))}";
            }, "_100m|Women|Ana,a.png,Class_2,ref-1;Bo,,World_Class,ref-2"),
            new("LanNetworkData", w => lan.Serialize(w), r =>
            {
                var n = new LanNetworkData();
                n.Deserialize(r);
                return $"{n.hostLanEndPoint.ip}:{n.hostLanEndPoint.port}|{string.Join(",", n.availableIDs)}|{string.Join(";", n.lanEndpointsInRoom.Select(e => e.ip + ":" + e.port))}|{string.Join(";", n.lanPlayers.Select(p => p.lanEndpoint.ip + ":" + p.lanEndpoint.port + "#" + p.Id))}";
            }, "192.168.1.10:7777|0,2,0,4,5,6,7,8|192.168.1.11:7001|192.168.1.11:7001#3"),
            new("DiscoveryPacket", w => new DiscoveryPacket { ip = "10.0.0.2", port = 9050, GameName = "Track night" }.Serialize(w), r =>
            {
                // The announcement's type byte is taken off by the receiver, since Deserialize
                // starts at the address. Leaving this out would make it part of the first string's
                // length.
                Assert.Equal((byte)DiscoveryCommunication.discovery, r.GetByte());
                var d = new DiscoveryPacket();
                d.Deserialize(r);
                return $"{d.ip}|{d.port}|{d.GameName}";
            }, "10.0.0.2|9050|Track night"),
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_record_reads_back_its_fields_and_every_byte(Case c)
    {
        byte[] bytes = Wire.Bytes(c.Write);
        var reader = Wire.Reader(bytes);
        Assert.Equal(c.Expected, c.ReadBack(reader));
        // Reading to the last byte catches a field that is written but never read, which the text
        // alone could miss.
        Assert.Equal(0, reader.AvailableBytes);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bytes_after_a_record_are_left_unread(Case c)
    {
        // The extra bytes are not zeros, so a reader that runs past its end picks up odd values
        // instead of harmless ones.
        byte[] bytes = Wire.Concat(Wire.Bytes(c.Write), [0xEE, 0xEE, 0xEE]);
        var reader = Wire.Reader(bytes);
        Assert.Equal(c.Expected, c.ReadBack(reader));
        Assert.Equal(3, reader.AvailableBytes);
    }

    [Fact]
    public void Reading_a_room_merges_its_players_into_the_known_ones()
    {
        var known = new RoomData { roomPlayers = [Card(1, 4), Card(9, 2)] };
        // Ready state is not part of a card's bytes, so a merge must keep it from the known
        // player.
        known.roomPlayers[0].isReady = true;
        var update = Room();
        update.roomPlayers[0].displayName = "Renamed";
        // Set before the read so that the reset can be seen: the update clears it, although player
        // 1's picture address is the same in both rooms.
        known.roomPlayers[0].CalledGetImageFunction = true;

        known.Deserialize(Wire.Reader(Wire.Bytes(w => update.Serialize(w))));

        // Player 1 keeps its place, 9 stays although the update doesn't mention it, and the new
        // player 2 goes to the end. Matching is by connection ID, not by position.
        Assert.Equal([1, 9, 2], known.roomPlayers.Select(p => p.roomConnectionID));
        Assert.Equal("Renamed", known.roomPlayers[0].displayName);
        Assert.True(known.roomPlayers[0].isReady);
        Assert.False(known.roomPlayers[0].CalledGetImageFunction);
        Assert.Equal("ROOM-1", known.roomId);
    }

    [Theory]
    [InlineData(InputType.Tap, true, 0f, new byte[] { 6, 0, 1 })]
    [InlineData(InputType.Marks, false, 0f, new byte[] { 6, 1 })]
    [InlineData(InputType.SetPace, false, 0.5f, new byte[] { 6, 3, 0x00, 0x00, 0x00, 0x3F })]
    [InlineData(InputType.Exchange, false, 0f, new byte[] { 6, 6 })]
    public void Inputs_from_the_game_are_the_type_then_the_input_and_its_payload(InputType type, bool right, float pace, byte[] expected)
    {
        // Here no player ID follows the type byte, unlike in relayed inputs. Tap adds a side,
        // SetPace a four-byte float (0.5 ends in 0x3F), and Marks and Exchange add nothing.
        Assert.Equal(expected, Wire.Bytes(w => GameMessages.Input(w, type, right, pace)));
    }

    [Fact]
    public void A_password_digest_is_64_upper_case_hex_digits_of_sha256()
    {
        // SHA-256("abc"), a published test vector.
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", CustomMatchRequest.PasscodeDigest("abc"));
        // An empty password still gives a well-formed digest, so IsDigest can't tell whether one
        // was typed.
        Assert.True(CustomMatchRequest.IsDigest(CustomMatchRequest.PasscodeDigest("")));
        Assert.False(CustomMatchRequest.IsDigest("abc"));
        // The same digest in lower case is refused, so a digest made elsewhere has to be in upper
        // case to pass.
        Assert.False(CustomMatchRequest.IsDigest(CustomMatchRequest.PasscodeDigest("abc").ToLowerInvariant()));
    }
}
