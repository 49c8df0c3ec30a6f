using Melodune.Server.Hosting;

var builder = WebApplication.CreateBuilder(args);
builder.Configuration.AddSettingsFile();
// Under systemd: ready once listening, stopping reported, log lines with the journal's levels; elsewhere nothing.
builder.Host.UseSystemd();
// An operator who puts socket completions on the socket threads (sound on PostgreSQL, whose path never blocks)
// wants Kestrel to run requests there as well rather than hop to the pool.
if (Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS") == "1")
    builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
builder.Services.AddServer(builder.Configuration);
var app = builder.Build();
app.UseServer();
app.Run();

/// <summary>The standalone server; tests start it through this type.</summary>
public partial class Program;
