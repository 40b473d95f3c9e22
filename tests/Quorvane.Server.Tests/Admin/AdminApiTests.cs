/*
 * Exercises the operator's HTTP API against a running service: login and sessions, credits and
 * debits, disabling players, voiding matches, suspending markets, searches, the overview figures
 * and what each port answers. The AdminService base supplies the service, its clock and the
 * request helpers, and Configure adjusts the options for a class. A typical test connects a guest
 * over the game protocol, signs in an admin, posts a change with a reason and a requestId, then
 * compares the HTTP answer with the ledger, the audit list and what the player's connection sees.
 * Sending a requestId again must return the first answer without repeating the change.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Admin;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Admin;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so the two admin test classes take
/// turns.
/// </summary>
[Collection(AdminCollection.Name)]
public sealed class AdminApiTests : AdminService
{
    /// <summary>
    /// A low limit lets the throttle test reach it with few requests. It binds the other tests here
    /// as well: one that needs more logins within a minute must advance Clock in between.
    /// </summary>
    protected override void Configure(GameServiceOptions options) => options.AdminLoginAttemptsPerMinute = 3;

    [Fact]
    public async Task LoginSetsAStrictHttpOnlyCookieAndRefusesAWrongPassword()
    {
        using var http = NewAdminClient();
        var wrong = await PostAsync(http, "/api/login", new { password = "not it" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
        Assert.Equal("Wrong password", wrong.Body.GetProperty("error").GetString());
        // A body without JSON is a malformed request (400), kept apart from a well-formed one with
        // the wrong password (401).
        var empty = await http.PostAsync(new Uri("/api/login", UriKind.Relative), new StringContent(""));
        Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);

        var answer = await http.PostAsJsonAsync("/api/login", new { password = Password });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The CSRF token comes in the body because the page has to read it and send it back as a
        // header; the session cookie is HttpOnly and out of reach of scripts.
        Assert.False(string.IsNullOrEmpty((await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("csrfToken").GetString()));
        var cookie = Assert.Single(answer.Headers.GetValues("Set-Cookie"));
        Assert.StartsWith(AdminSessions.CookieName + "=", cookie, StringComparison.Ordinal);
        // Cookie attribute names are case-insensitive, so the comparison ignores case. HttpOnly
        // hides the cookie from scripts, and SameSite=Strict stops browsers from sending it with
        // requests that come from other sites.
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        // The client keeps the cookie from the login, and that alone is enough for a read.
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(http, "/api/overview")).Status);
    }

    [Fact]
    public async Task WrongPasswordsAreThrottledUntilAMinuteHasPassed()
    {
        using var http = NewAdminClient();
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(http, "/api/login", new { password = "guess " + i })).Status);
        // With the limit of three used up, the fourth attempt is refused although its password is
        // right.
        var held = await PostAsync(http, "/api/login", new { password = Password });
        Assert.Equal((HttpStatusCode)429, held.Status);
        Assert.False(string.IsNullOrEmpty(held.Body.GetProperty("error").GetString()));
        // 61 seconds puts the three attempts just outside the one-minute window.
        Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, "/api/login", new { password = Password })).Status);
    }

    [Fact]
    public async Task ReadsNeedASessionChangesNeedItsTokenAndSessionsExpire()
    {
        var (client, user) = await GuestAsync();
        // Deconstruction cannot declare an await using variable, so this second name takes over
        // disposal. Here the underscore is a real variable, not a discard.
        await using var _ = client;
        string credit = $"/api/players/{user.playerId}/credit";
        // One valid body serves all the attempts, so the refusals can only come from the session
        // or the token.
        var body = new { currency = "chips", amount = 100, reason = "goodwill", requestId = NewRequestId() };

        using var anonymous = NewAdminClient();
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(anonymous, "/api/overview")).Status);
        // This client lacks both a session and a token and gets 401, so the missing session is
        // reported first.
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(anonymous, credit, body)).Status);

        // This client has the session cookie but never sends the token header, which gives 403
        // instead of 401.
        using var noToken = NewAdminClient();
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(noToken, "/api/login", new { password = Password })).Status);
        var refused = await PostAsync(noToken, credit, body);
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Assert.Contains(AdminSessions.CsrfHeader, refused.Body.GetProperty("error").GetString(), StringComparison.Ordinal);
        // Having the header is not enough; its value must be the token of this session.
        noToken.DefaultRequestHeaders.Add(AdminSessions.CsrfHeader, "forged");
        Assert.Equal(HttpStatusCode.Forbidden, (await PostAsync(noToken, credit, body)).Status);
        // Checks that the refusals came before any booking: none of the attempts reached the
        // ledger.
        Assert.DoesNotContain(await LedgerRowsAsync(user.playerId), r => r.Reason == "admin-credit");

        using var admin = await SignedInAsync();
        // The signed-in client holds a cookie and a token, so the 401 answers below come from the
        // session's age alone.
        Clock.Advance(Service.Host.Services.Options.AdminSessionLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(admin, "/api/overview")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(admin, credit, body)).Status);
    }

    [Fact]
    public async Task ACreditOrDebitWritesOneLedgerRowPerRequestIdAndIsAudited()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        using var admin = await SignedInAsync();
        // Changes are measured against this balance, so the test does not depend on how many chips
        // a new guest receives.
        int before = await ChipsAsync(user.playerId);
        string requestId = NewRequestId();
        var first = await PostAsync(admin, $"/api/players/{user.playerId}/credit", new { currency = "chips", amount = 100, reason = "goodwill", requestId });
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(before + 100, first.Body.GetProperty("balanceAfter").GetInt32());
        // The connected player is told of the new balance by a push, without having to ask.
        Assert.NotNull(await client.NextPushAsync(WireEvents.ProfileUpdate));

        var replay = await PostAsync(admin, $"/api/players/{user.playerId}/credit", new { currency = "chips", amount = 100, reason = "goodwill", requestId });
        Assert.Equal(HttpStatusCode.OK, replay.Status);
        // The bodies match character for character, balanceAfter included, so the resend gets the
        // first answer back and not a freshly computed one.
        Assert.Equal(first.Body.GetRawText(), replay.Body.GetRawText());
        // Debits use the same endpoint with a negative amount; the sign decides whether the ledger
        // says admin-credit or admin-debit.
        var debit = await PostAsync(admin, $"/api/players/{user.playerId}/credit", new { currency = "chips", amount = -30, reason = "correction", requestId = NewRequestId() });
        Assert.Equal(HttpStatusCode.OK, debit.Status);

        var rows = await LedgerRowsAsync(user.playerId);
        // The reference ties the row to its requestId. Finding just one such row after two posts
        // shows that the resend booked nothing.
        Assert.Single(rows, r => r.Reason == "admin-credit" && r.Delta == 100 && r.Reference == "admin:" + requestId);
        Assert.Single(rows, r => r.Reason == "admin-debit" && r.Delta == -30);
        // 100 credited once and 30 debited leave 70 more than before; a resend booked twice would
        // leave 170.
        Assert.Equal(before + 70, await ChipsAsync(user.playerId));

        var ledger = await GetAsync(admin, $"/api/players/{user.playerId}/ledger");
        // The ledger lists the newest row first, so row 0 is the debit.
        var newest = ledger.Body.GetProperty("rows")[0];
        Assert.Equal("chips", newest.GetProperty("currency").GetString());
        Assert.Equal(-30, newest.GetProperty("delta").GetInt64());
        Assert.Equal(before + 70, newest.GetProperty("balanceAfter").GetInt64());
        var audit = (await GetAsync(admin, "/api/audit")).Body.GetProperty("rows").EnumerateArray()
            .Where(r => r.GetProperty("target").GetString() == "player:" + user.playerId).ToList();
        // Also newest first, and two entries for three posts: the resend is not audited again. The
        // credit is therefore audit[1] below.
        Assert.Equal(["debit", "credit"], audit.Select(r => r.GetProperty("action").GetString()));
        Assert.Equal("chips " + before, audit[1].GetProperty("before").GetString());
        Assert.Equal("chips " + (before + 100), audit[1].GetProperty("after").GetString());
        Assert.Equal("goodwill", audit[1].GetProperty("reason").GetString());
    }

    /// <summary>
    /// Each label picks the one thing wrong with an otherwise valid credit. Most change the body;
    /// "unknown player" changes the path and "not JSON" the content, and those two fall to the
    /// default arm of the switch.
    /// </summary>
    [Theory]
    [InlineData("unknown player", 404)]
    [InlineData("debit beyond the balance", 400)]
    [InlineData("huge amount", 400)]
    [InlineData("amount 0", 400)]
    [InlineData("fractional amount", 400)]
    [InlineData("amount as text", 400)]
    [InlineData("unknown currency", 400)]
    [InlineData("missing reason", 400)]
    [InlineData("blank reason", 400)]
    [InlineData("missing requestId", 400)]
    [InlineData("requestId of another change", 400)]
    [InlineData("not JSON", 400)]
    public async Task BadCreditsAreRefusedClearlyAndChangeNothing(string badCase, int status)
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        using var admin = await SignedInAsync();
        string path = $"/api/players/{user.playerId}/credit";
        string usedId = NewRequestId();
        // Spends usedId on a different kind of change, for the case that reuses it. The player is
        // enabled again straight after, so that being disabled cannot be the reason for a refusal.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(admin, "/api/players/" + user.playerId + "/disable", new { reason = "check", requestId = usedId })).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(admin, "/api/players/" + user.playerId + "/enable", new { reason = "check", requestId = NewRequestId() })).Status);
        // Taken after the setup, so that the comparison at the end covers only the bad credit.
        var rowsBefore = await LedgerRowsAsync(user.playerId);
        // The arms have different anonymous types, so the variable is declared as object; the JSON
        // serializer then writes the properties of the runtime type. 5,000,000,000 is above the
        // 32-bit maximum of 2,147,483,647, so it tests an amount that an int cannot hold.
        object body = badCase switch
        {
            "debit beyond the balance" => new { currency = "chips", amount = -1_000_000, reason = "r", requestId = NewRequestId() },
            "huge amount" => new { currency = "chips", amount = 5_000_000_000L, reason = "r", requestId = NewRequestId() },
            "amount 0" => new { currency = "chips", amount = 0, reason = "r", requestId = NewRequestId() },
            "fractional amount" => new { currency = "chips", amount = 1.5, reason = "r", requestId = NewRequestId() },
            "amount as text" => new { currency = "chips", amount = "100", reason = "r", requestId = NewRequestId() },
            "unknown currency" => new { currency = "euros", amount = 100, reason = "r", requestId = NewRequestId() },
            "missing reason" => new { currency = "chips", amount = 100, requestId = NewRequestId() },
            "blank reason" => new { currency = "chips", amount = 100, reason = "   ", requestId = NewRequestId() },
            "missing requestId" => new { currency = "chips", amount = 100, reason = "r" },
            "requestId of another change" => new { currency = "chips", amount = 100, reason = "r", requestId = usedId },
            _ => new { currency = "chips", amount = 100, reason = "r", requestId = NewRequestId() },
        };
        if (badCase == "unknown player") path = "/api/players/999999999/credit";
        // PostAsJsonAsync can only produce valid JSON, so the broken body is written by hand,
        // still labelled as application/json.
        var answer = badCase == "not JSON"
            ? await admin.PostAsync(new Uri(path, UriKind.Relative), new StringContent("{amount:", System.Text.Encoding.UTF8, "application/json"))
            : await admin.PostAsJsonAsync(path, body);
        Assert.Equal(status, (int)answer.StatusCode);
        var error = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString();
        // Each refusal must also explain itself with a readable error, not just a status.
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Equal(rowsBefore, await LedgerRowsAsync(user.playerId));
    }

    [Fact]
    public async Task OneRequestIdSentManyTimesAtOnceCreditsOnce()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        using var admin = await SignedInAsync();
        int before = await ChipsAsync(user.playerId);
        string requestId = NewRequestId();
        // WhenAll starts all eight requests before any of them is awaited, so the same requestId
        // can be in progress several times at once.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            PostAsync(admin, $"/api/players/{user.playerId}/credit", new { currency = "chips", amount = 25, reason = "race", requestId })));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        // Requests that lose the race get neither a conflict nor an answer of their own: all eight
        // bodies are the same text.
        Assert.Single(answers.Select(a => a.Body.GetRawText()).Distinct());
        Assert.Single(await LedgerRowsAsync(user.playerId), r => r.Reason == "admin-credit");
        // One booking gives 25 more; eight would give 200.
        Assert.Equal(before + 25, await ChipsAsync(user.playerId));
    }

    [Fact]
    public async Task ADisabledPlayerIsCutOffAndRefusedUntilEnabled()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        using var admin = await SignedInAsync();
        // A change without a reason is refused, and the player's connection must survive the
        // attempt.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync(admin, $"/api/players/{user.playerId}/disable", new { requestId = NewRequestId() })).Status);
        Assert.True(client.Connected);

        var disabled = await PostAsync(admin, $"/api/players/{user.playerId}/disable", new { reason = "abuse report", requestId = NewRequestId() });
        Assert.Equal(HttpStatusCode.OK, disabled.Status);
        // The connection may end slightly after the HTTP answer arrives, so the test polls instead
        // of checking once.
        await WaitUntilAsync(() => !client.Connected, "the disabled player's connection to end");
        Assert.True((await GetAsync(admin, $"/api/players/{user.playerId}")).Body.GetProperty("disabled").GetBoolean());

        Task<long> TokensAsync() => Service.Host.Services.Database.ReadAsync(c =>
            c.ExecuteScalar<long>("SELECT COUNT(*) FROM login_tokens WHERE player_id = @id", new { id = user.playerId }));
        // Counted after disabling, so the later comparison shows only what the refused login did.
        long tokens = await TokensAsync();
        await using var again = await Service.ConnectAsync();
        var refused = await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));
        // The code is Disabled and not TokenRefused, so the player learns the real reason even
        // though the token was issued before the account was disabled.
        Assert.Equal(Features.Accounts.AuthCodes.Disabled, refused.code);
        Assert.Equal(Features.Accounts.DisabledAccounts.Message, refused.description);
        Assert.Null(refused.data);
        // The refusal issues nothing the account could use later.
        Assert.Equal(tokens, await TokensAsync());

        Assert.Equal(HttpStatusCode.OK, (await PostAsync(admin, $"/api/players/{user.playerId}/enable", new { reason = "appeal", requestId = NewRequestId() })).Status);
        // The same connection and the same old token work once the player is enabled, so a refusal
        // spoils neither of them.
        var back = await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));
        Assert.Equal(0, back.code);
        Assert.Equal(user.playerId, back.data!.playerId);
    }

    [Fact]
    public async Task VoidingAMatchRefundsSinglesRepricesMultiplesOnceAndClosesTheMatch()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        using var admin = await SignedInAsync();
        // One match is voided; the other keeps the multiple alive once its first leg is gone.
        var live = LiveFootball(2);
        int voided = live[0], other = live[1];
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, SlipOn(10, voided)))!.code);
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, SlipOn(20, voided, other)))!.code);
        // Read after both stakes were taken, so the refund of the single shows up as exactly 10
        // more.
        int chips = await ChipsAsync(user.playerId);
        var match = (await GetAsync(admin, $"/api/matches/{voided}")).Body;
        // The multiple counts here as well as the single, since one of its legs is on this match.
        Assert.Equal(2, match.GetProperty("openTickets").GetInt64());
        Assert.True(match.GetProperty("liability").GetDouble() > 0);
        while (client.HasPush(WireEvents.ProfileUpdate)) await client.NextPushAsync(WireEvents.ProfileUpdate);

        // Neither this request nor the one for an unknown match may leave an audit entry; the
        // count of two at the end relies on that.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync(admin, $"/api/matches/{voided}/void", new { requestId = NewRequestId() })).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(admin, "/api/matches/2000000000/void", new { reason = "r", requestId = NewRequestId() })).Status);
        string requestId = NewRequestId();
        var first = await PostAsync(admin, $"/api/matches/{voided}/void", new { reason = "match abandoned", requestId });
        Assert.Equal(HttpStatusCode.OK, first.Status);
        // Only the single is settled. The multiple loses a leg but still waits for the other
        // match.
        Assert.Equal(1, first.Body.GetProperty("ticketsSettled").GetInt32());
        // Pushes caused by the two bets were drained beforehand, so this one comes from the
        // refund.
        Assert.NotNull(await client.NextPushAsync(WireEvents.ProfileUpdate));
        var replay = await PostAsync(admin, $"/api/matches/{voided}/void", new { reason = "match abandoned", requestId });
        Assert.Equal(first.Body.GetRawText(), replay.Body.GetRawText());
        // A fresh requestId makes this a new void and not a resend. It is accepted but finds
        // nothing left to settle.
        var twice = await PostAsync(admin, $"/api/matches/{voided}/void", new { reason = "again", requestId = NewRequestId() });
        Assert.Equal(0, twice.Body.GetProperty("ticketsSettled").GetInt32());

        // The single is refunded once; the multiple stays open on its other leg.
        Assert.Equal(chips + 10, await ChipsAsync(user.playerId));
        Assert.Single(await LedgerRowsAsync(user.playerId), r => r.Reason == "bet-void");
        var after = (await GetAsync(admin, $"/api/matches/{voided}")).Body;
        // openTickets covers tickets with a leg still open on this match. The multiple is open,
        // but its leg here is void, so the count drops from 2 to 0.
        Assert.Equal(0, after.GetProperty("openTickets").GetInt64());
        Assert.True(after.GetProperty("voided").GetBoolean());
        var tickets = after.GetProperty("tickets").EnumerateArray().ToList();
        Assert.Contains(tickets, t => t.GetProperty("status").GetString() == "void" && t.GetProperty("payout").GetInt64() == 10);
        Assert.Contains(tickets, t => t.GetProperty("status").GetString() == "open" && t.GetProperty("legs").EnumerateArray().Any(l => l.GetProperty("status").GetString() == "void"));
        // On the other match the multiple still counts as open.
        Assert.Equal(1, (await GetAsync(admin, $"/api/matches/{other}")).Body.GetProperty("openTickets").GetInt64());

        // No bet gets on the match any more, also after the simulator repriced it.
        await Module.Loop.TickAsync();
        var refused = WireJson.Deserialize<BetResponse>(await DoBetAsync(client, SlipOnAnyPrice(10, voided)))!;
        Assert.Equal("SUSPENDED", refused.error!.name);
        var audit = (await GetAsync(admin, "/api/audit")).Body.GetProperty("rows").EnumerateArray().Where(r => r.GetProperty("target").GetString() == "match:" + voided).ToList();
        // Two entries for the two voids that were carried out; the resend and the refused requests
        // add none. With the newest first, audit[^1] is the first void.
        Assert.Equal(2, audit.Count);
        Assert.Equal("match abandoned", audit[^1].GetProperty("reason").GetString());
    }

    /// <summary>
    /// Builds a single on the first Winner selection without asking whether it can be bet on. The
    /// price is raised to at least 1.5, so 0 becomes 1.5 while 2.4 stays; a suspended selection
    /// thus still gives a plausible slip, and the refusal is about the suspension. The catalogue is
    /// read under its Gate lock. The match must exist, or the lookup throws.
    /// </summary>
    private Params SlipOnAnyPrice(int amount, int matchId)
    {
        lock (Catalogue.Gate)
        {
            var s = Catalogue.Find(matchId)!.Markets.First(k => k.TypeId == Features.Sportsbook.MarketTypes.Winner).Selections[0];
            return new Params { type = 1, amount = amount, bets = [new Bet { matchId = matchId, event_id = s.Id, price = Math.Max(s.Price, 1.5f) }] };
        }
    }

    [Fact]
    public async Task ASuspendedMarketRefusesBetsUntilResumed()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        using var admin = await SignedInAsync();
        int matchId = LiveFootball(1)[0];
        // The refused bet below goes on the first Winner market, so the test relies on this filter
        // (named, three selections, not suspended) finding that same market.
        var market = (await GetAsync(admin, $"/api/matches/{matchId}")).Body.GetProperty("markets").EnumerateArray()
            .First(k => k.GetProperty("name").GetString() is { } n && k.GetProperty("selections").GetArrayLength() == 3 && !k.GetProperty("suspended").GetBoolean());
        long marketId = market.GetProperty("marketId").GetInt64();
        // An id made from an existing match but with no market behind it. The L makes the product
        // 64-bit, since an int would overflow for match ids above 2,147,483.
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(admin, $"/api/markets/{matchId * 1000L + 999}/suspend", new { reason = "r", requestId = NewRequestId() })).Status);

        Assert.Equal(HttpStatusCode.OK, (await PostAsync(admin, $"/api/markets/{marketId}/suspend", new { reason = "suspicious bets", requestId = NewRequestId() })).Status);
        // A simulation step runs before the bet to show that repricing does not lift the
        // operator's suspension.
        await Module.Loop.TickAsync();
        Assert.Equal("SUSPENDED", WireJson.Deserialize<BetResponse>(await DoBetAsync(client, SlipOnAnyPrice(10, matchId)))!.error!.name);
        var shown = (await GetAsync(admin, $"/api/matches/{matchId}")).Body.GetProperty("markets").EnumerateArray().Single(k => k.GetProperty("marketId").GetInt64() == marketId);
        // operatorSuspended is reported apart from the general suspended flag read above, so an
        // operator can tell a manual stop from other ones.
        Assert.True(shown.GetProperty("operatorSuspended").GetBoolean());

        Assert.Equal(HttpStatusCode.OK, (await PostAsync(admin, $"/api/markets/{marketId}/resume", new { reason = "checked", requestId = NewRequestId() })).Status);
        // The first bet after resuming is not assumed to succeed. Each round runs a simulation
        // step and tries a new slip until one is accepted.
        await WaitUntilAsync(async () =>
        {
            await Module.Loop.TickAsync();
            return WireJson.Deserialize<BetResponse>(await DoBetAsync(client, SlipOn(10, matchId)))!.code == 0;
        }, "a bet on the resumed market");
    }

    [Fact]
    public async Task PlayersAndMatchesAreFoundAndUnknownIdsAreNotFound()
    {
        await using var client = await Service.ConnectAsync();
        string login = Logins.UniqueLogin("findme");
        var registered = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "a good password 1", "Nick " + login));
        Assert.Equal(0, registered.code);
        int playerId = registered.data!.playerId;
        using var admin = await SignedInAsync();

        // A player can be found by login in any case, by nickname or by numeric id. The result
        // must show the login as it was registered, not as it was typed.
        foreach (var q in new[] { login.ToUpperInvariant(), "Nick " + login, playerId.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            var found = (await GetAsync(admin, "/api/players?q=" + Uri.EscapeDataString(q))).Body.GetProperty("players");
            Assert.Contains(found.EnumerateArray(), p => p.GetProperty("playerId").GetInt32() == playerId && p.GetProperty("login").GetString() == login);
        }
        // "%" and "_" are searched for as they are, not as wildcards.
        Assert.DoesNotContain((await GetAsync(admin, "/api/players?q=%25_")).Body.GetProperty("players").EnumerateArray(),
            p => !(p.GetProperty("login").GetString() ?? "").Contains("%_", StringComparison.Ordinal) && !p.GetProperty("nickName").GetString()!.Contains("%_", StringComparison.Ordinal));
        var player = (await GetAsync(admin, $"/api/players/{playerId}")).Body;
        Assert.Equal(login, player.GetProperty("login").GetString());
        // A new player has no tickets or friends, yet both properties must be arrays, so the
        // reader needs no null check.
        Assert.Equal(JsonValueKind.Array, player.GetProperty("tickets").ValueKind);
        Assert.Equal(JsonValueKind.Array, player.GetProperty("friends").ValueKind);

        int matchId = LiveFootball(1)[0];
        string home;
        lock (Catalogue.Gate) home = Catalogue.Find(matchId)!.Home.Name;
        var matches = (await GetAsync(admin, "/api/matches?q=" + Uri.EscapeDataString(home))).Body.GetProperty("matches");
        Assert.Contains(matches.EnumerateArray(), m => m.GetProperty("matchId").GetInt32() == matchId);

        // Unknown ids, an id that is not a number and an unknown route all answer 404 with a JSON
        // error.
        foreach (var path in new[] { "/api/players/999999999", "/api/players/999999999/ledger", "/api/matches/2000000000", "/api/players/abc", "/api/nothing" })
        {
            var (status, body) = await GetAsync(admin, path);
            // Assert.True is used for its message argument, so a failure names the path that
            // caused it.
            Assert.True(HttpStatusCode.NotFound == status, path);
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        }
        // A missing search text or an unreadable paging position is the caller's mistake and gives
        // 400, unlike the ids above.
        Assert.Equal(HttpStatusCode.BadRequest, (await GetAsync(admin, "/api/players?q=")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await GetAsync(admin, $"/api/players/{playerId}/ledger?before=x")).Status);
    }

    [Fact]
    public async Task TheOverviewCountsBetsStakesAndLiability()
    {
        var (client, _) = await GuestAsync();
        // Here the underscore in the line above is a true discard, so the variable that disposes
        // of the client needs another name.
        await using var __ = client;
        using var admin = await SignedInAsync();
        int matchId = LiveFootball(1)[0];
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, SlipOn(40, matchId)))!.code);
        var o = (await GetAsync(admin, "/api/overview")).Body;
        // Lower bounds keep the test from failing when there is other activity than its own bet.
        Assert.True(o.GetProperty("playersOnline").GetInt32() >= 1);
        Assert.True(o.GetProperty("betsPerMinute").GetInt64() >= 1);
        Assert.True(o.GetProperty("stakedToday").GetInt64() >= 40);
        // Nothing is settled in this test, so for payouts and the backlog only the presence of a
        // number is checked.
        Assert.Equal(JsonValueKind.Number, o.GetProperty("paidToday").ValueKind);
        Assert.Equal(JsonValueKind.Number, o.GetProperty("settlementBacklog").ValueKind);
        // The node under test leads its own cluster, so the overview must name it.
        Assert.Equal(Service.Host.Services.Cluster.NodeId, o.GetProperty("leader").GetString());
        Assert.Contains(o.GetProperty("matches").EnumerateArray(), m => m.GetProperty("matchId").GetInt32() == matchId && m.GetProperty("liability").GetDouble() > 0);
    }

    [Fact]
    public async Task NothingOfTheAdminSideAnswersOnThePlayersPort()
    {
        using var players = new HttpClient { BaseAddress = new Uri(Service.Host.Url) };
        foreach (var path in new[] { "/api/login", "/api/overview", "/metrics", "/console.js" })
            Assert.Equal(HttpStatusCode.NotFound, (await players.GetAsync(new Uri(path, UriKind.Relative))).StatusCode);
        // Repeated as a POST with the right password, because the GET in the loop could also be
        // turned away for its method alone.
        Assert.Equal(HttpStatusCode.NotFound, (await players.PostAsJsonAsync("/api/login", new { password = Password })).StatusCode);
        using var adminPort = NewAdminClient();
        // Health checks are the exception: they answer on both ports and without a session.
        foreach (var http in new[] { players, adminPort })
        {
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/health/live", UriKind.Relative))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/health/ready", UriKind.Relative))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/health", UriKind.Relative))).StatusCode);
        }
        var page = await adminPort.GetAsync(new Uri("/", UriKind.Relative));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // The policy lets the page run scripts from its own origin only, so inline scripts would
        // be blocked.
        Assert.Contains("script-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
    }
}

/// <summary>
/// Covers a service that has no admin password configured. The admin port still listens, but the
/// login and the console page are gone, while metrics and health keep answering.
/// </summary>
[Collection(AdminCollection.Name)]
public sealed class AdminConsoleOffTests : AdminService
{
    /// <summary>
    /// The null hash is what switches the console off.
    /// </summary>
    protected override void Configure(GameServiceOptions options) => options.AdminPasswordHash = null;

    [Fact]
    public async Task WithoutAPasswordHashOnlyMetricsAndHealthAnswer()
    {
        using var http = NewAdminClient();
        // Even the password that works in the other class gets 404 and not 401: there is no login
        // to fail.
        Assert.Equal(HttpStatusCode.NotFound, (await http.PostAsJsonAsync("/api/login", new { password = Password })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri("/", UriKind.Relative))).StatusCode);
        // Metrics need no session on this port; on the players' port the same path gives 404.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/metrics", UriKind.Relative))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/health/ready", UriKind.Relative))).StatusCode);
    }
}
