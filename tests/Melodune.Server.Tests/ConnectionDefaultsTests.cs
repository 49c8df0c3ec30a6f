/*
 * Checks how Database.WithServerDefaults completes a connection string, parsing the result with
 * NpgsqlConnectionStringBuilder so that settings are compared rather than the spelling or order of
 * keys.
 */
using Melodune.Server.Storage;
using Npgsql;

namespace Melodune.Server.Tests;

/// <summary>An operator's PostgreSQL connection string gets prepared, generically planned statements and no pool reset unless it says otherwise.</summary>
public sealed class ConnectionDefaultsTests
{
    private const string Generic = "-c plan_cache_mode=force_generic_plan";

    /// <summary>
    /// Options is extended, not replaced: "-c work_mem=8MB" keeps its place and gains the generic
    /// plan flag after a space, but a value that already sets plan_cache_mode stays alone. A
    /// missing pool size comes from poolSetting, so 5 gives 5, while a given 30 wins over it.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Database=melodune", 64, true, Generic, 20)]
    [InlineData("Host=db;Max Auto Prepare=0", 0, true, Generic, 20)]
    [InlineData("Host=db;MaxAutoPrepare=5;No Reset On Close=false", 5, false, Generic, 20)]
    [InlineData("Host=db;max auto prepare=8;noresetonclose=false;Options=-c work_mem=8MB", 8, false, "-c work_mem=8MB " + Generic, 20)]
    [InlineData("Host=db;Options=-c plan_cache_mode=auto", 64, true, "-c plan_cache_mode=auto", 20)]
    [InlineData("Host=db;Maximum Pool Size=7", 64, true, Generic, 7)]
    [InlineData("Host=db", 64, true, Generic, 5, 5)]
    [InlineData("Host=db;Maximum Pool Size=30", 64, true, Generic, 30, 5)]
    public void Given_values_win_over_the_servers_defaults(string given, int autoPrepare, bool noReset, string options, int pool, int poolSetting = 20)
    {
        var b = new NpgsqlConnectionStringBuilder(Database.WithServerDefaults(given, poolSetting));
        Assert.Equal(autoPrepare, b.MaxAutoPrepare);
        Assert.Equal(noReset, b.NoResetOnClose);
        Assert.Equal(options, b.Options);
        Assert.Equal(pool, b.MaxPoolSize);
        Assert.Equal("db", b.Host);
    }
}
