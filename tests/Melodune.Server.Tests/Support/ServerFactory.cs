using Melodune.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Melodune.Server.Tests.Support;

/// <summary>
/// One server instance in memory with the given settings and replaced services. It is built from the same
/// setup as the program but through a host builder of its own: starting the program's entry point instead
/// lets tests that start servers in parallel pick up one another's host.
/// </summary>
public sealed class ServerFactory(IReadOnlyDictionary<string, string?> settings, ILoggerProvider logs, Action<IServiceCollection> services)
    : WebApplicationFactory<Program>
{
    protected override IHostBuilder CreateHostBuilder() =>
        Host.CreateDefaultBuilder().ConfigureWebHostDefaults(web =>
        {
            web.ConfigureServices((context, s) => s.AddServer(context.Configuration));
            web.Configure(app => app.UseServer());
        });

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
