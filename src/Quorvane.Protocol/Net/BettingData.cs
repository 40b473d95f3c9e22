namespace Quorvane.Protocol;

/// <summary>Envelope of the "getData" family.</summary>
public class BettingData
{
    public string? request;
    public DataParams? data;
    public string? description;
}

/// <summary>Parameters of a "getData" request; the ones an operation does not use stay 0.</summary>
public class DataParams
{
    public int sportId;
    public int regionId;
    public int competitionId;
    public int matchId;
}
