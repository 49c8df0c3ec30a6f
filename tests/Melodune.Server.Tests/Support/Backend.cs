/*
 * Names the stores a test server can run on; TestHost passes the member's name on as
 * Storage:Provider.
 */
namespace Melodune.Server.Tests.Support;

public enum Backend
{
    Sqlite,
    Postgres,
}
