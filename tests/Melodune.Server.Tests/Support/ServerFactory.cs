using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Melodune.Server.Tests.Support;

/// <summary>One server instance in memory with the given settings and replaced services.</summary>
public sealed class ServerFactory(IReadOnlyDictionary<string, string?> settings, ILoggerProvider logs, Action<IServiceCollection> services)
    : WebApplicationFactory<Program>
{
    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.ConfigureAppConfiguration(c => c.AddInMemoryCollection(settings));
        builder.ConfigureLogging(l =>
        {
            l.ClearProviders();
            l.AddProvider(logs);
        });
        builder.ConfigureTestServices(services);
    }
}
