/*
 * Serializes one sample of each contract type with three option sets and compares the text with a
 * literal, so a change to a contract or to its options shows up as a changed wire format. Shapes
 * supplies the samples and their expected JSON to the theory. A separate fact covers empty
 * members, where the server's options differ from the clients'.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Melodune.Contracts;

namespace Melodune.Game.Tests.Online;

/// <summary>
/// The bodies of the server's calls are written by three serializer set-ups: the server's (web defaults, nulls
/// left out), the account client's (web defaults) and the game's score client's (no naming policy). Each shape
/// must come out as the same bytes from all three, the bytes the other side reads.
/// </summary>
public class WireShapeTests
{
    private static readonly JsonSerializerOptions Server = new(JsonSerializerDefaults.Web)
    {
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private static readonly JsonSerializerOptions AccountClient = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// With no naming policy here, a property such as UserId would be written as "UserId"; the
    /// expected "userId" therefore has to come from the contract type itself, not from the options.
    /// </summary>
    private static readonly JsonSerializerOptions ScoreClient = new() { ReferenceHandler = ReferenceHandler.IgnoreCycles };

    /// <summary>
    /// Samples fill every member that can be null, because only the server's options leave nulls
    /// out: the other two would write "null" and the texts would differ. Member order counts too,
    /// since whole strings are compared. Zeros, empty texts and empty lists are not null and stay
    /// in the output.
    /// </summary>
    public static TheoryData<object, string> Shapes => new()
    {
        { new RegisterRequest("a@b.c", "pw", "Ann"), """{"email":"a@b.c","password":"pw","displayName":"Ann"}""" },
        { new LoginRequest("a@b.c", "pw"), """{"email":"a@b.c","password":"pw"}""" },
        { new GoogleRequest("tok", "n1"), """{"idToken":"tok","nonce":"n1"}""" },
        { new RefreshRequest("r1"), """{"refreshToken":"r1"}""" },
        { new RenameRequest("Ann"), """{"displayName":"Ann"}""" },
        { new ResetRequest("a@b.c"), """{"email":"a@b.c"}""" },
        { new NameRequest("Ann", "u1"), """{"name":"Ann","userId":"u1"}""" },
        { new ProgressRequest("u1", "t1", ScoreModes.Rockstar, 120), """{"userId":"u1","trackId":"t1","musicMode":"Rockstar","score":120}""" },
        { new TokenReply("u1", "id", "r1", 3600, true, "Ann", "a@b.c"), """{"userId":"u1","idToken":"id","refreshToken":"r1","expiresIn":3600,"emailVerified":true,"displayName":"Ann","email":"a@b.c"}""" },
        { new MeReply("u1", "Ann", "a@b.c", false, true), """{"userId":"u1","displayName":"Ann","email":"a@b.c","emailVerified":false,"anonymous":true}""" },
        { new ApiError(400, "Bad"), """{"code":400,"message":"Bad"}""" },
        { new ScoreReply("ok", 7), """{"status":"ok","best":7}""" },
        {
            new LeaderboardReply(new LeaderboardBoards(
                new LeaderboardBoard(new LeaderboardStanding(3, "Ann", 90), [new LeaderboardRow(100, new LeaderboardUser("Bo"))]),
                new LeaderboardBoard(new LeaderboardStanding(0, "", 0), []))),
            """{"data":{"rockstarLeaderboard":{"rank":{"rankNo":3,"name":"Ann","score":90},"leaderboard":[{"score":100,"user":{"userName":"Bo"}}]},"legendLeaderboard":{"rank":{"rankNo":0,"name":"","score":0},"leaderboard":[]}}}"""
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_side_writes_a_shape_as_the_same_bytes(object shape, string wire)
    {
        foreach (var options in new[] { Server, AccountClient, ScoreClient })
            Assert.Equal(wire, JsonSerializer.Serialize(shape, shape.GetType(), options));
    }

    [Fact]
    public void A_member_left_empty_is_left_out_by_the_server_and_read_back_as_empty_by_the_clients()
    {
        // The optional members are left unset here, so only the four given ones may appear.
        var reply = new TokenReply("u1", "id", "r1", 3600);
        Assert.Equal("""{"userId":"u1","idToken":"id","refreshToken":"r1","expiresIn":3600}""", JsonSerializer.Serialize(reply, Server));
        // The text lacks idToken, which must read as null although the reply normally carries it,
        // and it has an "anonymous" member that the token reply does not write, which must be
        // skipped without an error.
        var read = JsonSerializer.Deserialize<TokenReply>("""{"userId":"u1","displayName":"Ann","emailVerified":true,"anonymous":false}""", AccountClient);
        Assert.Equal(("u1", (string?)null, "Ann", (bool?)true), (read!.UserId, (string?)read.IdToken, read.DisplayName, read.EmailVerified));
    }
}
