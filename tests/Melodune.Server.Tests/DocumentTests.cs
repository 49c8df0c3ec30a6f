/*
 * Tests the per-user JSON document over HTTP: reading, merge writes, deletion, ownership,
 * validation, size limit and concurrent writes. The tests live in an abstract class that takes a
 * backend, and the sealed subclasses at the end run them once on SQLite and once on PostgreSQL.
 * Each test starts its own host and signs in an anonymous user, whose id forms the path and whose
 * token opens it. Tests of refused writes first store a small document and read it back
 * afterwards, so a partly applied write would show.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Melodune.Server.Tests;

public abstract class DocumentTests(Backend backend)
{
    private static string Path(string userId) => $"/v1/documents/users/{userId}";

    [Fact]
    public async Task A_document_is_missing_until_its_first_write_and_keeps_every_type()
    {
        // The host is new, so the user has no document yet and the first read gives 404 instead of
        // an empty object.
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var me = await Api.AnonymousAsync(client);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, Path(me.UserId), token: me.IdToken), HttpStatusCode.NotFound);

        // Values that a typed round trip could lose are mixed in here: 1e400 is beyond the range
        // of a double, "t1" stands twice in its array, and null, an empty map and an empty array
        // must come back as present fields.
        const string written = """
            {"name":"Ann","coins":25,"diamonds":3,"big":2147483647,"huge":1e400,"theme1Purchased":true,"theme2Purchased":false,
             "purchasedSongs":{"t1":true},"ROCKSTAR_HighScore":{"t1":1200},"rockstarCompleted":["t1","t1","t2"],
             "date":{"$timestamp":"2026-12-01T13:30:00.5+01:00"},"nothing":null,"empty":{},"none":[]}
            """;
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Patch, Path(me.UserId), written, me.IdToken)).StatusCode);
        var read = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, Path(me.UserId), token: me.IdToken));

        // What was sent is also what is expected, except for the date: 13:30:00.5 at +01:00 is
        // returned as 12:30:00.5 in UTC with seven fraction digits.
        var expected = JsonNode.Parse(written)!.AsObject();
        expected["date"] = new JsonObject { ["$timestamp"] = "2026-12-01T12:30:00.5000000Z" };
        Assert.True(JsonNode.DeepEquals(expected, JsonNode.Parse(read.GetRawText())), read.GetRawText());
        Assert.Equal(JsonValueKind.Number, read.GetProperty("coins").ValueKind);
        // Raw text pins the spelling of the number, so an answer of 25.0 would fail here even
        // though its value is equal.
        Assert.Equal("25", read.GetProperty("coins").GetRawText());
        Assert.Equal(JsonValueKind.True, read.GetProperty("theme1Purchased").ValueKind);
    }

    [Fact]
    public async Task A_merge_write_overwrites_given_fields_and_map_keys_and_replaces_arrays()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var me = await Api.AnonymousAsync(client);
        await Patch(client, me, """
            {"coins":25,"name":"Ann","label":"Ann","purchasedSongs":{"a":true,"b":true},"ROCKSTAR_HighScore":{"a":10,"b":20},
             "rockstarCompleted":["a","b"],"nested":{"inner":{"x":1,"y":2},"keep":"k"},"date":{"$timestamp":"2026-01-01T00:00:00Z"}}
            """);
        // This second write leaves out name, label, some map keys and nested.keep on purpose,
        // because a merge must leave alone what it does not mention.
        await Patch(client, me, """
            {"coins":30,"purchasedSongs":{"c":true},"ROCKSTAR_HighScore":{"b":25},"rockstarCompleted":["c"],
             "nested":{"inner":{"y":3}},"date":{"$timestamp":"2026-02-01T00:00:00Z"}}
            """);

        var doc = JsonNode.Parse((await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, Path(me.UserId), token: me.IdToken))).GetRawText())!;
        // Maps merge at every depth shown: inner {"x":1,"y":2} with {"y":3} gives {"x":1,"y":3}.
        // Arrays do not merge, so ["a","b"] followed by ["c"] gives ["c"]. A timestamp counts as
        // one value, and is replaced as a whole.
        var expected = JsonNode.Parse("""
            {"coins":30,"name":"Ann","label":"Ann","purchasedSongs":{"a":true,"b":true,"c":true},"ROCKSTAR_HighScore":{"a":10,"b":25},
             "rockstarCompleted":["c"],"nested":{"inner":{"x":1,"y":3},"keep":"k"},"date":{"$timestamp":"2026-02-01T00:00:00.0000000Z"}}
            """);
        Assert.True(JsonNode.DeepEquals(expected, doc), doc.ToJsonString());

        // a map given where a value was, and a value where a map was, replace it
        await Patch(client, me, """{"label":{"first":"Ann"},"nested":5}""");
        doc = JsonNode.Parse((await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, Path(me.UserId), token: me.IdToken))).GetRawText())!;
        Assert.Equal("Ann", doc["label"]!["first"]!.GetValue<string>());
        Assert.Equal(5, doc["nested"]!.GetValue<int>());
    }

    [Fact]
    public async Task Only_the_owner_reads_writes_or_deletes_a_document()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var owner = await Api.AnonymousAsync(client);
        var other = await Api.AnonymousAsync(client);
        await Patch(client, owner, """{"coins":25}""");

        // A valid token of another user gives 403, while a request without a token gives 401. The
        // order matters: the refusals run before the owner's read, which then shows whether one of
        // them changed something.
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, Path(owner.UserId), token: other.IdToken), HttpStatusCode.Forbidden);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Patch, Path(owner.UserId), """{"coins":9999}""", other.IdToken), HttpStatusCode.Forbidden);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Delete, Path(owner.UserId), token: other.IdToken), HttpStatusCode.Forbidden);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, Path(owner.UserId)), HttpStatusCode.Unauthorized);

        var doc = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, Path(owner.UserId), token: owner.IdToken));
        // Still 25, so neither the foreign write of 9999 nor the foreign delete took effect.
        Assert.Equal(25, doc.GetProperty("coins").GetInt32());
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Delete, Path(owner.UserId), token: owner.IdToken)).StatusCode);
        // After deletion the owner gets the same 404 as before a first write, and the token itself
        // is still accepted.
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, Path(owner.UserId), token: owner.IdToken), HttpStatusCode.NotFound);
    }

    /// <summary>
    /// The rows cover JSON that breaks off, roots that are not objects, a $timestamp wrapper whose
    /// text is no date, whose value is no string or which has a second key, another key beginning
    /// with a dollar sign, and an empty key inside a map.
    /// </summary>
    public static TheoryData<string> BadBodies => new()
    {
        "{\"coins\": ",
        "[1, 2]",
        "\"text\"",
        "{\"date\": {\"$timestamp\": \"yesterday\"}}",
        "{\"date\": {\"$timestamp\": 5}}",
        "{\"date\": {\"$timestamp\": \"2026-01-01T00:00:00Z\", \"extra\": 1}}",
        "{\"$where\": 1}",
        "{\"songs\": {\"\": true}}",
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Bodies_that_are_not_documents_are_refused_and_change_nothing(string body)
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var me = await Api.AnonymousAsync(client);
        await Patch(client, me, """{"coins":25}""");
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Patch, Path(me.UserId), body, me.IdToken), HttpStatusCode.BadRequest);
        var doc = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, Path(me.UserId), token: me.IdToken));
        // Comparing the whole raw text also catches a stray key that a refused body might have
        // added, which a check of coins alone would miss.
        Assert.Equal("""{"coins":25}""", doc.GetRawText());
    }

    // A duplicate key or a lone surrogate is not JSON a document can hold; neither is a server fault.
    [Theory]
    [InlineData("{\"coins\": 1, \"coins\": 2}")]
    [InlineData("{\"purchasedSongs\": {\"a\": true, \"a\": false}}")]
    [InlineData("{\"note\": \"\\ud800\"}")]
    [InlineData("{\"\\udc00\": 1}")]
    [InlineData("{\"list\": [\"ok\", \"\\ud83c\"]}")]
    public async Task Bodies_with_a_duplicate_key_or_a_lone_surrogate_are_refused(string body)
    {
        await using var host = await TestHost.StartAsync(backend);
        var me = await Api.AnonymousAsync(host.Client);
        // The stored 25 differs from the values in the duplicate-key row, so taking either the
        // first coins (1) or the last (2) would show in the final read.
        await Patch(host.Client, me, """{"coins":25}""");
        await Api.AssertError(await Api.SendAsync(host.Client, HttpMethod.Patch, Path(me.UserId), body, me.IdToken), HttpStatusCode.BadRequest);
        Assert.Equal("""{"coins":25}""", (await Api.OkJson(await Api.SendAsync(host.Client, HttpMethod.Get, Path(me.UserId), token: me.IdToken))).GetRawText());
    }

    /// <summary>
    /// Each row pairs a body with the field that the error must name. The numbers sit just outside
    /// the accepted range: 2147483648 is one more than the largest 32-bit signed integer, and -1 is
    /// below the zero that diamonds may hold. Null is refused too, both as the value of coins and
    /// inside the purchasedSongs map, so it is no way to clear a field.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { """{"coins":"lots"}""", "coins" },
        { """{"coins":1e400}""", "coins" },
        { """{"coins":2147483648}""", "coins" },
        { """{"coins":2.5}""", "coins" },
        { """{"coins":null}""", "coins" },
        { """{"diamonds":-1}""", "diamonds" },
        { """{"purchasedSongs":5}""", "purchasedSongs" },
        { """{"purchasedSongs":{"x":null}}""", "purchasedSongs" },
        { """{"purchasedBundles":{"b":"yes"}}""", "purchasedBundles" },
        { """{"ROCKSTAR_HighScore":{"t":"10"}}""", "ROCKSTAR_HighScore" },
        { """{"LEGEND_HighScore":{"t":1e10}}""", "LEGEND_HighScore" },
        { """{"LEGEND_HighScore":[1]}""", "LEGEND_HighScore" },
        { """{"theme1Purchased":1}""", "theme1Purchased" },
        { """{"theme2Purchased":"true"}""", "theme2Purchased" },
        { """{"rockstarCompleted":"t1"}""", "rockstarCompleted" },
        { """{"rockstarCompleted":["t1",2]}""", "rockstarCompleted" },
        { """{"name":5}""", "name" },
        { """{"email":true}""", "email" },
        { """{"country":["x"]}""", "country" },
        { """{"date":"2026-01-01"}""", "date" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public async Task A_field_of_the_profile_with_a_value_of_the_wrong_type_or_range_is_refused_by_name(string body, string field)
    {
        await using var host = await TestHost.StartAsync(backend);
        var me = await Api.AnonymousAsync(host.Client);
        await Patch(host.Client, me, """{"coins":25}""");
        var reply = await Api.SendAsync(host.Client, HttpMethod.Patch, Path(me.UserId), body, me.IdToken);
        // The body is read before the status is checked, so that a failing row prints what the
        // server answered.
        var text = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, text);
        // Parsing the reply undoes JSON escaping, so the message is searched for the name in plain
        // double quotes, such as "coins". The quotes keep a longer word that contains the name
        // from matching.
        Assert.Contains("\"" + field + "\"", JsonDocument.Parse(text).RootElement.GetProperty("message").GetString());
        Assert.Equal("""{"coins":25}""", (await Api.OkJson(await Api.SendAsync(host.Client, HttpMethod.Get, Path(me.UserId), token: me.IdToken))).GetRawText());
    }

    [Fact]
    public async Task Profile_fields_at_their_limits_and_fields_of_the_games_own_are_kept()
    {
        await using var host = await TestHost.StartAsync(backend);
        var me = await Api.AnonymousAsync(host.Client);
        // The counterpart of BadValues: 0 and 2147483647 are both inside the range, scores may be
        // negative where diamonds may not, and empty maps, arrays and strings are accepted. The
        // field extra has no profile rule, so null, mixed arrays and 1e400 pass there, although
        // coins refuses null and 1e400.
        const string body = """
            {"coins":0,"diamonds":2147483647,"ROCKSTAR_HighScore":{"t":-300,"u":2147483647},"LEGEND_HighScore":{},
             "purchasedSongs":{"a":false},"rockstarCompleted":[],"name":"","extra":{"x":null,"y":[1,"a",{"z":1e400}]}}
            """;
        await Patch(host.Client, me, body);
        var doc = JsonNode.Parse((await Api.OkJson(await Api.SendAsync(host.Client, HttpMethod.Get, Path(me.UserId), token: me.IdToken))).GetRawText());
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(body), doc), doc!.ToJsonString());
    }

    // A statement that fails is a fault of the server, not an outage to retry.
    [Fact]
    public async Task A_query_that_fails_answers_500_and_logs_what_failed()
    {
        await using var host = await TestHost.StartAsync(backend);
        var me = await Api.AnonymousAsync(host.Client);
        // Taken from the running host's services, so the rename reaches the database that the
        // request will read.
        var database = host.Services.GetRequiredService<Melodune.Server.Storage.Database>();
        // The user is created before this block, and the connection is released before the request
        // is sent. Only the column is renamed, so the database stays reachable and the read fails
        // as a statement, not as a connection.
        await using (var c = await database.OpenAsync())
        {
            await using var command = c.CreateCommand();
            command.CommandText = "ALTER TABLE user_documents RENAME COLUMN body TO body_gone";
            await command.ExecuteNonQueryAsync();
        }
        var reply = await Api.SendAsync(host.Client, HttpMethod.Get, Path(me.UserId), token: me.IdToken);
        await Api.AssertError(reply, HttpStatusCode.InternalServerError);
        // Retry-After would tell a client to try again, but repeating a statement that cannot
        // succeed does not help.
        Assert.False(reply.Headers.Contains("Retry-After"));
        // One and the same line must have the Error level, the method, the path and the text
        // "body", so that the log alone leads to the request and the failing column.
        Assert.Contains(host.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("GET", StringComparison.Ordinal)
            && l.Contains("/v1/documents/users/", StringComparison.Ordinal) && l.Contains("body", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Logs.Lines, l => l.Contains("unavailable", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Concurrent_merge_writes_to_one_document_all_land()
    {
        await using var host = await TestHost.StartAsync(backend);
        var me = await Api.AnonymousAsync(host.Client);
        const int writers = 24;
        // Select is lazy: the requests start when Task.WhenAll enumerates it, without one waiting
        // for another. Writer 3 sends {"purchasedSongs":{"t3":true},"w3":3}, a key of its own in a
        // shared map and a field of its own at the top. If two writers merged into the same old
        // copy, the later store would drop the earlier key.
        var writes = Enumerable.Range(0, writers).Select(async i =>
        {
            var client = host.Client;
            var response = await Api.SendAsync(client, HttpMethod.Patch, Path(me.UserId), $$"""{"purchasedSongs":{"t{{i}}":true},"w{{i}}":{{i}}}""", me.IdToken);
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        });
        await Task.WhenAll(writes);
        var doc = await Api.OkJson(await Api.SendAsync(host.Client, HttpMethod.Get, Path(me.UserId), token: me.IdToken));
        // The count finds a lost key in the shared map, and the loop below finds a lost or
        // mixed-up field at the top level.
        Assert.Equal(writers, doc.GetProperty("purchasedSongs").EnumerateObject().Count());
        for (var i = 0; i < writers; i++)
            Assert.Equal(i, doc.GetProperty($"w{i}").GetInt32());
    }

    [Fact]
    public async Task A_document_larger_than_a_mebibyte_is_refused()
    {
        await using var host = await TestHost.StartAsync(backend);
        var me = await Api.AnonymousAsync(host.Client);
        // Each body has about 600,000 bytes and is below the mebibyte of 1,048,576, but both
        // together make about 1,200,000. The limit must therefore apply to the merged document and
        // not just to the body of one request.
        var half = new string('x', 600_000);
        await Patch(host.Client, me, $$"""{"a":"{{half}}"}""");
        await Api.AssertError(await Api.SendAsync(host.Client, HttpMethod.Patch, Path(me.UserId), $$"""{"b":"{{half}}"}""", me.IdToken), HttpStatusCode.RequestEntityTooLarge);
        var doc = await Api.OkJson(await Api.SendAsync(host.Client, HttpMethod.Get, Path(me.UserId), token: me.IdToken));
        Assert.False(doc.TryGetProperty("b", out _));
    }

    /// <summary>
    /// For writes that have to succeed, mostly as setup: it fails the test at once unless the
    /// answer is 204. Writes expected to be refused go through Api.SendAsync directly.
    /// </summary>
    private static async Task Patch(HttpClient client, Api.Session me, string body) =>
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Patch, Path(me.UserId), body, me.IdToken)).StatusCode);
}

/// <summary>
/// The test runner finds the inherited tests through this concrete class, as it does not run an
/// abstract one.
/// </summary>
public sealed class DocumentTestsOnSqlite() : DocumentTests(Backend.Sqlite);

/// <summary>
/// The trait lets a run without a PostgreSQL server leave these out, for example with the filter
/// Backend!=Postgres.
/// </summary>
[Trait("Backend", "Postgres")]
public sealed class DocumentTestsOnPostgres() : DocumentTests(Backend.Postgres);
