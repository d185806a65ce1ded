/*
 * Exercises NrbfGraphReader, which rebuilds a whole object graph from an NRBF stream into plain
 * classes by matching field names. The streams are put together record by record with
 * NrbfTestWriter, and the records refer to one another by numeric object id. One sample graph
 * serves both the successful read and the truncation test, while smaller streams cover an
 * oversized array and a member of the wrong type. A refused stream must give false, a null root
 * and an error text.
 */
using Velmora.Engine.Storage;
using Velmora.TestSupport;
using static Velmora.TestSupport.NrbfTestWriter;

namespace Velmora.Engine.Tests.Storage;

public class NrbfGraphReaderTests
{
    /// <summary>
    /// Used for the library record and again inside the generic list names, where the element type
    /// carries its assembly name.
    /// </summary>
    private const string Lib = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// The gap between the values shows that the stored number 4 is taken as a value and not as a
    /// position in the enum.
    /// </summary>
    public enum Kind
    {
        None = 0,
        Sprint = 4,
    }

    public struct Score
    {
        public Kind kind;
        public float result;
    }

    public class Person
    {
        public int ID;
        public string FirstName = "";
    }

    /// <summary>
    /// Several fields start with values other than the type's own default, so a test can tell a
    /// field that was left alone from one that was set to zero or null.
    /// </summary>
    public class Root
    {
        public int coins = 10000;
        public int diamonds = 20;
        public bool flag;
        public string label = "default";
        public List<Person> people = [];
        public List<Score>? scores;
        public Person? best;
        public int[] numbers = [];
    }

    /// <summary>
    /// Root (1) points ahead to the lists (3, 4), a person (7) and the numbers (9), which are
    /// defined later. Each list is stored as its backing array of four slots plus _size 2, so two
    /// nulls pad the end. ClassWithId borrows the member layout of an earlier object: 8 from 7, 12
    /// from 10 and 13 from 11. Change an id and each reference to it must change too.
    /// </summary>
    private static byte[] SampleGraph() =>
        new NrbfTestWriter(1)
            .Library(2, Lib)
            .Class(1, "Root", 2,
                M.Int("coins", 5000),
                M.Bool("flag", true),
                M.Str("label", 20, "old"),
                M.SysRef("people", "System.Collections.Generic.List`1[[Person, " + Lib + "]]", 3),
                M.SysRef("scores", "System.Collections.Generic.List`1[[Score, " + Lib + "]]", 4),
                M.Ref("best", "Person", 2, 7),
                M.ArrayRef("numbers", "System.Int32[]", 2, 9),
                M.Int("memberOfAnOlderRelease", 1))
            .SystemClass(3, "System.Collections.Generic.List`1[[Person, " + Lib + "]]",
                M.ArrayRef("_items", "Person[]", 2, 5), M.Int("_size", 2), M.Int("_version", 2))
            .SystemClass(4, "System.Collections.Generic.List`1[[Score, " + Lib + "]]",
                M.ArrayRef("_items", "Score[]", 2, 6), M.Int("_size", 2), M.Int("_version", 2))
            .ClassArray(5, "Person", 2, 4, a => a.Reference(7).Reference(8).Nulls(2))
            .ClassArray(6, "Score", 2, 4, a => a
                .Class(10, "Score", 2, M.Enum("kind", "Kind", 2, 11, 4), M.Float("result", 9.58f))
                .ClassWithId(12, 10, M.Value(t => t.ClassWithId(13, 11, M.Value(0))), M.Value(12.5f))
                .Nulls(2))
            .Class(7, "Person", 2, M.Int("ID", 1), M.Str("FirstName", 21, "Ann"))
            .ClassWithId(8, 7, M.Value(2), M.Value(t => t.StringObject(22, "Bob")))
            .Int32Array(9, 3, 1, 4)
            .End();

    [Fact]
    public void An_old_object_graph_fills_our_records_by_field_name()
    {
        // The stream also holds memberOfAnOlderRelease, which Root has no field for; success here
        // means that such members are passed over.
        Assert.True(NrbfGraphReader.TryRead<Root>(SampleGraph(), out var root, out var error), error);

        Assert.Equal(5000, root!.coins);
        Assert.Equal(20, root.diamonds); // absent in the stream: keeps the default
        Assert.True(root.flag);
        Assert.Equal("old", root.label);
        // Two people come out although the array has four slots: the null padding beyond _size
        // does not become list entries.
        Assert.Equal(["Ann", "Bob"], root.people.Select(p => p.FirstName));
        Assert.Equal([1, 2], root.people.Select(p => p.ID));
        // Sprint comes from the full enum record holding 4, None from the shorter record 13 that
        // reuses its layout and holds 0.
        Assert.Equal([Kind.Sprint, Kind.None], root.scores!.Select(s => s.kind));
        Assert.Equal([9.58f, 12.5f], root.scores!.Select(s => s.result));
        Assert.Equal([3, 1, 4], root.numbers);
        // One object referenced twice stays one object.
        Assert.Same(root.people[0], root.best);
    }

    [Fact]
    public void Truncated_or_random_input_fails_without_throwing()
    {
        var bytes = SampleGraph();
        // A step of 3 samples the cuts, starting with empty input. The full length is never
        // reached, so each case must fail.
        for (var length = 0; length < bytes.Length; length += 3)
        {
            Assert.False(NrbfGraphReader.TryRead<Root>(bytes.AsSpan(0, length), out var root, out var error));
            Assert.Null(root);
            Assert.NotEmpty(error);
        }

        var noise = Noise.Bytes(512, 5);
        // Zero is the record type of a stream header, so the noise cannot be turned away on its
        // first byte alone.
        noise[0] = 0;
        Assert.False(NrbfGraphReader.TryRead<Root>(noise, out _, out _));
    }

    [Fact]
    public void An_array_declaring_more_slots_than_any_save_holds_is_refused_unbuilt()
    {
        // A run of nulls costs a few bytes however long it is, so the declared length is the danger.
        var length = NrbfGraphReader.MaxArrayLength + 1;
        var bytes = new NrbfTestWriter(1)
            .Library(2, Lib)
            .Class(1, "Root", 2, M.SysRef("people", "System.Collections.Generic.List`1[[Person, " + Lib + "]]", 3))
            .SystemClass(3, "System.Collections.Generic.List`1[[Person, " + Lib + "]]",
                M.ArrayRef("_items", "Person[]", 2, 5), M.Int("_size", 1), M.Int("_version", 1))
            .ClassArray(5, "Person", 2, length, a =>
            {
                a.Reference(7);
                // The reference to Ann fills one slot, leaving length - 1 nulls. They go out in
                // runs of at most 255, the most a one-byte count holds, and the last run takes the
                // remainder so that the slots add up exactly.
                for (var left = length - 1; left > 0; left -= 255)
                {
                    a.Nulls(Math.Min(255, left));
                }
            })
            .Class(7, "Person", 2, M.Int("ID", 1), M.Str("FirstName", 21, "Ann"))
            .End();

        Assert.False(NrbfGraphReader.TryRead<Root>(bytes, out var root, out var error));
        Assert.Null(root);
        // The wording proves that the length limit caused the refusal, not some other fault in the
        // stream.
        Assert.Contains("more than", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_of_the_wrong_shape_is_refused()
    {
        // The member name matches an int field of Root but the stream stores a string under it.
        // The value is neither converted nor skipped; the whole read fails.
        var bytes = new NrbfTestWriter(1)
            .Library(2, Lib)
            .Class(1, "Root", 2, M.Str("coins", 3, "many"))
            .End();

        Assert.False(NrbfGraphReader.TryRead<Root>(bytes, out _, out var error));
        Assert.Contains("damaged", error);
    }
}
