using Microsoft.AspNetCore.Routing;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Game;

/// <summary>
/// A feature of the service: its schema, its handlers, its HTTP endpoints and optional background work.
/// A module that owns resources also implements <see cref="IDisposable"/>; the host disposes it after stopping.
/// </summary>
public interface IGameModule
{
    string Name { get; }

    /// <summary>Applied once each, in order, after the core schema.</summary>
    IReadOnlyList<Migration> Migrations { get; }

    /// <summary>
    /// Builds the feature's services and registers its handlers; runs once, after the migrations and
    /// before the service accepts connections.
    /// </summary>
    Task RegisterAsync(GameServices services, CancellationToken cancellationToken);

    /// <summary>Maps the feature's plain HTTP endpoints, if it has any; runs after <see cref="RegisterAsync"/>.</summary>
    void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
    }

    /// <summary>Starts background work, once the service listens.</summary>
    Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
