using Quorvane.Client.Platform;

namespace Quorvane.Client.Betting;

/// <summary>What the slip does when a price in it moves: ask, take rises only, or take any change.</summary>
public enum PriceChangeMode
{
    AskMe = 0,
    AcceptHigher = 1,
    AcceptAny = 2,
}

/// <summary>The player's "When prices change" choice, kept with the other settings.</summary>
public static class PriceChanges
{
    public const string Key = "PriceChanges";
    public const string Title = "When prices change";
    public const string TextAskMe = "Ask me";
    public const string TextAcceptHigher = "Accept higher prices";
    public const string TextAcceptAny = "Accept any change";

    /// <summary>The stored choice; anything unknown reads as the default, "Ask me".</summary>
    public static PriceChangeMode Mode
    {
        get
        {
            var v = PlatformServices.Settings.GetInt(Key, (int)PriceChangeMode.AskMe);
            return Enum.IsDefined((PriceChangeMode)v) ? (PriceChangeMode)v : PriceChangeMode.AskMe;
        }
        set => PlatformServices.Settings.SetInt(Key, (int)value);
    }

    public static string Text(PriceChangeMode mode) => mode switch
    {
        PriceChangeMode.AcceptHigher => TextAcceptHigher,
        PriceChangeMode.AcceptAny => TextAcceptAny,
        _ => TextAskMe,
    };

    /// <summary>The settings row's label: the title over the current choice.</summary>
    public static string Label(PriceChangeMode mode) => Title + "\n" + Text(mode);

    /// <summary>The choice after the current one, in the order the settings row cycles.</summary>
    public static PriceChangeMode Next(PriceChangeMode mode) => mode switch
    {
        PriceChangeMode.AskMe => PriceChangeMode.AcceptHigher,
        PriceChangeMode.AcceptHigher => PriceChangeMode.AcceptAny,
        _ => PriceChangeMode.AskMe,
    };

    /// <summary>Whether the slip may take the new price without asking.</summary>
    public static bool TakesWithoutAsking(PriceChangeMode mode, float agreed, float offered) =>
        mode == PriceChangeMode.AcceptAny || (mode == PriceChangeMode.AcceptHigher && offered > agreed);
}
