/*
 * Checks what WebRequest sends and which callback it uses, with StubOnline as the game and server.
 * Constructing a WebRequest starts it, so the tests throw the object away and watch the callbacks
 * and the stub's record after Settle. The small private classes are data objects whose public
 * properties become the query, JSON body or form fields.
 */
using Melodune.Game.Online;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

public class WebRequestTests
{
    private sealed class Pair
    {
        public int a { get; init; } = 1;
        public string b { get; init; } = "x";
    }

    /// <summary>
    /// Has no properties, so its query must be empty, without even a question mark.
    /// </summary>
    private sealed class Empty;

    /// <summary>
    /// Serves only as the component that owns a request, so that a test can destroy it.
    /// </summary>
    private sealed class Host : Component;

    private sealed class Spaced
    {
        /// <summary>
        /// Each special character must be escaped: the space as %20, '&amp;' as %26, '/' as %2F,
        /// and é as its two UTF-8 bytes, %C3%A9. A bare '&amp;' would split the value into two
        /// fields.
        /// </summary>
        public string q { get; init; } = "a b&c/é";
    }

    private sealed class Named
    {
        public string name { get; init; } = "Ann";
        public int score { get; init; } = 42;
    }

    public static TheoryData<object?, string> Queries => new()
    {
        { null, "/path" },
        { new Pair(), "/path?a=1&b=x" },
        { new Empty(), "/path" },
        { new Spaced(), "/path?q=a%20b%26c%2F%C3%A9" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_get_carries_the_data_objects_properties_as_its_query(object? data, string sent)
    {
        using var s = new StubOnline(_ => (200, "ok"));
        string? reply = null;
        _ = new WebRequest(s.game.bm, data, s.stub.url + "/path", RequestMethod.GET, EncodeMethod.JSON, r => reply = r, null);
        s.Settle();
        Assert.Equal(sent, s.stub.received.Single().url);
        Assert.Equal("ok", reply);
    }

    [Fact]
    public void A_json_post_is_one_compact_line_with_numbers_as_numbers()
    {
        using var s = new StubOnline(_ => (200, ""));
        _ = new WebRequest(s.game.bm, new Named(), s.stub.url + "/p", RequestMethod.POST, EncodeMethod.JSON, null, null);
        s.Settle();
        var got = s.stub.received.Single();
        Assert.Equal("{\"name\":\"Ann\",\"score\":42}", got.body);
        // Only the start is compared, so a charset may follow the media type.
        Assert.StartsWith("application/json", got.contentType);
    }

    [Fact]
    public void An_error_status_reaches_the_failure_callback_with_the_body()
    {
        using var s = new StubOnline(_ => (404, "missing"));
        (string message, RequestResult result)? failed = null;
        bool succeeded = false;
        _ = new WebRequest(s.game.bm, null, s.stub.url + "/x", RequestMethod.GET, EncodeMethod.JSON, _ => succeeded = true, (m, r) => failed = (m, r));
        s.Settle();
        Assert.False(succeeded);
        // For an error status the message is the reply's body, not a text about the status.
        Assert.Equal(("missing", RequestResult.ProtocolError), failed);
    }

    [Fact]
    public void With_no_network_the_failure_is_reported_within_the_constructor()
    {
        using var s = new StubOnline(_ => (200, ""), reachable: () => false);
        (string, RequestResult)? failed = null;
        _ = new WebRequest(s.game.bm, null, s.stub.url + "/x", RequestMethod.GET, EncodeMethod.JSON, null, (m, r) => failed = (m, r));
        // Checked before any stepping, so the callback has run inside the constructor. A caller
        // must have whatever its failure handler uses ready before it creates the request.
        Assert.Equal(("Internet not connected", RequestResult.ConnectionError), failed);
        s.Settle();
        // Stepping afterwards shows that the request was dropped and not put off.
        Assert.Empty(s.stub.received);
    }

    [Fact]
    public void A_server_that_is_not_there_is_a_connection_error()
    {
        using var s = new StubOnline(_ => (200, ""));
        var url = s.stub.url;
        // The address is kept and its listener closed, so nothing answers at that port.
        s.stub.Dispose();
        RequestResult? result = null;
        _ = new WebRequest(s.game.bm, null, url + "/x", RequestMethod.GET, EncodeMethod.JSON, null, (_, r) => result = r);
        s.Settle();
        Assert.Equal(RequestResult.ConnectionError, result);
    }

    /// <summary>
    /// An empty token must leave both headers out, which the record shows as null, and not send a
    /// bare "Bearer".
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("abc", "Bearer abc", "abc")]
    public void A_token_adds_both_authorisation_headers_and_an_empty_one_none(string token, string? authorization, string? authToken)
    {
        using var s = new StubOnline(_ => (200, ""));
        _ = new WebRequest(s.game.bm, new Named(), s.stub.url + "/p", token, RequestMethod.POST, EncodeMethod.JSON, null, null);
        s.Settle();
        var got = s.stub.received.Single();
        Assert.Equal((authorization, authToken), (got.authorization, got.authToken));
    }

    [Fact]
    public void A_plain_form_post_sends_one_field_per_property()
    {
        using var s = new StubOnline(_ => (200, ""));
        _ = new WebRequest(s.game.bm, new Named(), s.stub.url + "/p", RequestMethod.POST, EncodeMethod.DATAFORM, null, null);
        s.Settle();
        // The fields travel as name=value pairs joined by '&', in the order the properties are
        // declared.
        Assert.Equal("name=Ann&score=42", s.stub.received.Single().body);
    }

    [Fact]
    public void A_request_whose_host_is_gone_calls_nothing_back()
    {
        using var s = new StubOnline(_ => (200, "late"));
        var host = new GameObject("Host").AddComponent<Host>();
        bool called = false;
        _ = new WebRequest(host, null, s.stub.url + "/x", RequestMethod.GET, EncodeMethod.JSON, _ => called = true, (_, _) => called = true);
        // The request is already started, but the game has not been stepped since. The server
        // still receives it; what the destroyed host prevents is either callback.
        EngineObject.Destroy(host.gameObject);
        s.Settle();
        Assert.Single(s.stub.received);
        Assert.False(called);
    }
}
