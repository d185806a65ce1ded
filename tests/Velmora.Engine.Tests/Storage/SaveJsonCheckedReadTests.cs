/*
 * Covers the strict way of reading a save, SaveJson.TryReadChecked, which refuses a document whose
 * members do not fit the record and caps how many records it may hold. A local Read helper gathers
 * the result, the value, the notes and the error for each case. Lists marked with SaveLimit are
 * shortened and noted, not refused. Two further tests check that the ordinary Deserialize applies
 * the same limits, and that Keeps detects values lost between an original document and a rewritten
 * one.
 */
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

/// <summary>Reading a save document that must have the shape of its record.</summary>
public class SaveJsonCheckedReadTests
{
    public class Entry
    {
        public int n;
        public string name = "";
    }

    public struct Mark
    {
        public float value;
    }

    public class Root
    {
        public int coins = 10;
        /// <summary>
        /// Without KeepNewest the list keeps its head: entries 0, 1 and 2 of a longer one.
        /// </summary>
        [SaveLimit(3)]
        public List<Entry> entries = [];
        /// <summary>
        /// KeepNewest keeps the tail instead, so the end of the array counts as the newest part.
        /// </summary>
        [SaveLimit(2, KeepNewest = true)]
        public List<Mark> history = [];
        public List<Entry> unlimited = [];
        public Entry single = new();
    }

    /// <summary>
    /// Each call gets a fresh notes list, so a count of notes belongs to one document. The default
    /// of 1000 records is out of the way for the small documents; the record-count test passes its
    /// own figure.
    /// </summary>
    private static (bool Ok, Root Value, List<string> Notes, string Error) Read(string json, int maxRecords = 1000)
    {
        var notes = new List<string>();
        var ok = SaveJson.TryReadChecked<Root>(json, maxRecords, notes, out var value, out var error);
        return (ok, value, notes, error);
    }

    /// <summary>
    /// Names are matched by case, so 'Name' is unknown where the field is 'name'. The reason gives
    /// the record type and the member, even for a record inside a list. Text after the closing
    /// brace, an unfinished document and empty input all count as invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":1,\"coinz\":2}", "Root has no member 'coinz'")]
    [InlineData("{\"single\":{\"n\":1,\"nn\":2}}", "Entry has no member 'nn'")]
    [InlineData("{\"entries\":[{\"n\":1},{\"name\":\"a\",\"Name\":\"b\"}]}", "Entry has no member 'Name'")]
    [InlineData("{\"coins\":1,\"coins\":2}", "Root.coins appears twice")]
    [InlineData("{\"single\":[1]}", "Root.single holds a StartArray")]
    [InlineData("{\"entries\":{}}", "Root.entries holds a StartObject")]
    [InlineData("[]", "not a Root record")]
    [InlineData("{\"coins\":1} {}", "not valid JSON")]
    [InlineData("{\"coins\":\"many\"}", "cannot be read as Root")]
    [InlineData("{\"coins\":1", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    public void A_document_of_another_shape_is_refused_with_the_reason(string json, string reason)
    {
        var (ok, _, _, error) = Read(json);

        Assert.False(ok);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Members_may_be_absent_or_null_and_take_their_defaults()
    {
        // Null is accepted for a list and for a nested record, and neither stays null afterwards;
        // coins is absent and keeps its 10. None of this is worth a note.
        var (ok, value, notes, _) = Read("{\"entries\":null,\"single\":null}");

        Assert.True(ok);
        Assert.Equal(10, value.coins);
        Assert.Empty(value.entries);
        Assert.NotNull(value.single);
        Assert.Empty(notes);
    }

    [Fact]
    public void Long_lists_keep_their_first_or_newest_entries_and_each_cut_is_noted()
    {
        var entries = string.Join(",", Enumerable.Range(0, 1000).Select(i => $"{{\"n\":{i}}}"));
        var marks = string.Join(",", Enumerable.Range(0, 5).Select(i => $"{{\"value\":{i}}}"));
        var unlimited = string.Join(",", Enumerable.Repeat("{}", 50));

        // The default allowance of 1000 records applies here. The 1000 entries and the root alone
        // would exceed it, so success also shows that entries cut by a limit are not counted.
        var (ok, value, notes, _) = Read($"{{\"entries\":[{entries}],\"history\":[{marks}],\"unlimited\":[{unlimited}]}}");

        Assert.True(ok);
        Assert.Equal([0, 1, 2], value.entries.Select(e => e.n));
        // The marks are 0 to 4 and the limit is 2, so 3 and 4 remain, still in their stored order.
        Assert.Equal([3f, 4f], value.history.Select(m => m.value));
        Assert.Equal(50, value.unlimited.Count);
        // One note for each shortened list, not one for each dropped entry, and none for the list
        // without a limit.
        Assert.Equal(2, notes.Count);
        Assert.Contains(notes, n => n.Contains("Root.entries", StringComparison.Ordinal) && n.Contains("1000", StringComparison.Ordinal) && n.Contains("first 3", StringComparison.Ordinal));
        Assert.Contains(notes, n => n.Contains("Root.history", StringComparison.Ordinal) && n.Contains("newest 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Entries_past_a_limit_are_skipped_even_when_they_are_of_the_wrong_shape()
    {
        // Skipped entries are never built, so nothing in them can count against the document.
        var (ok, value, _, _) = Read("{\"entries\":[{},{},{},{\"unknown\":1},[]]}");

        Assert.True(ok);
        Assert.Equal(3, value.entries.Count);
    }

    [Theory]
    // The root, its three lists and its nested record, whether written out or left to their defaults.
    [InlineData("{}", 5)]
    [InlineData("{\"single\":null,\"entries\":null}", 5)]
    [InlineData("{\"coins\":1,\"entries\":[],\"history\":[],\"unlimited\":[],\"single\":{}}", 5)]
    // ... and each entry of a list.
    [InlineData("{\"unlimited\":[{},{},{}]}", 8)]
    [InlineData("{\"history\":[{},{}]}", 7)]
    public void Records_count_as_they_will_be_once_loaded_and_more_than_allowed_are_refused(string json, int records)
    {
        // Each figure is tested from both sides: exactly that many records pass, and an allowance
        // one lower is refused. Struct entries count as well: two marks on top of the basic five
        // make 7.
        Assert.True(Read(json, maxRecords: records).Ok);
        var (ok, _, _, error) = Read(json, maxRecords: records - 1);
        Assert.False(ok);
        Assert.Contains($"more than {records - 1} records", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_ordinary_reader_keeps_the_limits_too()
    {
        // Deserialize has no notes to fill, so the caller is not told here that the lists were
        // shortened.
        var back = SaveJson.Deserialize<Root>("{\"entries\":[{},{},{},{},{}],\"history\":[{\"value\":1},{\"value\":2},{\"value\":3}]}");

        Assert.Equal(3, back.entries.Count);
        Assert.Equal([2f, 3f], back.history.Select(m => m.value));
        Assert.Equal("{\"coins\":10,\"entries\":[{\"n\":0,\"name\":\"\"}],\"history\":[],\"unlimited\":[],\"single\":{\"n\":0,\"name\":\"\"}}",
            SaveJson.Serialize(new Root { entries = [new Entry()] }));
    }

    /// <summary>
    /// The comparison runs one way: the written document may add or reorder members but must not
    /// lose any. Fractions may differ by what a float cannot hold, as 1.10000002 and 1.1 do. Whole
    /// numbers must match exactly, since 16777217 would turn into 16777216 as a float. Null and an
    /// empty list are different values, and an original that cannot be parsed gives false instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":[1.5,\"x\"]}", "{\"a\":1,\"b\":[1.5,\"x\"]}", true)]
    [InlineData("{\"a\":1}", "{\"b\":0,\"a\":1}", true)]
    [InlineData("{\"m\":1.10000002}", "{\"m\":1.1}", true)]
    [InlineData("{\"m\":2.4028235E+38}", "{\"m\":2.4028236E+38}", true)]
    [InlineData("{\"a\":1,\"b\":2}", "{\"a\":1}", false)]
    [InlineData("{\"a\":16777217}", "{\"a\":16777216}", false)]
    [InlineData("{\"a\":[1,2]}", "{\"a\":[1]}", false)]
    [InlineData("{\"a\":null}", "{\"a\":[]}", false)]
    [InlineData("{\"a\":\"x\"}", "{\"a\":\"y\"}", false)]
    [InlineData("{\"a\":1.5}", "{\"a\":1.25}", false)]
    [InlineData("{\"a\":", "{}", false)]
    public void Keeps_tells_whether_a_written_document_holds_every_value_of_the_original(string original, string written, bool kept)
    {
        Assert.Equal(kept, SaveJson.Keeps(original, written));
    }
}
