/*
 * Sends requests to the server under test and turns its replies into values a test can compare.
 * The sign-in calls pass their reply through OkJson, which fails the test on a status other than
 * 200, and then through ToSession. SendAsync hands back the raw response, so a test can check its
 * status or give it to OkJson or AssertError. PostFromAsync goes to the TestServer without an
 * HttpClient, because it has to set the connection's remote address.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.TestHost;

namespace Melodune.Server.Tests.Support;

/// <summary>Calls of the interface as a client makes them.</summary>
public static class Api
{
    public sealed record Session(string UserId, string IdToken, string RefreshToken);

    public static async Task<Session> AnonymousAsync(HttpClient client) => ToSession(await OkJson(await client.PostAsync("/v1/auth/anonymous", null)));

    public static async Task<Session> RegisterAsync(HttpClient client, string email, string password = "secret-1", string name = "Player") =>
        ToSession(await OkJson(await client.PostAsJsonAsync("/v1/auth/register", new { email, password, displayName = name })));

    public static async Task<Session> LoginAsync(HttpClient client, string email, string password = "secret-1") =>
        ToSession(await OkJson(await client.PostAsJsonAsync("/v1/auth/login", new { email, password })));

    public static Task<HttpResponseMessage> SendAsync(HttpClient client, HttpMethod method, string url, object? body = null, string? token = null)
    {
        var request = new HttpRequestMessage(method, url);
        // A string goes out as it stands, so a test controls the exact JSON, even malformed;
        // JsonContent would send it as one quoted JSON string.
        if (body is not null)
            request.Content = body is string text ? new StringContent(text, Encoding.UTF8, "application/json") : JsonContent.Create(body);
        // The token is set on this request and not on the client's default headers, so one client
        // can act for several users in turn.
        if (token is not null)
            request.Headers.Authorization = new("Bearer", token);
        return client.SendAsync(request);
    }

    public static async Task<JsonElement> OkJson(HttpResponseMessage response)
    {
        // Read before the status is checked, so that a failure shows what the server answered.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode}: {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Unlike OkJson, this accepts any status; an empty body throws a JsonException.
    /// </summary>
    public static async Task<JsonElement> Json(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();

    /// <summary>Asserts an error reply: its status, and its code in the body.</summary>
    public static async Task AssertError(HttpResponseMessage response, HttpStatusCode status, int? code = null)
    {
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == status, $"expected {(int)status}, got {(int)response.StatusCode}: {text}");
        var body = JsonDocument.Parse(text).RootElement;
        // Without a code the body must repeat the status: Unauthorized alone expects 401 in both
        // places, while BadRequest with 12 expects status 400 and code 12.
        Assert.Equal(code ?? (int)status, body.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrWhiteSpace(body.GetProperty("message").GetString()));
    }

    /// <summary>A JSON post that reaches the server from <paramref name="client"/>, as behind another address.</summary>
    public static async Task<(HttpStatusCode Status, JsonElement Body)> PostFromAsync(TestServer server, IPAddress client, string path, string json, string? token = null)
    {
        var context = await server.SendAsync(c =>
        {
            c.Connection.RemoteIpAddress = client;
            if (token is not null)
                c.Request.Headers.Authorization = "Bearer " + token;
            c.Request.Method = "POST";
            c.Request.Path = path;
            c.Request.ContentType = "application/json";
            c.Request.Body = new MemoryStream(Encoding.UTF8.GetBytes(json));
        });
        var text = await new StreamReader(context.Response.Body).ReadToEndAsync();
        // An empty body, as with 204, gives a default element whose ValueKind is Undefined;
        // reading a property from it throws.
        return ((HttpStatusCode)context.Response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    private static Session ToSession(JsonElement e) =>
        new(e.GetProperty("userId").GetString()!, e.GetProperty("idToken").GetString()!, e.GetProperty("refreshToken").GetString()!);
}
