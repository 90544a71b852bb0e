using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Quadspin.Rooms.Metrics;

/// <summary>
/// The Prometheus scrape endpoint, on a listener of its own apart from the players' port: it serves
/// <c>/metrics</c> and nothing else, and nothing of the hub or its guards runs there.
/// </summary>
internal sealed class MetricsEndpoint(WebApplication app, string address) : IAsyncDisposable
{
    public const string PATH = "/metrics";

    /// <summary>The service's name in the scrape's target_info.</summary>
    private const string SERVICE = "quadspin-rooms";

    // An operator's scraper or two; more than this waits its turn.
    private const int MAX_CONNECTIONS = 16;

    /// <summary>The address actually bound, e.g. http://127.0.0.1:9170.</summary>
    public string Address { get; } = address;

    public static async Task<MetricsEndpoint> StartAsync(RoomServerOptions options, string nodeName, CancellationToken cancellationToken)
    {
        // No arguments: the room server's --urls are the players' address, not this one.
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.MetricsAddress!);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxConcurrentConnections = MAX_CONNECTIONS;
        });
        RoomServer.ConfigureLogging(builder.Logging, options);
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService(SERVICE, serviceInstanceId: nodeName))
            .WithMetrics(metrics => metrics
                .AddMeter(RoomMetrics.METER)
                // Each scrape reads the counts afresh: the port is the operator's, not the players'.
                .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0));
        WebApplication app = builder.Build();
        app.UseOpenTelemetryPrometheusScrapingEndpoint(PATH);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        IServerAddressesFeature addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        return new MetricsEndpoint(app, addresses.Addresses.First());
    }

    public Task StopAsync(CancellationToken cancellationToken) => app.StopAsync(cancellationToken);

    public ValueTask DisposeAsync() => app.DisposeAsync();
}
