/*
 * Checks that JsonObjects writes public fields as named members, reads them back, and answers
 * unusable text with null or a new object instead of an exception.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Core;

public class JsonObjectsTests
{
    public sealed class ListHolder
    {
        public List<string> savedList = new();
        /// <summary>
        /// A getter-only property; the exact string compared below proves it is not written.
        /// </summary>
        public int Ignored => 5;
    }

    public sealed class DictHolder
    {
        public List<string> keys = new();
        public List<int> values = new();
    }

    [Fact]
    public void A_list_member_comes_out_as_a_named_array_and_reads_back()
    {
        var h = new ListHolder { savedList = { "a", "b" } };
        string json = JsonObjects.ToJson(h);
        Assert.Equal("{\"savedList\":[\"a\",\"b\"]}", json);
        Assert.Equal(new[] { "a", "b" }, JsonObjects.FromJson<ListHolder>(json)!.savedList);
    }

    [Fact]
    public void Text_that_does_not_fit_gives_null_and_a_log_line()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        Assert.Null(JsonObjects.FromJson<DictHolder>("{\"keys\": 5}"));
        Assert.Null(JsonObjects.FromJson<DictHolder>("not json"));
        // One error for a member of the wrong type and one for text that is not JSON. The count is
        // absolute, so it relies on starting at zero under this host.
        Assert.Equal(2, Log.ErrorCount);
        Assert.NotNull(JsonObjects.FromJsonOrNew<DictHolder>("]"));
    }
}
