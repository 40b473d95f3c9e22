/*
 * Hosts the operator's web application on its own address and owns its lifetime. StartAsync builds
 * the app, wires the metrics to the running services, maps health routes and, given a password
 * hash, the console, and only then begins to listen. The metrics object is shared with the rest of
 * the server through the services' Metrics property from start until disposal. StopAsync ends
 * listening, and DisposeAsync releases the app and the metrics.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;

namespace Quorvane.Server.Admin;

/// <summary>
/// The operator's listener, apart from the players' port: "/metrics" (Prometheus text, no login),
/// "/health", "/health/live", "/health/ready", and, when an admin password hash is set, the console at "/"
/// with its JSON API under "/api/".
/// </summary>
public sealed class AdminListener : IAsyncDisposable
{
    private readonly GameServices _services;
    private readonly Func<Task<bool>> _ready;
    private readonly Func<bool> _isReady;
    /// <summary>
    /// Null before StartAsync has built the app and again after disposal, which makes stopping or
    /// disposing a listener that never started harmless.
    /// </summary>
    private WebApplication? _app;
    private ServiceMetrics? _metrics;

    /// <param name="isReady">What "/health" reports, as on the players' port.</param>
    /// <param name="ready">What "/health/ready" reports.</param>
    internal AdminListener(GameServices services, Func<bool> isReady, Func<Task<bool>> ready)
    {
        _services = services;
        _isReady = isReady;
        _ready = ready;
    }

    /// <summary>The bound base address (no trailing slash).</summary>
    public string Url { get; private set; } = "";

    /// <summary>True when the console and its API answer (an admin password hash is set).</summary>
    public bool ConsoleEnabled => _services.Options.AdminPasswordHash is { Length: > 0 };

    /// <summary>
    /// Needs AdminListenUrl to be set. Call it once: a second call would replace the app and
    /// metrics and add another settlement handler.
    /// </summary>
    internal async Task StartAsync(Action<ILoggingBuilder> configureLogging, CancellationToken cancellationToken)
    {
        var options = _services.Options;
        // The empty builder brings no server, routing or logging, so each is added explicitly
        // below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls(options.AdminListenUrl!);
        builder.Services.AddRoutingCore();
        configureLogging(builder.Logging);

        // One instance serves both the metrics callback and the admin API.
        var backlog = new SettlementBacklog(_services.Database, _services.Time);
        // Takes callbacks, not values, so that each figure is fetched when it is asked for. Writer
        // time is the sum of run and commit time.
        _metrics = new ServiceMetrics(() => _services.SocketServer.ConnectionCount, () => backlog.Last, () => _services.Cluster.IsLeader,
            () => { var (run, commit) = _services.Database.WriterTime; return run + commit; });
        _services.Metrics = _metrics;
        if (_services.Modules.OfType<SportsbookModule>().FirstOrDefault() is { } sportsbook)
        {
            var metrics = _metrics;
            // Counted only after the settling write commits, so a ticket whose settlement is
            // rolled back doesn't appear in the metrics. Any status other than Won or Lost is
            // counted as "void".
            sportsbook.Settlement.TicketSettled += (scope, ticket) => scope.AfterCommit(() =>
            {
                metrics.Bet(ticket.Status switch
                {
                    Protocol.BetStatus.Won => "won",
                    Protocol.BetStatus.Lost => "lost",
                    _ => "void",
                });
                return Task.CompletedTask;
            });
        }
        // AddMeter has to name the service's own meter, or its figures would be missing from the
        // Prometheus output.
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServiceMetrics.MeterName)
            .AddAspNetCoreInstrumentation()
            .AddRuntimeInstrumentation()
            .AddPrometheusExporter());

        var app = builder.Build();
        // Stored before the remaining steps, so that DisposeAsync can still release the app if one
        // of them throws.
        _app = app;
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<AdminListener>();
        app.MapPrometheusScrapingEndpoint("/metrics");
        HttpEndpoints.MapHealth(app, _isReady);
        MapHealthChecks(app, _ready);

        // Created even with the console off, because the suspensions below are applied either way.
        var world = new AdminWorld(_services, logger);
        if (ConsoleEnabled)
        {
            var sessions = new AdminSessions(options.AdminPasswordHash!, _services.Time, options.AdminSessionLifetime, options.AdminLoginAttemptsPerMinute);
            new AdminApi(_services, sessions, world, backlog, logger).Map(app);
            ConsolePage.Map(app);
        }
        // Finishes before the app listens, so no admin request can run ahead of it; if it throws,
        // the listener doesn't start.
        await world.ApplySuspensionsAsync().ConfigureAwait(false);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        // Read after the start, when the list holds the addresses really bound: a configured port
        // 0 has by then become the port chosen by the system.
        Url = app.Urls.First().TrimEnd('/');
        logger.LogInformation("Admin listener on {Url}: metrics, health{Console}", Url, ConsoleEnabled ? ", console" : " (console off: no admin password hash set)");
    }

    /// <summary>"/health/live": the process answers. "/health/ready": it can serve players.</summary>
    public static void MapHealthChecks(Microsoft.AspNetCore.Routing.IEndpointRouteBuilder app, Func<Task<bool>> ready)
    {
        app.MapMethods("/health/live", [HttpMethods.Get, HttpMethods.Head], (HttpContext http) =>
            HttpEndpoints.WriteJson(http, StatusCodes.Status200OK, """{"status":"ok"}"""));
        app.MapMethods("/health/ready", [HttpMethods.Get, HttpMethods.Head], async (HttpContext http) =>
        {
            // Asked afresh on every request. The 503 lets a probe that looks only at the status
            // keep traffic away.
            if (await ready().ConfigureAwait(false)) await HttpEndpoints.WriteJson(http, StatusCodes.Status200OK, """{"status":"ready"}""").ConfigureAwait(false);
            else await HttpEndpoints.WriteJson(http, StatusCodes.Status503ServiceUnavailable, """{"status":"not ready"}""").ConfigureAwait(false);
        });
    }

    /// <summary>
    /// Leaves the app in place, so DisposeAsync must still follow.
    /// </summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_app is { } app)
        {
            await app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Withdraws the metrics from the services first, so new users no longer find them, then
    /// disposes the app that exports them, and the metrics last.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _services.Metrics = null;
        if (_app is { } app) await app.DisposeAsync().ConfigureAwait(false);
        _app = null;
        _metrics?.Dispose();
    }
}
