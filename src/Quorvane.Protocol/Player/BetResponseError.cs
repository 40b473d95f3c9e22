namespace Quorvane.Protocol;

/// <summary>The error record of an answer; present (not null) means refused where a reader tests it.</summary>
public class BetResponseError
{
    public string? name;
    public int code;
    public BetResponseData? data;
    public string? description;
}

public class BetResponseData
{
    /// <summary>A selection id.</summary>
    public int event_id;
    public float price;
}
