/*
 * Sends one HTTP request per instance and reports the result through a success or a failure
 * callback. The constructors choose between a text request, with or without a token, and a picture
 * download, and start the matching coroutine on the host. The text routines share Send, which
 * checks the network, has Build turn the data object into a query or a body, adds the token
 * headers and waits frame by frame for the outcome. The picture routine does the same without a
 * body, then checks the bytes and caches them as a file before making a sprite.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Melodune.Game.Online;

/// <summary>
/// The game's one wrapper around the HTTP client. Constructing one starts the transfer as a routine of
/// <c>host</c>; the outcome arrives later, on the main thread, through one of the two callbacks. The routine
/// ends with its host: a host gone before the reply means no callback.
/// </summary>
public sealed class WebRequest
{
    public const string NoNetwork = "Internet not connected";

    /// <summary>Writes a body like <paramref name="sample"/> once on the calling thread: the serializer builds
    /// its accessors for the body's type there (generated code), not inside the frame that posts it.</summary>
    internal static void WarmUp(object sample) => _ = JsonSerializer.Serialize(sample, sample.GetType(), CompactJson);

    /// <summary>
    /// One shared instance, because the serializer keeps its type metadata per options object:
    /// WarmUp helps a later post only if both use these same options. IgnoreCycles writes null
    /// where an object refers back to one of its parents, instead of throwing.
    /// </summary>
    private static readonly JsonSerializerOptions CompactJson = new()
    {
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        WriteIndented = false,
    };

    /// <summary>
    /// Kept only for Stop; when the host returned no routine, Stop does nothing.
    /// </summary>
    private readonly Coroutine? _routine;

    public WebRequest(Component host, object? data, string url, RequestMethod method, EncodeMethod encode,
        Action<string>? onSuccess, Action<string, RequestResult>? onFail) =>
        _routine = host.StartCoroutine(ToSendWebRequest(data, url, method, encode, onSuccess, onFail));

    /// <summary>
    /// The token may be null, as when there is no account service; the request then goes out
    /// without the token headers. Choosing this overload still matters for DATAFORM bodies, since
    /// it sets tokenForm.
    /// </summary>
    public WebRequest(Component host, object? data, string url, string? token, RequestMethod method, EncodeMethod encode,
        Action<string>? onSuccess, Action<string, RequestResult>? onFail) =>
        _routine = host.StartCoroutine(ToSendWebRequest(data, url, token, method, encode, onSuccess, onFail));

    public WebRequest(Component host, string url, Action<Sprite>? onSuccess, Action<string, RequestResult>? onFail) =>
        _routine = host.StartCoroutine(ToSendTextureWebRequest(url, onSuccess, onFail));

    /// <summary>Cancels the transfer; neither callback is called afterwards.</summary>
    public void Stop(Component host)
    {
        if (_routine is not null) host.StopCoroutine(_routine);
    }

    private static IEnumerator ToSendWebRequest(object? data, string url, RequestMethod method, EncodeMethod encode,
        Action<string>? onSuccess, Action<string, RequestResult>? onFail) =>
        Send(data, url, null, tokenForm: false, method, encode, onSuccess, onFail);

    private static IEnumerator ToSendWebRequest(object? data, string url, string? token, RequestMethod method, EncodeMethod encode,
        Action<string>? onSuccess, Action<string, RequestResult>? onFail) =>
        Send(data, url, token, tokenForm: true, method, encode, onSuccess, onFail);

    /// <summary>
    /// tokenForm tells which constructor was used, not whether a token is present. It lets a
    /// DATAFORM body be given as a ready list of pairs.
    /// </summary>
    private static IEnumerator Send(object? data, string url, string? token, bool tokenForm, RequestMethod method, EncodeMethod encode,
        Action<string>? onSuccess, Action<string, RequestResult>? onFail)
    {
        // The pattern fails for a missing HTTP service as well as for an unreachable network, and
        // both are reported as NoNetwork without sending anything.
        if (OnlineServices.Current.http is not { networkReachable: true } http)
        {
            onFail?.Invoke(NoNetwork, RequestResult.ConnectionError);
            yield break;
        }
        var request = Build(data, url, method, encode, tokenForm);
        // The same token goes out twice: behind "Bearer " in Authorization and bare in
        // x-auth-token. The with expression sets the headers on a copy and keeps the address and
        // body from Build.
        if (!string.IsNullOrEmpty(token))
            request = request with { headers = [new("Authorization", "Bearer " + token), new("x-auth-token", token)] };
        HttpOutcome? outcome = null;
        // The callback only stores the outcome. The caller's callbacks run after the wait below,
        // inside the routine, so a routine that was stopped never reaches them.
        http.Send(request, o => outcome = o);
        while (outcome is null) yield return null;
        switch (outcome.kind)
        {
            case HttpOutcomeKind.ConnectionError:
                onFail?.Invoke(outcome.error, RequestResult.ConnectionError);
                break;
            case HttpOutcomeKind.ProtocolError:
                // Here the server did answer, so the caller gets the text of its reply; a
                // connection error has no reply and passes on the client's own error.
                onFail?.Invoke(outcome.text, RequestResult.ProtocolError);
                break;
            default:
                onSuccess?.Invoke(outcome.text);
                break;
        }
    }

    private static IEnumerator ToSendTextureWebRequest(string url, Action<Sprite>? onSuccess, Action<string, RequestResult>? onFail)
    {
        if (OnlineServices.Current.http is not { networkReachable: true } http)
        {
            onFail?.Invoke(NoNetwork, RequestResult.ConnectionError);
            yield break;
        }
        HttpOutcome? outcome = null;
        http.Send(new HttpRequestData("GET", url), o => outcome = o);
        while (outcome is null) yield return null;
        if (outcome.kind == HttpOutcomeKind.ConnectionError)
        {
            onFail?.Invoke(outcome.error, RequestResult.ConnectionError);
            yield break;
        }
        if (outcome.kind == HttpOutcomeKind.ProtocolError)
        {
            onFail?.Invoke(outcome.text, RequestResult.ProtocolError);
            yield break;
        }
        // A body that is not a picture gives no picture at all, never an empty one.
        if (Picture(outcome.body) is { } sprite) onSuccess?.Invoke(sprite);
        else onFail?.Invoke("The downloaded file is not a PNG picture", RequestResult.DataProcessingError);
    }

    /// <summary>
    /// Turns the data object into a request without sending it. A GET carries the data in the query
    /// and ignores the encoding; any other method becomes a POST with the data in the body.
    /// </summary>
    internal static HttpRequestData Build(object? data, string url, RequestMethod method, EncodeMethod encode, bool tokenForm)
    {
        if (method == RequestMethod.GET) return new HttpRequestData("GET", WithQuery(url, data));
        // JSON is written by the data's runtime type, since the declared type object would show no
        // properties; null data becomes the JSON text null. DATAFORM sends each property as text
        // unless it was handed a ready list, and FORM keeps only properties holding a
        // MultipartSection and drops the rest.
        return encode switch
        {
            EncodeMethod.JSON => new HttpRequestData("POST", url)
            {
                body = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(data, data?.GetType() ?? typeof(object), CompactJson)),
                contentType = "application/json",
            },
            EncodeMethod.DATAFORM => new HttpRequestData("POST", url)
            {
                form = tokenForm && data is IReadOnlyList<KeyValuePair<string, string>> ready
                    ? ready
                    : Properties(data).Select(p => new KeyValuePair<string, string>(p.Name, Text(p.GetValue(data)))).ToList(),
            },
            EncodeMethod.FORM => new HttpRequestData("POST", url)
            {
                multipart = Properties(data).Select(p => p.GetValue(data)).OfType<MultipartSection>().ToList(),
            },
            _ => throw new ArgumentOutOfRangeException(nameof(encode), encode, "not an encoding"),
        };
    }

    /// <summary>"?name=value&amp;..." from the data object's properties in declaration order, values escaped for a query.</summary>
    internal static string WithQuery(string url, object? data)
    {
        // A caller that has built its own query, as GetLeaderboard does, passes null data and gets
        // its address back unchanged. With data, the address must not hold a query yet, because a
        // '?' is always appended.
        if (data is null) return url;
        var sb = new StringBuilder(url).Append('?');
        foreach (var p in Properties(data))
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0}={1}&", p.Name, Uri.EscapeDataString(Text(p.GetValue(data))));
        // Removes the last '&', or the '?' when there are no properties. For example, a = 1 and b
        // = "x y" build "?a=1&b=x%20y&" and end as "?a=1&b=x%20y".
        sb.Length--;
        return sb.ToString();
    }

    /// <summary>
    /// Reflection promises no order, so the properties are sorted by metadata token, which follows
    /// their declaration within a type. Indexers are left out because GetValue would need an
    /// argument for them.
    /// </summary>
    private static IEnumerable<PropertyInfo> Properties(object? data) =>
        data is null ? [] : data.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0).OrderBy(p => p.MetadataToken);

    /// <summary>
    /// The invariant culture keeps numbers the same on every device: 1.5 is sent as "1.5" even
    /// where the local format is "1,5". Null becomes an empty string.
    /// </summary>
    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    private static Sprite? Picture(byte[] body)
    {
        // A PNG opens with an 8-byte signature, then the length and type of its first chunk, 4
        // bytes each, so the width is at byte 16 and the height at byte 20, both big-endian.
        // Reading them takes 24 bytes.
        if (body.Length < 24 || body[1] != 'P' || body[2] != 'N' || body[3] != 'G') return null;
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(16));
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(20));
        // The sizes are read as signed numbers, so a value of 2^31 or more comes out negative and
        // is refused together with zero.
        if (width <= 0 || height <= 0) return null;
        // The file is named after the hash of its content, so the same picture from two addresses
        // shares one file, and a file that already exists need not be written again.
        var name = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body));
        var file = Path.Combine(Application.persistentDataPath, "cache", "pictures", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (!File.Exists(file)) AtomicFile.WriteAllBytes(file, body);
        return new Sprite(new Texture2D(name, file, width, height));
    }
}
