/*
 * Changes a guest's wallet directly on the service, or applies a player to the session, and checks
 * that the screen follows without any request from the client. The credit test writes to the
 * service's database, waits until the session holds the new chips, then reads the labels during
 * and after their count-up. The other test skips the service and feeds the session by hand.
 */
using Quorvane.Client.State;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Shell;

/// <summary>Balances on screen follow the service's "profileUpdate" pushes, not only the answers to the player's own requests.</summary>
public sealed class BalancePushTests : ShellTestBase
{
    private async Task<Balances> CreditOnTheServiceAsync(int chips, int gems, int vip)
    {
        var services = Service!.Services;
        var id = BettingManagerScript.ID;
        // All three credits share one write, and the balances returned by the last one are taken
        // as the final totals, so VipCoin must stay last or the expected values would have to be
        // gathered differently.
        return await services.Database.WriteAsync(scope =>
        {
            services.Wallet.Credit(scope, id, Currency.Chips, chips, "test prize");
            services.Wallet.Credit(scope, id, Currency.Gems, gems, "test prize");
            return services.Wallet.Credit(scope, id, Currency.VipCoin, vip, "test prize");
        });
    }

    [Fact]
    public async Task AServiceSideCreditReachesTheTopBarAndEveryBoundLabelWithTheCountUp()
    {
        LogInAsGuest();
        Host.StepSeconds(1.2f);
        // A label outside the top bar, bound to the same session value, shows that the update
        // reaches more than the bar's own texts.
        var gemsElsewhere = UI.Label(Main.Element.Root, "txtGemsElsewhere", "").BindCount(Session.Gems);
        var before = Session.Chips.Value;
        var logins = Auths().Count;

        var after = await CreditOnTheServiceAsync(108, 3, 2);

        Until(() => Session.Chips.Value == after.Chips, "the pushed profile update");
        // The push brought it, not a silent re-login after a reconnect.
        Assert.Equal(logins, Auths().Count);
        Host.StepSeconds(0.5f);
        // Half a second in, the number may still be counting, so only the range from old to new is
        // checked; exact texts are compared after a further 0.7 seconds.
        var midway = int.Parse(Host.LabelText("txtBalance"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, before, after.Chips);
        Host.StepSeconds(0.7f);
        Assert.Equal(after.Chips.ToString(System.Globalization.CultureInfo.InvariantCulture), Host.LabelText("txtBalance"));
        Assert.Equal(after.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture), Host.LabelText("txtGems"));
        Assert.Equal(after.VipCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), Host.LabelText("txtVIP"));
        Assert.Equal(Host.LabelText("txtGems"), gemsElsewhere.Text);
        Assert.Equal((after.Chips, after.Gems, after.VipCoin), (BettingManagerScript.balance, BettingManagerScript.gems, BettingManagerScript.VIPCoins));
    }

    [Fact]
    public void TheLevelChipAndTheAchievementBadgeFollowTheSession()
    {
        LogInAsGuest();
        // The two counts differ, 7 and 2, so a badge that showed quizzesCount would fail.
        Session.Apply(new Protocol.Player { chips = Session.Chips.Value, level = 4, statusesCount = 7, quizzesCount = 2 });
        Host.Step();

        Assert.Equal("4", Host.LabelText("txtLevel"));
        Assert.Equal("7", Main.panelTop.iconAchievment!.txtCount.Text);
        Assert.Equal(7, BettingManagerScript.user!.statusesCount);
    }
}
