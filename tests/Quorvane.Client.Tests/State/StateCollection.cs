namespace Quorvane.Client.Tests.State;

/// <summary>Tests that change the static shared state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StateCollection
{
    public const string Name = "static shared state";
}
