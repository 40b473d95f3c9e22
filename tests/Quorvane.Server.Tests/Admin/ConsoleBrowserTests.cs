/*
 * Drives the operator console through a real browser and checks the result on the page, in the
 * database and, for a credit, on the player's connection. The browser starts on first use and is
 * closed after each test. Both tests set up a player over the socket, log in to the console, then
 * act through CSS selectors that must match the page's ids and data attributes. Wait is the step
 * they all lean on: pages load their content asynchronously, so elements are polled for before
 * they are read or clicked.
 */
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Admin;

/// <summary>
/// The console's pages in a real headless browser: Debian's chromium and chromium-driver, driven by Selenium
/// WebDriver (.ci/run installs both; a machine without them fails these tests instead of skipping them).
/// Screenshots go to the temporary folder as quorvane-console-*.png.
/// </summary>
[Collection(AdminCollection.Name)]
public sealed class ConsoleBrowserTests : AdminService, IDisposable
{
    private ChromeDriver? _driver;

    /// <summary>
    /// The first access starts the browser and later ones reuse it, so one test keeps one session
    /// and its login.
    /// </summary>
    private ChromeDriver Browser => _driver ??= StartBrowser();

    private static ChromeDriver StartBrowser()
    {
        // Missing programs fail here with the package to install, before Selenium can report
        // something less clear.
        string chromium = ChildServers.Find("chromium", "/usr/bin") ?? throw new Xunit.Sdk.XunitException(
            "chromium is not installed: apt-get install chromium chromium-driver (.ci/run installs them)");
        string driver = ChildServers.Find("chromedriver", "/usr/bin") ?? throw new Xunit.Sdk.XunitException(
            "chromedriver is not installed: apt-get install chromium-driver (.ci/run installs it)");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driver)!, Path.GetFileName(driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = chromium };
        // The sandbox and /dev/shm options let Chromium run as root and in containers with little
        // shared memory. The window size is fixed, so layout and screenshots don't depend on the
        // machine.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,1100",
            "--no-first-run", "--disable-extensions");
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// The field is used, not the property, so a test that never opened the browser doesn't start
    /// one just to close it.
    /// </summary>
    public void Dispose()
    {
        _driver?.Quit();
        _driver?.Dispose();
    }

    /// <summary>
    /// Returns the first displayed element that matches the selector and, if given, the condition.
    /// Hidden matches are skipped, and the text in what names the awaited thing when time runs out.
    /// </summary>
    private IWebElement Wait(string css, Func<IWebElement, bool>? until = null, string? what = null)
    {
        IWebElement? found = null;
        Polling.Until(() =>
        {
            try
            {
                // The query is repeated on each poll, since the page may have replaced the
                // elements found last time.
                found = Browser.FindElements(By.CssSelector(css)).FirstOrDefault(e => e.Displayed && (until?.Invoke(e) ?? true));
                return found is not null;
            }
            catch (StaleElementReferenceException)
            {
                // The page redrew between finding an element and reading it; that counts as not
                // yet, and the next poll looks again.
                return false;
            }
        }, what ?? css, pollMilliseconds: 50);
        return found!;
    }

    private void Type(string css, string text)
    {
        var box = Wait(css);
        // SendKeys adds to what the box holds, so old text has to go first.
        box.Clear();
        box.SendKeys(text);
    }

    private void Screenshot(string name)
    {
        // The name is fixed per step, so a later run overwrites the earlier picture.
        var path = Path.Combine(Path.GetTempPath(), "quorvane-console-" + name + ".png");
        Browser.GetScreenshot().SaveAsFile(path);
    }

    private void LogIn()
    {
        Browser.Navigate().GoToUrl(AdminUrl + "/");
        Type("#password", Password);
        Screenshot("login");
        Wait("#login-button").Click();
        // The click returns before the login is done; the card's appearance is the sign that the
        // session exists and the other views can be opened.
        Wait(".card .k", e => e.Text == "players online", "the overview");
        Screenshot("overview");
    }

    [Fact]
    public async Task AnOperatorFindsAPlayerCreditsChipsAndSeesTheLedgerRow()
    {
        await using var client = await Service.ConnectAsync();
        // A unique login lets the search below find this player and no namesake.
        string login = Logins.UniqueLogin("console");
        var registered = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "a good password 1", "Console Player"));
        Assert.Equal(0, registered.code);
        int playerId = registered.data!.playerId;
        // Read before the credit, so the checks below compare against a known start: 1000 chips
        // would have to become 1100.
        int chips = await ChipsAsync(playerId);

        LogIn();
        Wait("nav button[data-view=players]").Click();
        Type("#player-search", login);
        Wait("#player-search-button").Click();
        Wait($".player-link[data-id='{playerId}']").Click();
        Wait("#credit-currency");
        Type("#credit-amount", "100");
        Type("#credit-reason", "welcome back");
        Wait("#credit-button").Click();
        // Waiting for this row is what tells the test that the credit has been carried out.
        var row = Wait("#ledger tbody tr", r => r.Text.Contains("admin-credit", StringComparison.Ordinal), "the credit's ledger row");
        Assert.Contains("+100", row.Text, StringComparison.Ordinal);
        Assert.Contains((chips + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), row.Text, StringComparison.Ordinal);
        Assert.Equal((chips + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), Wait("#balance-chips").Text);
        Screenshot("player");

        Assert.Equal(chips + 100, await ChipsAsync(playerId));
        // Exactly one such row must exist, so a credit booked twice fails even if the page looks
        // right.
        Assert.Single(await LedgerRowsAsync(playerId), r => r.Reason == "admin-credit" && r.Delta == 100);
        // The connected player also has to be told of the change, without asking for it.
        Assert.NotNull(await client.NextPushAsync(WireEvents.ProfileUpdate));
    }

    [Fact]
    public async Task AnOperatorVoidsAMatchAndSeesItsTicketsRefunded()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        int matchId = LiveFootball(1)[0];
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, SlipOn(15, matchId)))!.code);
        // Read after the bet, so the stake is already gone: from 1000 chips this is 985, and the
        // refund of 15 must bring back 1000.
        int chips = await ChipsAsync(user.playerId);

        LogIn();
        Wait("nav button[data-view=matches]").Click();
        Type("#match-search", matchId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Wait("#match-search-button").Click();
        Wait($".match-link[data-id='{matchId}']").Click();
        // The ticket must show as open first, or the later change to void would prove nothing.
        Wait("#match-tickets tbody tr", r => r.Text.Contains("open", StringComparison.Ordinal), "the open ticket");
        Screenshot("match-before");
        Type("#void-reason", "match abandoned");
        Wait("#void-button").Click();
        // The void button opens a browser confirm dialog, which blocks the page until it is
        // accepted.
        Browser.SwitchTo().Alert().Accept();
        // The status cell is compared exactly, so the word void elsewhere in the row can't end the
        // wait early.
        var row = Wait("#match-tickets tbody tr", r => r.FindElement(By.CssSelector(".ticket-status")).Text == "void", "the refunded ticket");
        Assert.Contains("15", row.Text, StringComparison.Ordinal);
        Assert.Equal("0", Wait("#open-tickets").Text);
        Screenshot("match-voided");

        Assert.Equal(chips + 15, await ChipsAsync(user.playerId));
        // The refund has its own ledger reason, which tells it apart from winnings.
        Assert.Single(await LedgerRowsAsync(user.playerId), r => r.Reason == "bet-void" && r.Delta == 15);
        // The audit page shows who voided what, and why.
        Wait("nav button[data-view=audit]").Click();
        var audit = Wait("#audit tbody tr", r => r.Text.Contains("match:" + matchId, StringComparison.Ordinal), "the void's audit row");
        Assert.Contains("void", audit.Text, StringComparison.Ordinal);
        Assert.Contains("match abandoned", audit.Text, StringComparison.Ordinal);
        Assert.Contains("admin@", audit.Text, StringComparison.Ordinal);
        Screenshot("audit");
    }
}
