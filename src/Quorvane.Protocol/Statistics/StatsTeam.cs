namespace Quorvane.Protocol;

/// <summary>A team as the statistics answers name it; <see cref="id"/> is also its logo key.</summary>
public class StatsTeam
{
    public string? name;
    public int id;
}
