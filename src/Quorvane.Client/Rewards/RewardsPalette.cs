using Quorvane.Client.Skin;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Rewards;

/// <summary>Colours of the reward screens beyond the shared style.</summary>
internal sealed class RewardsPalette : Theme
{
    private RewardsPalette()
    {
    }

    public static readonly Color32 Vip = Color32.FromHex(0xC084FC);
    public static readonly Color32 Gold = Color32.FromHex(0xFFB300);
    public static readonly Color32 Glow = Color32.FromHex(0xFFE107);
    public static readonly Color32 Dim = new(5, 8, 16, 235);
    public static readonly Color32 Track = Color32.FromHex(0x2C3757);

    /// <summary>Icon colours of the three currencies: chips, gems, VIP coins.</summary>
    public static readonly Color32[] CoinColors = [Accent, Gem, Vip];
}

/// <summary>How a claim button looks in its three states: claimable, done, not yet earned.</summary>
internal static class ClaimLook
{
    /// <summary>The claim states of a quiz or an achievement.</summary>
    public const int Claimable = 0, Claimed = 1;

    /// <summary>
    /// The claim button for a record's claim state, drawn from the state alone (a reused item shows nothing of
    /// its previous record): pressable and "Claim" while <see cref="Claimable"/>, "Done" once <see cref="Claimed"/>,
    /// otherwise not pressable, reading <paramref name="pending"/> or "In progress".
    /// </summary>
    public static void Show(Ui.Button button, Ui.Label label, int claim, string? pending = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(label);
        button.Interactable = claim == Claimable;
        label.Text = claim switch
        {
            Claimable => RewardTexts.Claim,
            Claimed => RewardTexts.Done,
            _ => pending ?? RewardTexts.InProgress,
        };
        Apply(button, label);
    }

    /// <summary>The icon and colour of a reward's currency; a type this client does not know shows a plain gift.</summary>
    public static (int Glyph, Color32 Color) Currency(string? bonusType) => bonusType switch
    {
        "chips" => (RewardIcons.Currencies[0], RewardsPalette.CoinColors[0]),
        "gems" => (RewardIcons.Currencies[1], RewardsPalette.CoinColors[1]),
        "vip" => (RewardIcons.Currencies[2], RewardsPalette.CoinColors[2]),
        _ => (Icons.Gift, RewardsPalette.Secondary),
    };

    public static void Apply(Ui.Button button, Ui.Label label)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(label);
        button.DisabledTint = Color32.White;
        var panel = button.Element.Get<Ui.Panel>();
        bool done = label.Text == RewardTexts.Done;
        var (back, text) = button.Interactable ? (RewardsPalette.Accent, RewardsPalette.OnAccent)
            : done ? (RewardsPalette.Positive.WithAlpha(0.18f), RewardsPalette.Positive)
            : (RewardsPalette.Raised, RewardsPalette.Secondary);
        if (panel != null) panel.Color = back;
        label.Color = text;
    }
}

/// <summary>Icon code points of the reward screens beyond the shared set.</summary>
public static class RewardIcons
{
    public const int TreasureChest = 0xF0726;
    public const int CheckCircle = 0xF05E0;
    public const int Timer = 0xF051B;
    public const int CalendarCheck = 0xF00C3;

    /// <summary>Reward icons by currency: chips, gems, VIP coins.</summary>
    public static readonly int[] Currencies = [Icons.Coin, Icons.Gem, Icons.VipCrown];
}
