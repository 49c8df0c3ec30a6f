using Melodune.Server.Storage;
using Npgsql;

namespace Melodune.Server.Tests;

/// <summary>An operator's PostgreSQL connection string gets prepared statements and no pool reset unless it says otherwise.</summary>
public sealed class ConnectionDefaultsTests
{
    [Theory]
    [InlineData("Host=db;Database=melodune", 64, true)]
    [InlineData("Host=db;Max Auto Prepare=0", 0, true)]
    [InlineData("Host=db;MaxAutoPrepare=5;No Reset On Close=false", 5, false)]
    [InlineData("Host=db;max auto prepare=8;noresetonclose=false", 8, false)]
    public void Given_values_win_over_the_servers_defaults(string given, int autoPrepare, bool noReset)
    {
        var b = new NpgsqlConnectionStringBuilder(Database.WithServerDefaults(given));
        Assert.Equal(autoPrepare, b.MaxAutoPrepare);
        Assert.Equal(noReset, b.NoResetOnClose);
        Assert.Equal("db", b.Host);
    }
}
