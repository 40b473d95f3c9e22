using Quorvane.Server.Storage;

namespace Quorvane.Server.Game;

/// <summary>A feature of the service: its schema, its handlers and optional background work.</summary>
public interface IGameModule
{
    string Name { get; }

    /// <summary>Applied once each, in order, after the core schema.</summary>
    IReadOnlyList<Migration> Migrations { get; }

    /// <summary>Registers handlers; runs once, before the service accepts connections.</summary>
    void Register(GameServices services);

    /// <summary>Starts background work, after the schema is in place.</summary>
    Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
