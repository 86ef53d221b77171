/*
 * Sends broken bodies to a running server and checks that each gets a 4xx with a reason and leaves
 * the stored data as it was. A fixed table of cases pins the status and reason for known faults,
 * and two further tests cover slashes in paths and the body limit. Fuzz then posts 10,000 bodies
 * from BodyGenerator, one at a time, and compares the table counts before and after each. All
 * requests carry a valid secret, so a refusal comes from the body and not from the credential.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Nerith.RecordServer.Tests;

/// <summary>Malformed and hostile bodies get a 4xx with a reason and change nothing; never a 5xx.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// One and BodyGenerator also spell out "fuzzer1" and "fuzz1" in their JSON, so these constants
    /// must change together with those texts.
    /// </summary>
    const string User = "fuzzer1";
    const string Client = "fuzz1";
    readonly TempSqliteFile sqlitePath = new();

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The text with its '@' replaced by a byte that is not UTF-8 there.</summary>
    static byte[] Bad(string text, byte b)
    {
        byte[] bytes = Utf8(text);
        // Only the first '@' is replaced, and a text without one throws. The swap is done on the
        // bytes because a string cannot carry invalid UTF-8 through the encoder.
        bytes[Array.IndexOf(bytes, (byte)'@')] = b;
        return bytes;
    }

    /// <summary>
    /// The arguments go in as raw JSON, which lets a case break the structure: the seq text
    /// 1,"seq":2 yields an object with seq twice.
    /// </summary>
    static string One(string set, string node = "Users/fuzzer1/Analytics/", string seq = "1") =>
        "{\"client\":\"fuzz1\",\"updates\":[{\"seq\":" + seq + ",\"update\":{\"node\":\"" + node + "\",\"set\":" + set + "}}]}";

    /// <summary>
    /// Each row holds a name for the failure message, the body, the status and a part of the
    /// reason. 0xC3 opens a two-byte character but '(' cannot continue it, and 0xFF occurs nowhere
    /// in UTF-8. The doubled backslashes put the escape itself into the JSON, so those bodies are
    /// valid bytes and fail only once decoded. 1e400 is a well-formed JSON number, so it must be
    /// refused as a seq and not as bad JSON.
    /// </summary>
    public static TheoryData<string, byte[], int, string> Cases => new()
    {
        { "invalid UTF-8 in a value", Bad(One("{\"X/k/Value\":\"a@(\"}"), 0xC3), 400, "not valid text" },
        { "invalid UTF-8 in a name", Bad(One("{\"X/k@/Value\":\"a\"}"), 0xFF), 400, "not valid text" },
        { "a lone surrogate in a value", Utf8(One("{\"X/k/Value\":\"\\ud800\"}")), 400, "not valid text" },
        { "a lone low surrogate in a name", Utf8(One("{\"X/k\\udc00/Value\":\"a\"}")), 400, "not valid text" },
        { "a NUL in a value", Utf8(One("{\"X/k/Value\":\"a\\u0000b\"}")), 400, "NUL" },
        { "a child with a trailing slash", Utf8(One("{\"trail/k/\":\"a\"}")), 400, "non-empty segments" },
        { "a child with two trailing slashes", Utf8(One("{\"trail/k//\":\"a\"}")), 400, "non-empty segments" },
        { "a node with two trailing slashes", Utf8(One("{\"trail/k\":\"a\"}", node: "Users/fuzzer1/Analytics//")), 400, "node must be a path" },
        { "a duplicate key", Utf8(One("{\"X/k/Value\":\"a\",\"X/k/Value\":\"b\"}")), 400, "not JSON" },
        { "a duplicate seq", Utf8(One("{\"X/k/Value\":\"a\"}", seq: "1,\"seq\":2")), 400, "not JSON" },
        { "deep nesting", Utf8(One("{\"X/k/Value\":" + new string('[', 500) + new string(']', 500) + "}")), 400, "not JSON" },
        { "a huge number", Utf8(One("{\"X/k/Value\":\"a\"}", seq: "1e400")), 400, "seq" },
        { "a number past 64 bits", Utf8(One("{\"X/k/Value\":\"a\"}", seq: "123456789012345678901234567890")), 400, "seq" },
        { "a value of the wrong type", Utf8(One("{\"X/k/Value\":[1]}")), 400, "neither a text" },
        { "a truncated body", Utf8(One("{\"X/k/Value\":\"a\"}")[..40]), 400, "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_malformed_body_gets_400_with_a_reason_and_nothing_is_stored(string what, byte[] body, int status, string reason)
    {
        await using var server = new ServerHost(ServerHost.Options(sqlitePath));
        await server.StartAsync();
        string secret = await server.RegisterAsync(User, Client);
        using HttpResponseMessage answer = await server.Post(RecordServerApp.UpdatesPath, body, secret);
        Assert.True(status == (int)answer.StatusCode, $"{what}: {(int)answer.StatusCode}");
        Assert.Contains(reason, await Reason(answer));
        // Registration has already stored a credential, but these counts do not include it, so
        // both must still be 0.
        Assert.Equal((0L, 0L), await new ServerTables.Sqlite(sqlitePath).Counts());
    }

    [Fact]
    public async Task A_path_has_one_spelling_and_the_games_joining_slashes_make_it()
    {
        await using var server = new ServerHost(ServerHost.Options(sqlitePath));
        await server.StartAsync();
        string secret = await server.RegisterAsync(User, Client);
        using HttpResponseMessage answer = await server.Post(RecordServerApp.UpdatesPath, Utf8(One("{\"/trail/k\":\"a\"}")), secret);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The node ends in a slash and the child begins with one, yet the stored path has a single
        // slash between "Analytics" and "trail".
        Assert.Equal(["Users/fuzzer1/Analytics/trail/k"], (await new ServerTables.Sqlite(sqlitePath).Nodes("")).Select(n => n.Item1));
    }

    [Fact]
    public async Task A_body_over_the_limit_gets_413_with_the_limit_named()
    {
        // The body below is valid JSON whose value alone is 8,000 characters, so its size is the
        // only ground for refusing it.
        await using var server = new ServerHost(ServerHost.Options(sqlitePath) with { MaxBodyBytes = 4096 });
        await server.StartAsync();
        string secret = await server.RegisterAsync(User, Client);
        using HttpResponseMessage answer = await server.Post(RecordServerApp.UpdatesPath, Utf8(One("{\"X/k/Value\":\"" + new string('a', 8000) + "\"}")), secret);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Contains("4096 bytes", await Reason(answer));
    }

    [Fact]
    public Task Ten_thousand_generated_bodies_get_2xx_or_4xx_with_a_reason_and_are_taken_whole_or_not_at_all_on_sqlite() =>
        Fuzz(ServerHost.Options(sqlitePath), new ServerTables.Sqlite(sqlitePath));

    [PostgresFact]
    public async Task Ten_thousand_generated_bodies_get_2xx_or_4xx_with_a_reason_and_are_taken_whole_or_not_at_all_on_postgres()
    {
        await using FreshPostgresDatabase db = await FreshPostgresDatabase.CreateAsync();
        await Fuzz(ServerHost.Options(postgres: db.ConnectionString), new ServerTables.Postgres(db.ConnectionString));
    }

    /// <summary>
    /// Posts each body and waits for the answer before the next, so any change between the two
    /// counts belongs to that body.
    /// </summary>
    static async Task Fuzz(RecordServerOptions options, ServerTables tables)
    {
        await using var server = new ServerHost(options with { MaxBodyBytes = 64 * 1024 });
        await server.StartAsync();
        string secret = await server.RegisterAsync(User, Client);
        // The fixed seed gives the same bodies on each run, so a body number from a failure
        // message can be produced again.
        var random = new Random(26);
        var generator = new BodyGenerator(random);
        var answers = new Dictionary<int, int>();
        int taken = 0;
        for (int i = 0; i < 10_000; i++)
        {
            byte[] body = generator.Next(i);
            var before = await tables.Counts();
            using HttpResponseMessage answer = await server.Post(RecordServerApp.UpdatesPath, body, secret);
            int status = (int)answer.StatusCode;
            answers[status] = answers.GetValueOrDefault(status) + 1;
            string text = await answer.Content.ReadAsStringAsync();
            var after = await tables.Counts();
            // For failure messages only: the first 300 bytes, where broken or cut characters show
            // up as replacement marks.
            string shown = Encoding.UTF8.GetString(body.AsSpan(0, Math.Min(body.Length, 300)));
            // "and" binds tighter than "or", so this reads as 200-299 or 400-499; a redirect fails
            // just as a 5xx does.
            Assert.True(status is >= 200 and < 300 or >= 400 and < 500, $"body {i} got {status}: {shown}");
            using JsonDocument doc = JsonDocument.Parse(text);
            if (status >= 400)
            {
                Assert.False(string.IsNullOrWhiteSpace(doc.RootElement.GetProperty("error").GetString()), $"body {i}: no reason");
                // Taken whole or not at all: a body refused for its last update must not have
                // stored its earlier ones.
                Assert.True(before == after, $"body {i} was refused ({status}) yet changed the tables: {shown}");
                continue;
            }
            taken++;
            // The server's own count of new updates must match the growth in stored deliveries, so
            // an accepted batch cannot lose updates unnoticed.
            Assert.Equal(doc.RootElement.GetProperty("fresh").GetInt32(), after.Deliveries - before.Deliveries);
        }
        // The generator must reach both sides, or the run shows nothing.
        Assert.InRange(taken, 500, 9_500);
        // The keys are distinct statuses, so at least two different kinds of refusal must have
        // occurred.
        Assert.True(answers.Keys.Count(s => s >= 400) >= 2, string.Join(", ", answers));
    }

    /// <summary>Valid batches of the fuzzer's own records, each then truncated, bit-flipped, nested deep, given huge numbers, wrong types, duplicate keys or bad text, or left whole.</summary>
    sealed class BodyGenerator(Random random)
    {
        /// <summary>
        /// Rises over the whole run and not per body, so numbers keep climbing within a batch and
        /// from one batch to the next. Refused bodies use up numbers too, which leaves gaps.
        /// </summary>
        long seq;

        public byte[] Next(int index)
        {
            var updates = new List<string>();
            // The upper bound of Next is exclusive: 1 to 4 updates here, and 1 to 3 children in
            // each below.
            int count = random.Next(1, 5);
            for (int u = 0; u < count; u++)
            {
                var set = new List<string>();
                // The child count is drawn once, in the loop's initializer. Body index, update and
                // child number all go into the name, as in k17x0x2, so no two generated children
                // share a path.
                for (int c = 0, children = random.Next(1, 4); c < children; c++)
                    set.Add(random.Next(4) == 0 ? $"\"X/k{index}x{u}x{c}/Timestamp\":{{\".sv\":\"timestamp\"}}" : $"\"X/k{index}x{u}x{c}/Value\":\"{Text()}\"");
                string node = random.Next(5) == 0 ? $"Events/E/k{index}x{u}" : "Users/fuzzer1/Analytics/";
                // An event record takes a single child below its key, so the children built above
                // would make the path too deep. They are thrown away for one "platform" child.
                if (node.StartsWith("Events")) set = [$"\"platform\":\"{Text()}\""];
                updates.Add($"{{\"seq\":{++seq},\"update\":{{\"node\":\"{node}\",\"set\":{{{string.Join(",", set)}}}}}}}");
            }
            string json = $"{{\"client\":\"{Client}\",\"updates\":[{string.Join(",", updates)}]}}";
            byte[] body = Encoding.UTF8.GetBytes(json);
            // The index picks the damage, so each kind gets a tenth of the run and whole bodies
            // get two tenths. Arm 2 may cut down to an empty body. Arm 5 changes only the last
            // update, because seq then holds the number given out last. Arm 7 puts in a second
            // "client" or "updates" key.
            return (index % 10) switch
            {
                0 or 1 => body,
                2 => body[..random.Next(body.Length)],
                3 => Flip(body),
                4 => Encoding.UTF8.GetBytes(Replace(json, "\"" + Text() + "\"", Nesting())),
                5 => Encoding.UTF8.GetBytes(json.Replace($"\"seq\":{seq}", "\"seq\":" + Pick("1e400", "123456789012345678901234567890", "-1", "1.5", "0", "9223372036854775807"))),
                6 => Encoding.UTF8.GetBytes(WrongType(json)),
                7 => Encoding.UTF8.GetBytes(json.Replace("\"client\":", random.Next(2) == 0 ? "\"client\":\"fuzz1\",\"client\":" : "\"updates\":[],\"client\":")),
                8 => BadText(body),
                _ => random.Next(2) == 0 ? Flip(Flip(body)) : body[..Math.Max(0, body.Length - random.Next(1, 4))],
            };
        }

        /// <summary>
        /// The result is placed between quotes without escaping, so each arm must already be valid
        /// inside a JSON string. The last arm covers two of the six draws.
        /// </summary>
        string Text() => random.Next(6) switch
        {
            0 => "",
            1 => "é€😀",
            2 => new string('z', random.Next(1, 300)),
            3 => "\\\"quoted\\\" \\\\ \\n",
            _ => random.Next(1000).ToString(),
        };

        string Pick(params string[] choices) => choices[random.Next(choices.Length)];

        string Nesting()
        {
            // Depths run from 1 to 199, on both sides of the default limit of 64 in
            // System.Text.Json. Depth 2 gives [[]] or {"a":{"a":1}}, both well formed.
            int depth = random.Next(1, 200);
            return random.Next(2) == 0 ? new string('[', depth) + new string(']', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        }

        /// <summary>
        /// The caller draws a new random text to look for, which is often not in the body. The
        /// client name is replaced then, so the nesting still gets in.
        /// </summary>
        static string Replace(string json, string what, string with) => json.Contains(what) ? json.Replace(what, with) : json.Replace("\"fuzz1\"", with);

        /// <summary>
        /// Arm 1 wraps the updates array in an object and adds a brace at the end to balance it.
        /// Arm 3 gives "node" a wrong type and moves the old path to an extra key "x", which keeps
        /// the syntax valid so that the type is what gets tested. A replacement that finds nothing
        /// leaves the body as it was.
        /// </summary>
        string WrongType(string json) => random.Next(5) switch
        {
            0 => json.Replace("\"client\":\"fuzz1\"", "\"client\":" + Pick("1", "null", "[]", "{}", "true")),
            1 => json.Replace("\"updates\":[", "\"updates\":{\"x\":[") + "}",
            2 => json.Replace("\"set\":{", "\"set\":[{") .Replace("}}}", "}]}}"),
            3 => json.Replace("\"node\":\"", "\"node\":" + Pick("1", "null", "false") + ",\"x\":\""),
            _ => json.Replace(":\"timestamp\"", ":" + Pick("\"now\"", "1", "null")).Replace("/Value\":\"", "/Value\":" + Pick("1", "true", "null", "{}") + ",\"y\":\""),
        };

        byte[] Flip(byte[] body)
        {
            byte[] copy = [.. body];
            int at = random.Next(copy.Length);
            // Flips one bit. The result may still be valid: 'a' (0x61) with bit 5 flipped is 'A'
            // (0x41). Fuzz therefore does not expect a refusal for any particular body.
            copy[at] ^= (byte)(1 << random.Next(8));
            return copy;
        }

        byte[] BadText(byte[] body)
        {
            string json = Encoding.UTF8.GetString(body);
            string escape = Pick("\\ud800", "\\udfff", "\\ud83d", "\\u0000", "\\u0001");
            // Both searches can give -1, for instance when all updates are events. The guards in
            // the switch then let the method go on to the raw byte below.
            int value = json.IndexOf("/Value\":\"", StringComparison.Ordinal), name = json.IndexOf("\"X/k", StringComparison.Ordinal);
            switch (random.Next(3))
            {
                // The searched text /Value":" is 9 characters long, so the escape lands just
                // inside the opening quote of the value. In the next case, 4 steps over "X/k in
                // the same way.
                case 0 when value >= 0: return Encoding.UTF8.GetBytes(json.Insert(value + 9, escape));
                case 1 when name >= 0: return Encoding.UTF8.GetBytes(json.Insert(name + 4, escape));
            }
            // "node":" is 8 characters long, so adding 9 plus 0 to 4 lands after the first to
            // fifth character of the path, inside its first segment.
            int at = json.IndexOf("\"node\":\"", StringComparison.Ordinal) + 9 + random.Next(5);
            byte[] bytes = Encoding.UTF8.GetBytes(json[..at]);
            // The stray byte is joined in after both halves are encoded; as part of a string it
            // would be encoded into a valid two-byte character.
            return [.. bytes, .. new[] { (byte)Pick("\xC3", "\xFF", "\xED", "\x80")[0] }, .. Encoding.UTF8.GetBytes(json[at..])];
        }
    }

    static async Task<string> Reason(HttpResponseMessage answer)
    {
        // Parsing fails the test if a refusal is not JSON, and GetProperty does so if it has no
        // "error".
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("error").GetString()!;
    }

    public void Dispose()
    {
        sqlitePath.Dispose();
    }
}
