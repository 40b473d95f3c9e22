namespace Quorvane.Client.Tests.Net;

/// <summary>Tests that use the static connection holder run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConnectionCollection
{
    public const string Name = "static connection";
}
