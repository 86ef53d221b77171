/*
 * Feeds parsed JSON straight to BatchReader.TryRead, without a server, and checks which batches it
 * takes, how it joins paths and how it words a refusal. Each JsonDocument stays open until the
 * checks on its batch are done.
 */
using System.Text.Json;

namespace Nerith.RecordServer.Tests;

public class BatchReaderTests
{
    /// <summary>
    /// The first two rows are the accepted forms, an empty update list among them. Each row after
    /// them breaks one rule, so a wrong result points to that rule.
    /// </summary>
    [Theory]
    [InlineData("""{"client":"a1","updates":[{"seq":1,"update":{"node":"Users/u/Analytics/","set":{"X/k/Value":"1","X/k/Timestamp":{".sv":"timestamp"}}}}]}""", true)]
    [InlineData("""{"client":"a1","updates":[]}""", true)]
    [InlineData("""{"client":"a/1","updates":[]}""", false)]                                                                // client not plain
    [InlineData("""{"client":"a1","updates":[{"seq":2,"update":{"node":"a","set":{}}},{"seq":2,"update":{"node":"a","set":{}}}]}""", false)]   // numbers not rising
    [InlineData("""{"client":"a1","updates":[{"seq":1,"update":{"node":"Users/../x","set":{"id":"1"}}}]}""", false)]       // climbing node
    [InlineData("""{"client":"a1","updates":[{"seq":1,"update":{"node":"Users/u","set":{"a//b":"1"}}}]}""", false)]        // empty segment
    [InlineData("""{"client":"a1","updates":[{"seq":1,"update":{"node":"Users/u","set":{"a\u0000":"1"}}}]}""", false)]     // control character
    [InlineData("""{"client":"a1","updates":[{"seq":1,"update":{"node":"Users/u","set":{"id":5}}}]}""", false)]            // neither text nor placeholder
    [InlineData("""{"client":"a1","updates":[{"seq":1,"update":{"node":"Users/u","set":{"t":{".sv":"now"}}}}]}""", false)] // unknown placeholder
    [InlineData("""[1,2]""", false)]
    public void Only_well_formed_batches_are_taken(string json, bool taken)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        Assert.Equal(taken, BatchReader.TryRead(doc.RootElement, out IncomingBatch batch, out string error));
        // The error text is empty exactly when the batch is taken, so the two results can never
        // disagree.
        Assert.Equal(taken, error == "");
        // A refused batch must come back with an empty list, not null and not the updates read
        // before the fault.
        if (!taken) Assert.Empty(batch.Updates);
    }

    [Fact]
    public void A_placeholder_reads_as_server_time_and_children_are_joined_to_the_node()
    {
        using JsonDocument doc = JsonDocument.Parse("""{"client":"a1","updates":[{"seq":7,"update":{"node":"Users/u/","set":{"/id":"u","/registerTime":{".sv":"timestamp"}}}}]}""");
        Assert.True(BatchReader.TryRead(doc.RootElement, out IncomingBatch batch, out _));
        // The node ends in a slash and each child begins with one, yet the joined path has only
        // one. A null value stands for the server's time.
        Assert.Equal([new("Users/u/id", "u"), new KeyValuePair<string, string?>("Users/u/registerTime", null)], batch.Updates.Single().Children);
        Assert.Equal(7, batch.Updates[0].Seq);
    }

    [Fact]
    public void A_refusal_quotes_a_long_name_cut_short_and_never_through_the_middle_of_a_character()
    {
        // The emoji takes positions 79 and 80, so a plain cut after 80 characters would keep only
        // its first half. The closing "//" makes an empty segment, which gets the name refused and
        // quoted.
        string name = new string('a', 79) + "\ud83d\ude00" + new string('b', 5000) + "//";
        using JsonDocument doc = JsonDocument.Parse("{\"client\":\"a1\",\"updates\":[{\"seq\":1,\"update\":{\"node\":\"Users/u\",\"set\":{\"" + name + "\":\"1\"}}}]}");
        Assert.False(BatchReader.TryRead(doc.RootElement, out _, out string error));
        Assert.InRange(error.Length, 1, 200);
        // The quote stops after the 79 letters and leaves the emoji out whole.
        Assert.Contains(new string('a', 79) + "…", error);
        // A lone surrogate could not be written into the JSON answer.
        Assert.DoesNotContain(error, char.IsSurrogate);
    }
}
