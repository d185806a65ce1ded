/*
 * Fixes the rules by which SaveJson turns records into JSON and back: which fields are stored, in
 * what order, and what stands in for missing or null values. The nested classes are small records
 * that each bring one kind of field into play, such as a base class, a list of structs or a
 * readonly object. Most tests serialize or deserialize one of them and check the exact text or the
 * resulting fields. The last one guards the options object that SaveJson shares.
 */
using System.Text.Json.Serialization;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

public class SaveJsonTests
{
    /// <summary>
    /// Blue is 7 so that the expected JSON shows the enum stored as its number, not as a name or a
    /// position.
    /// </summary>
    public enum Colour
    {
        Red = 0,
        Blue = 7,
    }

    public class Base
    {
        public int baseFirst = 1;
    }

    public class Sample : Base
    {
        public string Name = "n";
        public int Count;
        public float Mark = 1.5f;
        public bool Flag = true;
        public Colour colour = Colour.Blue;
        public string? Unset;
        public List<Inner> Items = [];
        public Inner nested = new();
        /// <summary>
        /// Has no attribute and is public, yet it does not appear in the expected JSON: a DateTime
        /// field is not stored.
        /// </summary>
        public DateTime timeCreated = DateTime.UnixEpoch;
        [NonSerialized]
        public int runTimeOnly = 9;
        [JsonIgnore]
        public int ignored = 8;

        public int Computed => Count * 2;

        /// <summary>
        /// Even a property with a getter and a setter is left out; only fields are stored.
        /// </summary>
        public string Accessor { get; set; } = "a";
    }

    public class Inner
    {
        public int value = 3;
        public List<int> numbers = [];
        /// <summary>
        /// Refers to its own type, so filling in every missing record would never end. It therefore
        /// stays null after loading and is written as null.
        /// </summary>
        public Inner? child;
    }

    /// <summary>
    /// A list hands out copies of its struct elements, so a filled-in element has to be stored back
    /// into the list to have an effect.
    /// </summary>
    public struct Entry
    {
        public int n;
        public Inner? data;
    }

    public class WithEntries
    {
        public List<Entry> entries = [];
    }

    public class WithReadonly
    {
        public readonly Inner slot = new();
    }

    [Fact]
    public void Stored_fields_only_in_declaration_order_base_first_without_whitespace()
    {
        var json = SaveJson.Serialize(new Sample());

        // A null string is written as "" whereas the null child record is written as null. The
        // field of the base class comes first.
        Assert.Equal(
            "{\"baseFirst\":1,\"Name\":\"n\",\"Count\":0,\"Mark\":1.5,\"Flag\":true,\"colour\":7,\"Unset\":\"\"," +
            "\"Items\":[],\"nested\":{\"value\":3,\"numbers\":[],\"child\":null}}",
            json);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.75f)]
    [InlineData(9.58f)]
    public void Floats_read_back_to_the_same_value(float mark)
    {
        var back = SaveJson.Deserialize<Sample>(SaveJson.Serialize(new Sample { Mark = mark }));

        // Comparing the bits allows no tolerance, so too few written digits would fail here.
        Assert.Equal(BitConverter.SingleToInt32Bits(mark), BitConverter.SingleToInt32Bits(back.Mark));
    }

    [Fact]
    public void A_float_that_is_not_a_number_does_not_stop_a_save()
    {
        // JSON has no number for NaN, so the writer needs another form for it that the reader also
        // accepts.
        var back = SaveJson.Deserialize<Sample>(SaveJson.Serialize(new Sample { Mark = float.NaN }));

        Assert.True(float.IsNaN(back.Mark));
    }

    [Fact]
    public void Unknown_members_are_ignored_and_absent_ones_keep_their_defaults()
    {
        // The unknown member holds an object with an array inside, so the reader must skip a whole
        // nested value and still find colour after it.
        var back = SaveJson.Deserialize<Sample>("{\"Count\":4,\"somethingNew\":{\"x\":[1,2]},\"colour\":0}");

        Assert.Equal(4, back.Count);
        Assert.Equal(Colour.Red, back.colour);
        Assert.Equal("n", back.Name);
        Assert.Equal(1.5f, back.Mark);
        Assert.Equal(3, back.nested.value);
    }

    [Fact]
    public void After_loading_every_list_nested_record_and_string_exists()
    {
        var back = SaveJson.Deserialize<Sample>(
            "{\"Name\":null,\"Items\":null,\"nested\":null,\"Unset\":null}");

        // An explicit null gives an empty string here, not the default "n", which applies only
        // when the member is absent.
        Assert.Equal(string.Empty, back.Name);
        Assert.Equal(string.Empty, back.Unset);
        Assert.NotNull(back.Items);
        Assert.NotNull(back.nested);
        Assert.NotNull(back.nested.numbers);
        // A record nested in itself is not created without end.
        Assert.Null(back.nested.child);

        // The filling-in also reaches records inside a list, not just the fields of the root.
        var withItems = SaveJson.Deserialize<Sample>("{\"Items\":[{\"numbers\":null}]}");
        Assert.NotNull(withItems.Items[0].numbers);

        // Struct elements of a list are filled too, not just a copy of them.
        var withEntries = SaveJson.Deserialize<WithEntries>("{\"entries\":[{\"n\":1},{\"n\":2,\"data\":null}]}");
        Assert.All(withEntries.entries, e => Assert.NotNull(e.data));
    }

    [Fact]
    public void A_readonly_nested_record_is_read_into_its_existing_object()
    {
        // The field cannot be given a new object, so the values have to be put into the one it
        // already holds.
        var back = SaveJson.Deserialize<WithReadonly>("{\"slot\":{\"value\":42}}");

        Assert.Equal(42, back.slot.value);
        Assert.Equal("{\"slot\":{\"value\":42,\"numbers\":[],\"child\":null}}", SaveJson.Serialize(back));
    }

    [Fact]
    public void Non_ascii_text_is_kept_readable()
    {
        Assert.Contains("\"Name\":\"Zoë\"", SaveJson.Serialize(new Sample { Name = "Zoë" }));
    }

    [Fact]
    public void Shared_options_cannot_be_changed()
    {
        // One options object serves all callers, so a change by one of them would alter the format
        // for the rest.
        Assert.True(SaveJson.Options.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => SaveJson.Options.WriteIndented = true);
    }
}
