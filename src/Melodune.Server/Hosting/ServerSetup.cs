/*
 * Builds the server in two steps: AddServer fills the service container from configuration, and
 * UseServer, called on the built app, assembles the middleware and maps the endpoints. The stores
 * and helpers are singletons, so requests share their instances and any state they hold.
 * Registration order carries meaning for the hosted services and for the IAccountRecords entries,
 * and call order does for the middleware.
 */
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.Extensions.Options;
using Melodune.Server.Accounts;
using Melodune.Server.Documents;
using Melodune.Server.Health;
using Melodune.Server.Http;
using Melodune.Server.Mail;
using Melodune.Server.RateLimits;
using Melodune.Server.Scores;
using Melodune.Server.Storage;

namespace Melodune.Server.Hosting;

/// <summary>Services, pipeline and endpoints of the server, shared by the standalone program and the embedded one.</summary>
public static class ServerSetup
{
    /// <summary>Framework categories kept quiet whatever the settings say.</summary>
    public static ILoggingBuilder AddServerLogFilters(this ILoggingBuilder logging) =>
        // request lines with their query strings would put mail-link secrets into the log
        logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning)
            .AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning)
            .AddFilter("Microsoft.AspNetCore.Http.Result", LogLevel.Warning);

    public static IServiceCollection AddServer(this IServiceCollection services, IConfiguration config)
    {
        services.AddLogging(l => l.AddServerLogFilters());
        services.AddRouting();

        services.AddOptions<StorageOptions>().Configure(o =>
        {
            config.GetSection("Storage").Bind(o);
            // Read from the ConnectionStrings section and assigned after Bind, so it replaces any
            // value of that name bound from "Storage", even with null.
            o.PostgresConnectionString = config.GetConnectionString("Postgres");
        });
        services.AddOptions<AccountOptions>().Configure(o =>
        {
            // The option's current value is passed as the fallback, so a key absent from the
            // configuration keeps the default set in the options class.
            o.LockoutMaxFailures = config.GetValue("Lockout:MaxFailures", o.LockoutMaxFailures);
            o.LockoutMinutes = config.GetValue("Lockout:Minutes", o.LockoutMinutes);
            o.SigningKey = config["Auth:SigningKey"];
            // A negative setting counts as zero: -5 becomes 0.
            o.RefreshGraceSeconds = Math.Max(0, config.GetValue("Auth:RefreshGraceSeconds", o.RefreshGraceSeconds));
            o.PublicUrl = config["PublicUrl"];
        });
        services.AddOptions<RateLimitOptions>().Configure(o =>
        {
            o.SignInPerMinute = config.GetValue("RateLimit:SignInPerMinute", o.SignInPerMinute);
            o.ScorePostsPerMinute = config.GetValue("RateLimit:ScorePostsPerMinute", o.ScorePostsPerMinute);
            o.ScorePostsPerMinutePerAddress = config.GetValue("RateLimit:ScorePostsPerMinutePerAddress", o.ScorePostsPerMinutePerAddress);
        });
        services.AddOptions<LoadLimits>().Bind(config.GetSection("Limits"));
        services.AddOptions<GoogleOptions>().Bind(config.GetSection("Google"));
        services.AddOptions<MailOptions>().Bind(config.GetSection("Mail"));

        services.ConfigureHttpJsonOptions(o =>
        {
            // Strict handling refuses a number sent as a string, such as "5" for an int.
            o.SerializerOptions.NumberHandling = JsonNumberHandling.Strict;
            // Null members are left out of replies, so a TokenReply built from its first four
            // values carries no emailVerified, displayName or email at all.
            o.SerializerOptions.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;
        });

        // Tokens and DocumentStore take the time from this one clock; replacing the registration
        // changes it for both.
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<Database>();
        // Hosted services start in registration order by default, so Migrator starts ahead of
        // ResetMails below.
        services.AddHostedService<Migrator>();
        services.AddSingleton<AccountStore>();
        services.AddSingleton<SessionStore>();
        services.AddSingleton<AccountDeletion>();
        services.AddSingleton<SigningKeys>();
        services.AddSingleton<Tokens>();
        services.AddSingleton<SignIns>();
        services.AddSingleton<GoogleTokenVerifier>();
        // A request through this client fails after 10 seconds instead of HttpClient's default of
        // 100.
        services.AddHttpClient(GoogleTokenVerifier.HttpClientName, c => c.Timeout = TimeSpan.FromSeconds(10));
        services.AddSingleton<DocumentStore>();
        services.AddSingleton<ScoreStore>();
        // what a deleted account takes with it, removed in this order
        services.AddSingleton<IAccountRecords>(s => s.GetRequiredService<ScoreStore>());
        // The factory hands back the DocumentStore registered above; naming the class as the
        // implementation would create a second instance.
        services.AddSingleton<IAccountRecords>(s => s.GetRequiredService<DocumentStore>());
        services.AddSingleton<TopCache>();
        services.AddSingleton<TrackCatalog>();
        services.AddSingleton<MailSender>();
        services.AddSingleton<MailTokenStore>();
        services.AddSingleton<MailLinks>();
        services.AddSingleton<IVerificationMail>(s => s.GetRequiredService<MailLinks>());
        services.AddSingleton<ResetMails>();
        // The host must start the same instance that other code resolves, such as EmbeddedServer
        // when it waits for mails to go out. Registering the type directly would start a separate
        // one.
        services.AddHostedService(s => s.GetRequiredService<ResetMails>());
        services.AddSingleton<RateStore>();
        services.AddSingleton<ScorePostLimits>();

        // the framework's own keys (used by nothing of ours) stay in the data folder, not in the user's profile
        services.AddOptions<KeyManagementOptions>().Configure<IOptions<StorageOptions>, ILoggerFactory>((o, storage, loggers) =>
            o.XmlRepository = new FileSystemXmlRepository(new DirectoryInfo(Path.Combine(storage.Value.DataDir, "keys", "framework")), loggers));
        services.AddBearerTokens();
        services.AddClientRateLimits();
        return services;
    }

    /// <summary>
    /// Each middleware wraps those after it, so the first three also see requests that are later
    /// refused or match no endpoint. Routing comes before authorization, which reads the
    /// requirements of the chosen endpoint, and authentication comes before it to supply the user.
    /// The rate limiter follows them, so it can use both endpoint and user, and a request refused
    /// by authorization does not reach it.
    /// </summary>
    public static IApplicationBuilder UseServer(this IApplicationBuilder app) =>
        app.UseMiddleware<RequestLog>()
            .UseMiddleware<LoadShedding>()
            .UseMiddleware<ServiceFailures>()
            .UseRouting()
            .UseAuthentication()
            .UseAuthorization()
            .UseRateLimiter()
            .UseEndpoints(e =>
            {
                e.MapHealth();
                e.MapAuth();
                e.MapMe();
                e.MapMail();
                e.MapDocuments();
                e.MapScores();
            });
}
