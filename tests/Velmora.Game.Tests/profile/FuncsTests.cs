/*
 * Checks the static helpers of funcs (text, hashing, addresses, distances, shuffling and cloning)
 * and the navigators that step through lists and pages. Most tests call a helper directly and
 * compare with a literal result, while the two shuffle tests judge many random runs by statistics.
 * The address tests pass in the probe address and the host's address list, so the result doesn't
 * depend on the machine's own network list. The nested classes near the end are sample graphs for
 * the Clone tests. The page test needs an engine for its game objects, which the ProfileWorld
 * supplies.
 */
using System.Drawing;
using System.Net;
using System.Numerics;
using System.Runtime.Serialization;

namespace Velmora.Game.Tests.profile;

public sealed class FuncsTests : IDisposable
{
    private readonly ProfileWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("a1b2", 12)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("no digits", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-7 lanes", 7)]
    [InlineData("٣4", 4)] // only the digits 0-9 count
    public void Intify_reads_the_digits_of_a_text(string? text, int expected)
    {
        // The digits are joined across other characters, so "a1b2" gives 12, and a minus sign is
        // dropped like any letter. A number too large for int gives 0; it is neither limited to
        // int.MaxValue nor an exception.
        Assert.Equal(expected, funcs.Intify(text));
    }

    [Theory]
    [InlineData("1,500 coins", ',', "1500 coins")]
    [InlineData(null, ',', "")]
    [InlineData("aaa", 'a', "")]
    public void RemoveCharacter_drops_every_occurrence(string? text, char c, string expected)
    {
        Assert.Equal(expected, funcs.RemoveCharacter(text, c));
    }

    [Fact]
    public void Hash_text_is_upper_case_sha256_of_the_utf8_bytes()
    {
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", funcs.GetHashString("abc"));
        // The ë takes two bytes in UTF-8, so hashing the text in another encoding would show here,
        // which "abc" can't reveal.
        Assert.Equal(funcs.GetHashString("Zoë"), Convert.ToHexString(System.Security.Cryptography.SHA256.HashData("Zoë"u8)));
        Assert.Equal(32, funcs.GetHash("x").Length);
    }

    [Fact]
    public void Url_parameters_are_percent_decoded_and_a_repeated_name_fails()
    {
        // Decoding has to follow the split at "&": done first, "x%26y" would become "x&y" and
        // break into two parameters. The fragment after "#" is not part of the last value.
        var query = funcs.GetUrlParams("velmora://join?roomid=AB%2012&code=x%26y#top");
        Assert.Equal(2, query.Count);
        Assert.Equal("AB 12", query["roomid"]);
        Assert.Equal("x&y", query["code"]);

        Assert.Empty(funcs.GetUrlParams("https://example.invalid/path"));
        Assert.Throws<ArgumentException>(() => funcs.GetUrlParams("x://y?roomid=1&roomid=2"));
    }

    [Fact]
    public void Connection_keys_are_fresh_128_bit_identifiers_in_groups()
    {
        var key = funcs.GenerateConnectionKey();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", key);
        Assert.NotEqual(key, funcs.GenerateConnectionKey());
        Assert.NotEqual(funcs.GetGuid(), funcs.GetGuid());
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 0.3f)]
    [InlineData(-0.25f, 0.5f, 0.25f)]
    [InlineData(-1f, -0.5f, 0.5f)]
    public void ValueDistance_raises_negative_arguments_by_one_first(float a, float b, float expected)
    {
        // A worked row: -0.25 becomes 0.75, and its distance to 0.5 is 0.25. In the last row -1
        // and -0.5 become 0 and 0.5. Five decimals are compared because 0.5f - 0.2f is not exactly
        // 0.3f.
        Assert.Equal(expected, funcs.ValueDistance(a, b), 5);
    }

    [Fact]
    public void Distance_is_computed_in_double_precision()
    {
        Assert.Equal(5f, funcs.Distance(new Vector3(0, 0, 0), new Vector3(3, 4, 0)));
        // Squares of these overflow single precision; the double computation does not.
        Assert.Equal(3e20f, funcs.Distance(new Vector3(0, 0, 0), new Vector3(3e20f, 0, 0)), 1e14f);
    }

    [Theory]
    [InlineData(50, 0, 195, 13)]
    [InlineData(130, 0, 195, 13)]
    [InlineData(131, 255, 137, 0)]
    [InlineData(299, 255, 137, 0)]
    [InlineData(300, 0, 195, 13)]
    [InlineData(301, 227, 0, 23)]
    public void Ping_colour_by_band(float ping, int r, int g, int b)
    {
        Assert.Equal(Color.FromArgb(r, g, b), funcs.GetPingColour(ping));
    }

    [Fact]
    public void Randomise_keeps_every_element_exactly_once_and_does_shuffle()
    {
        // Each order is kept as text because two lists with equal elements would count as
        // different in a set.
        var orders = new HashSet<string>();
        for (var run = 0; run < 20; run++)
        {
            var list = Enumerable.Range(0, 8).ToList();
            funcs.Randomise(list);
            // Sorted, the shuffled list must be 0 to 7 again; a lost or doubled element would show
            // as a gap or a repeat.
            Assert.Equal(Enumerable.Range(0, 8), list.Order());
            orders.Add(string.Join(",", list));
        }

        // Eight elements have 40,320 orders, so 20 fair shuffles hardly ever repeat one; the limit
        // leaves room for a few repeats.
        Assert.True(orders.Count > 15, $"only {orders.Count} different orders in 20 shuffles");
    }

    [Fact]
    public void Randomise_puts_each_element_everywhere_with_similar_odds()
    {
        var firstPlace = new int[4];
        for (var run = 0; run < 4000; run++)
        {
            var list = new List<int> { 0, 1, 2, 3 };
            funcs.Randomise(list);
            firstPlace[list[0]]++;
        }

        // A fair shuffle puts each element first about 1000 times in 4000 runs, with a standard
        // deviation near 27. The margin of 150 is over five deviations, so chance failures are
        // very rare.
        Assert.All(firstPlace, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Navigators_wrap_or_stop_at_the_ends()
    {
        // Anchored, the index stays at 6 or 0 when a step would leave the list; without the anchor
        // the same steps wrap around.
        var anchored = new IntNavigator([0, 1, 2, 3, 4, 5, 6], anchor: true, start: 6);
        anchored.navigate(1);
        Assert.Equal(6, anchored.CurrentIndex);
        anchored.CurrentIndex = 0;
        anchored.navigate(-1);
        Assert.Equal(0, anchored.Current);

        var free = new IntNavigator([0, 1, 2, 3, 4, 5, 6], anchor: false, start: 6);
        free.navigate(1);
        Assert.Equal(0, free.CurrentIndex);
        free.navigate(-1);
        Assert.Equal(6, free.CurrentIndex);

        // No anchor is passed here, and a step back from the first name reaches the last, so
        // wrapping is the default.
        var names = new StringNavigator(["Red", "Blue"]);
        names.navigate(-1);
        Assert.Equal("Blue", names.Current);
        names.navigate(1);
        Assert.Equal("Red", names.Current);

        var colours = new MaterialNavigator([new ItemMaterial("Red", 1, 0, 0), new ItemMaterial("Blue", 0, 0, 1)]);
        colours.navigate(-1);
        Assert.Equal("Blue", colours.Current.name);

        var empty = new StringNavigator([]);
        // With no elements there is nothing to wrap around; the step must leave the index at 0 and
        // not throw.
        empty.navigate(1);
        Assert.Equal(0, empty.CurrentIndex);
    }

    [Fact]
    public void Page_navigator_shows_exactly_one_page()
    {
        var pages = Enumerable.Range(0, 3).Select(i => new Velmora.Engine.GameObject("page" + i, _world.Engine)).ToArray();
        var navigator = new PageNavigator(pages);

        navigator.navigateTo(1);
        Assert.Equal([false, true, false], pages.Select(p => p.ActiveSelf));

        // From page 1 the two steps go to page 2 and then wrap to page 0; each step has to hide
        // the old page as well as show the new one.
        navigator.navigate(1);
        navigator.navigate(1);
        Assert.Equal([true, false, false], pages.Select(p => p.ActiveSelf));
        Assert.Same(pages[0], navigator.Current);

        navigator.navigate(-1);
        Assert.Equal([false, false, true], pages.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Local_address_comes_from_the_route_of_a_datagram_socket()
    {
        // The host list is empty, so the loopback address can't have been picked from it.
        Assert.Equal("127.0.0.1", funcs.IP_Address(IPAddress.Loopback, IPAddress.Parse(funcs.HotspotAddress), () => []));
    }

    [Fact]
    public void Without_a_route_the_hotspot_address_wins_else_the_last_ipv4_address()
    {
        var hotspot = IPAddress.Parse(funcs.HotspotAddress);
        IPAddress[] plain = [IPAddress.Parse("10.0.0.5"), IPAddress.IPv6Loopback, IPAddress.Parse("192.168.1.20"), IPAddress.Parse("fe80::1")];

        Assert.Equal("192.168.1.20", funcs.PickHostAddress(plain, hotspot));
        // The hotspot address stands first in this list and still beats the later IPv4 addresses,
        // so it wins by value and not by position.
        Assert.Equal(funcs.HotspotAddress, funcs.PickHostAddress([hotspot, .. plain], hotspot));
        Assert.Equal("127.0.0.1", funcs.PickHostAddress([IPAddress.IPv6Loopback], hotspot));

        // An IPv6 probe cannot be reached from an IPv4 socket, so the host's own list is used.
        Assert.Equal("10.0.0.5", funcs.IP_Address(IPAddress.IPv6Loopback, hotspot, () => [IPAddress.Parse("10.0.0.5")]));
    }

    [Serializable]
    public class Team
    {
        public string name = "";
        public List<Runner> runners = new();
        public Runner? captain;
        public int[] lanes = [];
        /// <summary>
        /// Private state behind a property: a clone that copied public members field by field would
        /// miss it if it skipped this one.
        /// </summary>
        private int _secret;
        /// <summary>
        /// Starts as an object so that the null expected in the clone shows two things: the value
        /// was not copied, and the initialiser did not run for the copy.
        /// </summary>
        [NonSerialized]
        public object? cache = new();

        public int Secret
        {
            get => _secret;
            set => _secret = value;
        }
    }

    [Serializable]
    public class Runner
    {
        public string name = "";
        public Team? team;
    }

    public class NotMarked
    {
        public int x;
    }

    /// <summary>
    /// Marked itself but holding an unmarked type, so the refusal has to come while the graph is
    /// walked, not from the check of the outer type.
    /// </summary>
    [Serializable]
    public class HoldsUnmarked
    {
        public NotMarked inner = new();
    }

    [Fact]
    public void Clone_copies_the_whole_graph_and_keeps_shared_and_circular_references()
    {
        var team = new Team { name = "Flyers", lanes = [4, 5], Secret = 99 };
        var ann = new Runner { name = "Ann", team = team };
        team.runners.Add(ann);
        team.runners.Add(new Runner { name = "Bob", team = team });
        team.captain = ann;

        var copy = funcs.Clone(team)!;

        Assert.NotSame(team, copy);
        Assert.Equal("Flyers", copy.name);
        Assert.Equal(99, copy.Secret);
        Assert.Null(copy.cache);
        Assert.NotSame(team.runners, copy.runners);
        Assert.Equal(["Ann", "Bob"], copy.runners.Select(r => r.name));
        // Ann is reachable twice, as a runner and as captain, and must be one object in the copy
        // as well; the link back to the team must lead to the copy and not to the source.
        Assert.Same(copy.runners[0], copy.captain);
        Assert.Same(copy, copy.runners[1].team);
        Assert.NotSame(team.lanes, copy.lanes);

        // Changing the copy and looking at the source proves that the runners and the array are
        // not shared.
        copy.runners[0].name = "Changed";
        copy.lanes[0] = 1;
        Assert.Equal("Ann", ann.name);
        Assert.Equal(4, team.lanes[0]);
    }

    [Fact]
    public void Clone_refuses_types_not_marked_serializable()
    {
        var ex = Assert.Throws<ArgumentException>(() => funcs.Clone(new NotMarked()));
        Assert.Equal("source", ex.ParamName);
        // Just the beginning is compared, because .NET appends the parameter name to the message
        // of an ArgumentException.
        Assert.StartsWith("The type must be serializable.", ex.Message, StringComparison.Ordinal);

        Assert.Throws<SerializationException>(() => funcs.Clone(new HoldsUnmarked()));
        Assert.Null(funcs.Clone<Team>(null));
    }
}
