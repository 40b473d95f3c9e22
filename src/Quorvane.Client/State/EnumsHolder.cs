namespace Quorvane.Client.State;

/// <summary>App-wide enumerations (the login ones, Providers and LoginType, travel on the wire and live in Quorvane.Protocol).</summary>
public static class EnumsHolder
{
    /// <summary>The five tabs in strip order.</summary>
    public enum BottomMenus
    {
        Sportsbook = 0,
        Statistics = 1,
        News = 2,
        Tournaments = 3,
        Profile = 4,
    }

    /// <summary>Colour names usable in rich-text colour tags.</summary>
    public enum Colors
    {
        yellow = 0,
        red = 1,
        purple = 2,
        green = 3,
    }
}

/// <summary>Which purchase window is open.</summary>
public enum PurchaseWindowState
{
    None = 0,
    Chips = 1,
    Gems = 2,
    VIPCons = 3,
}
