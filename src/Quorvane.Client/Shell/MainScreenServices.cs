namespace Quorvane.Client.Shell;

/// <summary>Opens a match in the sportsbook's match view; the sportsbook registers it.</summary>
public interface IMatchesService
{
    void Open(int matchId);
}

/// <summary>Opens statistics; the statistics feature registers it, until then every call does nothing.</summary>
public interface IStatisticsService
{
    /// <summary>Shows the statistics of one match.</summary>
    void OpenMatch(int matchId);

    /// <summary>Shows the statistics of the sportsbook list that was long-pressed (<c>"region"</c>, <c>"competition"</c>).</summary>
    void OpenFromSportsbook(string kind);

    /// <summary>The sportsbook has started: the statistics screen may ask for its first data.</summary>
    void SportsbookStarted();
}

/// <summary>What other features may ask of the bet slip; the match feature registers it.</summary>
public interface ISlipService
{
    /// <summary>The selection stands in the slip.</summary>
    bool Contains(int selectionId);
}

/// <summary>The purchase window of chips, gems and VIP coins; the shop registers it.</summary>
public interface IPurchaseService
{
    /// <summary>A window is there to open.</summary>
    bool IsAvailable { get; }

    /// <summary>Opens the window on an index (1 chips, 3 VIP), or closes it with 0.</summary>
    void Purchase(int ind);
}

/// <summary>The services before any feature registers its own: nothing opens, the slip is empty.</summary>
internal sealed class Unregistered : IMatchesService, IStatisticsService, ISlipService, IPurchaseService
{
    public bool IsAvailable => false;
    public void Purchase(int ind) { }
    public void Open(int matchId) { }
    public void OpenMatch(int matchId) { }
    public void OpenFromSportsbook(string kind) { }
    public void SportsbookStarted() { }
    public bool Contains(int selectionId) => false;
}
