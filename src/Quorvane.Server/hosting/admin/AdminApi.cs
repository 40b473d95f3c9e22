/*
 * Serves the admin JSON API, from request to stored answer. Map sends reads through Read and
 * changes through Change; both look up the session, Change also wants its token, and both run the
 * handler inside Guard, which turns exceptions into JSON error answers. Handlers therefore refuse
 * by throwing AdminRefusalException instead of writing an error themselves. ReadChangeAsync checks
 * the body of a change, and Once ties the change to its request id by saving the answer in the
 * same database write. Login stands outside this path because it has no session yet.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Admin;

/// <summary>
/// The JSON API under "/api/" of the admin listener: login, reads, and changes that each carry a reason and
/// a request id (a replay answers the first result and changes nothing) and are written to the audit table.
/// </summary>
internal sealed partial class AdminApi(GameServices services, AdminSessions sessions, AdminWorld world, SettlementBacklog backlog, ILogger logger)
{
    /// <summary>
    /// Web defaults write camelCase names and read them without regard to case, so "requestId" in a
    /// body fills RequestId. Stored answers are serialized with the same options as direct ones.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    /// <summary>
    /// Counted in bytes, 16,384 in all, and applied both to the declared length and to what really
    /// arrives.
    /// </summary>
    private const int MaxBody = 16 * 1024;
    public const int MaxReason = 500;

    private Database Db => services.Database;
    /// <summary>
    /// Taken from the services' clock, not the system's, so the times saved with answers follow
    /// whatever TimeProvider is configured.
    /// </summary>
    private DateTime Now => services.Time.GetUtcNow().UtcDateTime;

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/api/login", LoginAsync);
        // Logout is a change, so it needs the token as well as the cookie. The cookie is deleted
        // before Write because headers can't be altered once the body has begun.
        app.MapPost("/api/logout", http => Change(http, s => { sessions.Logout(http); http.Response.Cookies.Delete(AdminSessions.CookieName); return Write(http, 200, new { ok = true }); }));
        app.MapGet("/api/session", http => Read(http, s => Write(http, 200, new { csrfToken = s.CsrfToken, expiresAt = s.ExpiresAt })));
        app.MapGet("/api/overview", http => Read(http, async _ => await Write(http, 200, await OverviewAsync().ConfigureAwait(false)).ConfigureAwait(false)));
        app.MapGet("/api/players", http => Read(http, async _ => await Write(http, 200, await FindPlayersAsync(http.Request.Query["q"]).ConfigureAwait(false)).ConfigureAwait(false)));
        // IdOf runs inside the lambda, and so inside Guard: a bad id becomes a 404 answer.
        // Evaluated outside it, the exception would miss that handling.
        app.MapGet("/api/players/{id}", http => Read(http, async _ => await Write(http, 200, await PlayerAsync(IdOf(http)).ConfigureAwait(false)).ConfigureAwait(false)));
        app.MapGet("/api/players/{id}/ledger", http => Read(http, async _ =>
            await Write(http, 200, await LedgerAsync(IdOf(http), LongQuery(http, "before")).ConfigureAwait(false)).ConfigureAwait(false)));
        app.MapPost("/api/players/{id}/credit", http => Change(http, s => CreditAsync(http, s)));
        app.MapPost("/api/players/{id}/disable", http => Change(http, s => SetDisabledAsync(http, s, disable: true)));
        app.MapPost("/api/players/{id}/enable", http => Change(http, s => SetDisabledAsync(http, s, disable: false)));
        app.MapGet("/api/matches", http => Read(http, async _ => await Write(http, 200, await FindMatchesAsync(http.Request.Query["q"]).ConfigureAwait(false)).ConfigureAwait(false)));
        app.MapGet("/api/matches/{id}", http => Read(http, async _ => await Write(http, 200, await MatchAsync(IdOf(http)).ConfigureAwait(false)).ConfigureAwait(false)));
        app.MapPost("/api/matches/{id}/void", http => Change(http, s => VoidAsync(http, s)));
        app.MapPost("/api/markets/{id}/suspend", http => Change(http, s => SuspendAsync(http, s, suspend: true)));
        app.MapPost("/api/markets/{id}/resume", http => Change(http, s => SuspendAsync(http, s, suspend: false)));
        app.MapGet("/api/audit", http => Read(http, async _ => await Write(http, 200, await AuditAsync(LongQuery(http, "before")).ConfigureAwait(false)).ConfigureAwait(false)));
        // Anything else under /api/ is a clear 404 in the API's own form.
        app.Map("/api/{**rest}", http => Write(http, 404, new { error = "No such API route" }));
    }

    private sealed record LoginBody(string? Password);

    /// <summary>
    /// Runs without Guard, so it catches the refusals of ReadBodyAsync itself; other exceptions go
    /// on to the web host.
    /// </summary>
    private async Task LoginAsync(HttpContext http)
    {
        LoginBody? body;
        try
        {
            body = await ReadBodyAsync<LoginBody>(http).ConfigureAwait(false);
        }
        catch (AdminRefusalException e)
        {
            await Write(http, e.Status, new { error = e.Message }).ConfigureAwait(false);
            return;
        }
        // A body of JSON null, or one without a password, is passed on as null. LoginAsync counts
        // that as a failed attempt, so it ends in 401 and uses up part of the address's limit.
        var (result, cookie, session) = await sessions.LoginAsync(body?.Password, http.Connection.RemoteIpAddress).ConfigureAwait(false);
        switch (result)
        {
            case AdminSessions.LoginResult.Throttled:
                logger.LogWarning("Admin login throttled for {Address}", http.Connection.RemoteIpAddress);
                // In seconds, matching the one-minute window over which AdminSessions counts
                // failures.
                http.Response.Headers.RetryAfter = "60";
                await Write(http, 429, new { error = "Too many failed logins; wait a minute and try again" }).ConfigureAwait(false);
                return;
            case AdminSessions.LoginResult.Wrong:
                // The address only: never what was typed.
                logger.LogWarning("Admin login refused for {Address}", http.Connection.RemoteIpAddress);
                await Write(http, 401, new { error = "Wrong password" }).ConfigureAwait(false);
                return;
        }
        // Only a successful login gets here, and for that result the cookie and session are both
        // set, hence the "!". The secret travels only in the cookie, while the body carries the
        // token that the client must send back in a header with each change.
        http.Response.Cookies.Append(AdminSessions.CookieName, cookie!, AdminSessions.CookieOptions(http));
        logger.LogInformation("Admin signed in from {Address}", http.Connection.RemoteIpAddress);
        await Write(http, 200, new { csrfToken = session!.CsrfToken, expiresAt = session.ExpiresAt }).ConfigureAwait(false);
    }

    /// <summary>A read: needs a session.</summary>
    private async Task Read(HttpContext http, Func<AdminSession, Task> answer)
    {
        // Find also gives null for an expired session, so the client sees the same 401 whether it
        // never signed in or its time ran out.
        if (sessions.Find(http) is not { } session)
        {
            await Write(http, 401, new { error = "Not signed in" }).ConfigureAwait(false);
            return;
        }
        await Guard(http, () => answer(session)).ConfigureAwait(false);
    }

    /// <summary>A change: needs a session and its token in the X-CSRF-TOKEN header.</summary>
    private async Task Change(HttpContext http, Func<AdminSession, Task> answer)
    {
        if (sessions.Find(http) is not { } session)
        {
            await Write(http, 401, new { error = "Not signed in" }).ConfigureAwait(false);
            return;
        }
        // Comes after the session lookup because the token is compared with that session's own.
        // The browser attaches the cookie by itself, but a header has to be set by a page that
        // knows the token. 403 tells the client that its session is still live.
        if (!AdminSessions.HasToken(http, session))
        {
            await Write(http, 403, new { error = "Missing or wrong " + AdminSessions.CsrfHeader + " header" }).ConfigureAwait(false);
            return;
        }
        await Guard(http, () => answer(session)).ConfigureAwait(false);
    }

    /// <summary>
    /// Refusals keep their own status and text. Other failures are logged in full and answered with
    /// a bare 500, so details stay in the log. Once the response has started its status can't be
    /// changed, so such an exception is let through, as is a cancellation.
    /// </summary>
    private async Task Guard(HttpContext http, Func<Task> work)
    {
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (AdminRefusalException e)
        {
            await Write(http, e.Status, new { error = e.Message }).ConfigureAwait(false);
        }
        catch (Exception e) when (!http.Response.HasStarted && e is not OperationCanceledException)
        {
            logger.LogError(e, "Admin call {Method} {Path} failed", http.Request.Method, http.Request.Path.Value);
            await Write(http, 500, new { error = "Internal error" }).ConfigureAwait(false);
        }
    }

    public static Task Write(HttpContext http, int status, object body)
    {
        http.Response.Headers.XContentTypeOptions = "nosniff";
        return HttpEndpoints.WriteJson(http, status, JsonSerializer.Serialize(body, Json));
    }

    /// <summary>
    /// For text that is already JSON, such as a stored answer. Passing it to Write would serialize
    /// it again, as one quoted string.
    /// </summary>
    private static Task WriteRaw(HttpContext http, int status, string json)
    {
        http.Response.Headers.XContentTypeOptions = "nosniff";
        return HttpEndpoints.WriteJson(http, status, json);
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail to parse; "0" parses but
    /// fails the test above zero, and 2147483648 overflows an int. Each gives the same 404 as an
    /// unknown id.
    /// </summary>
    private static int IdOf(HttpContext http) =>
        int.TryParse(http.Request.RouteValues["id"] as string, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) && id > 0
            ? id
            : throw AdminRefusalException.NotFound("Unknown id");

    /// <summary>
    /// An absent or empty value means no limit was given and yields null. "12" yields 12, while
    /// "-1" and "1.5" are refused with 400. A repeated parameter is joined with a comma, so "5,6"
    /// is refused too.
    /// </summary>
    private static long? LongQuery(HttpContext http, string name)
    {
        string? text = http.Request.Query[name];
        if (string.IsNullOrEmpty(text)) return null;
        return long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long v)
            ? v : throw AdminRefusalException.BadInput(name + " must be a whole number");
    }

    private static async Task<T?> ReadBodyAsync<T>(HttpContext http) where T : class
    {
        // ContentLength is null for a chunked body, and the comparison is then false, so the loop
        // below has to count for itself.
        if (http.Request.ContentLength > MaxBody) throw AdminRefusalException.BadInput("The body is too large");
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            // Tested before the chunk is copied, so the buffer never grows past the limit: 16,384
            // bytes pass, one more is refused.
            if (buffer.Length + read > MaxBody) throw AdminRefusalException.BadInput("The body is too large");
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0) throw AdminRefusalException.BadInput("A JSON body is required");
        try
        {
            // The JSON literal null deserializes to null without an exception, so callers must
            // deal with a null result.
            return JsonSerializer.Deserialize<T>(buffer.ToArray(), Json);
        }
        catch (JsonException)
        {
            throw AdminRefusalException.BadInput("The body is not the expected JSON object");
        }
    }

    /// <summary>What every change carries.</summary>
    private sealed record ChangeBody(string? Reason, string? RequestId, string? Currency, JsonElement? Amount);

    /// <summary>
    /// Callers get a non-blank, trimmed Reason and a RequestId that matched the pattern. Currency
    /// and Amount are handed on as sent, since not every change uses them.
    /// </summary>
    private static async Task<ChangeBody> ReadChangeAsync(HttpContext http)
    {
        var body = await ReadBodyAsync<ChangeBody>(http).ConfigureAwait(false) ?? throw AdminRefusalException.BadInput("A JSON body is required");
        if (string.IsNullOrWhiteSpace(body.Reason)) throw AdminRefusalException.BadInput("A reason is required");
        // Measured before trimming, so surrounding spaces count: 498 characters and three spaces
        // are refused.
        if (body.Reason.Length > MaxReason) throw AdminRefusalException.BadInput("The reason is longer than " + MaxReason + " characters");
        if (string.IsNullOrEmpty(body.RequestId) || !RequestIdPattern().IsMatch(body.RequestId))
            throw AdminRefusalException.BadInput("A requestId of 1-100 of A-Z a-z 0-9 - _ : . is required");
        return body with { Reason = body.Reason.Trim() };
    }

    [GeneratedRegex("^[A-Za-z0-9_.:-]{1,100}$")]
    private static partial Regex RequestIdPattern();

    /// <summary>
    /// Runs a change once per request id: a stored answer is replayed; otherwise <paramref name="work"/> runs in one
    /// write with its audit row and the answer it stores. A refusal is stored too, so a replay gets it again.
    /// </summary>
    private async Task Once(HttpContext http, string requestId, string action, string target, Func<WriteScope, object> work,
        Func<Task>? afterCommit = null)
    {
        // A plain read first, so an ordinary replay is answered without queueing a write.
        if (await Db.ReadAsync(c => AdminStore.FindAnswer(c, requestId)).ConfigureAwait(false) is { } stored)
        {
            await Replay(http, stored, action, target).ConfigureAwait(false);
            return;
        }
        (int Status, string Body, bool Replayed) outcome;
        // The write ends in one of three ways: an outcome, a refusal that is then stored, or a
        // constraint violation. The last means a racing request saved its answer first; if no
        // answer is found, the violation came from something else and is thrown on for Guard to
        // report.
        try
        {
            outcome = await Db.WriteAsync(scope =>
            {
                // Asked again inside the write, because the same id may have been committed since
                // the read above. The true marks a replay, which keeps afterCommit from running
                // twice.
                if (AdminStore.FindAnswer(scope.Connection, requestId, scope.Transaction) is { } again) return (again.Status, again.Body ?? "{}", true);
                string json = JsonSerializer.Serialize(work(scope), Json);
                // Uses the scope that the work used, so the change and its answer are committed
                // together; saved separately, a crash in between would let a retry repeat the
                // change.
                AdminStore.SaveAnswer(scope, requestId, action, target, 200, json, Now);
                return (200, json, false);
            }).ConfigureAwait(false);
        }
        catch (AdminRefusalException e)
        {
            string json = JsonSerializer.Serialize(new { error = e.Message }, Json);
            try
            {
                // Needs a write of its own, because the exception left the first one before it
                // reached SaveAnswer.
                await Db.WriteAsync(scope => { AdminStore.SaveAnswer(scope, requestId, action, target, e.Status, json, Now); return 0; }).ConfigureAwait(false);
            }
            catch (Exception saveError) when (Sql.IsConstraintViolation(saveError))
            {
                // The same request ran meanwhile: its answer stands.
            }
            outcome = (e.Status, json, false);
            // Reads back whichever answer was stored, normally the refusal just saved. If a racing
            // request got in first, its answer is sent instead, so both callers hear the same.
            if (await Db.ReadAsync(c => AdminStore.FindAnswer(c, requestId)).ConfigureAwait(false) is { } first) outcome = (first.Status, first.Body ?? json, true);
        }
        catch (Exception e) when (Sql.IsConstraintViolation(e))
        {
            // A second submission racing the first: the first one's answer.
            var first = await Db.ReadAsync(c => AdminStore.FindAnswer(c, requestId)).ConfigureAwait(false)
                ?? throw new InvalidOperationException("A constraint failed without a stored answer.", e);
            await Replay(http, first, action, target).ConfigureAwait(false);
            return;
        }
        // Only the request whose own write made the change runs this step; replays and refusals
        // skip it. It comes after the commit, so work that must succeed or fail with the change
        // belongs in the write.
        if (!outcome.Replayed && outcome.Status == 200 && afterCommit is not null) await afterCommit().ConfigureAwait(false);
        await WriteRaw(http, outcome.Status, outcome.Body).ConfigureAwait(false);
    }

    /// <summary>
    /// An id first used to credit a player and then sent to disable one gets 400. Returning the
    /// stored answer would report success for a change that never ran.
    /// </summary>
    private static Task Replay(HttpContext http, StoredAnswer stored, string action, string target)
    {
        if (stored.Action != action || stored.Target != target)
            return Write(http, 400, new { error = "This requestId was used for another change" });
        return WriteRaw(http, stored.Status, stored.Body ?? "{}");
    }
}
