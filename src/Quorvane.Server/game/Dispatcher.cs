/*
 * Turns an incoming socket event into one handler call and one acknowledgement. Modules fill two
 * route tables through the On overloads, one keyed by event and one by event and request, until
 * Attach closes registration and hooks HandleAsync to the namespace. For each event HandleAsync
 * lets RouteAsync pick the route, check the login and run the handler, then turns the answer, a
 * refusal or an exception into wire text. The tables are shared by concurrent events without a
 * lock, which works because they only change before Attach.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.SocketIo;

namespace Quorvane.Server.Game;

/// <summary>A handler's answer: a typed record (serialised with <see cref="WireJson"/>), or null (answered as JSON null).</summary>
public delegate ValueTask<object?> GameHandler(RequestContext context);

/// <summary>
/// Routes every client event to its handler: reads the one JSON-text argument, checks the session,
/// finds the handler by event (and envelope <c>request</c>), and acknowledges exactly once.
/// </summary>
public sealed class Dispatcher(GameServices services, ILogger<Dispatcher> logger)
{
    /// <summary>
    /// RequestContext throws this same text when a handler that needs no login still asks for the
    /// player id.
    /// </summary>
    public const string NotSignedIn = "Not signed in";
    public const string UnreadablePayload = "Unreadable payload: expected one string argument holding a JSON object";
    public const string UnknownEvent = "Unknown event";
    public const string UnknownRequest = "Unknown request";
    public const string MissingRequest = "Missing request";
    public const string InternalError = "Internal error";

    /// <summary>
    /// Text nested deeper than this makes the parser throw, which the client sees as an unreadable
    /// payload.
    /// </summary>
    private const int MaxDepth = 32;
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>
    /// An event name lives in this table or in the request table, never in both; the two On
    /// overloads enforce that. Names compare by case, so "Auth" does not reach a handler for
    /// "auth".
    /// </summary>
    private readonly Dictionary<string, Route> _eventRoutes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, Route>> _requestRoutes = new(StringComparer.Ordinal);
    private volatile bool _sealed;

    /// <summary>Handles a whole event (no envelope), e.g. "auth" or "leave".</summary>
    public void On(string eventName, GameHandler handler, bool requiresLogin = true)
    {
        ThrowIfSealed();
        // Without this check the event would sit in both tables, and RouteAsync would demand a
        // request from clients that send none.
        if (_requestRoutes.ContainsKey(eventName))
            throw new InvalidOperationException($"Event '{eventName}' is routed by request already.");
        if (!_eventRoutes.TryAdd(eventName, new Route(handler, requiresLogin)))
            throw new InvalidOperationException($"Event '{eventName}' has a handler already.");
    }

    /// <summary>Handles one <c>request</c> value of an envelope event ("getData", "action", "getStats").</summary>
    public void On(string eventName, string request, GameHandler handler, bool requiresLogin = true)
    {
        ThrowIfSealed();
        if (_eventRoutes.ContainsKey(eventName))
            throw new InvalidOperationException($"Event '{eventName}' has a whole-event handler already.");
        if (!_requestRoutes.TryGetValue(eventName, out var routes))
            _requestRoutes[eventName] = routes = new Dictionary<string, Route>(StringComparer.Ordinal);
        if (!routes.TryAdd(request, new Route(handler, requiresLogin)))
            throw new InvalidOperationException($"Request '{eventName}'/'{request}' has a handler already.");
    }

    /// <summary>True when a handler exists for the event (and request).</summary>
    public bool Handles(string eventName, string? request = null) => request is null
        ? _eventRoutes.ContainsKey(eventName) || _requestRoutes.ContainsKey(eventName)
        : _requestRoutes.TryGetValue(eventName, out var r) && r.ContainsKey(request);

    /// <summary>Stops registration and starts receiving events of the namespace.</summary>
    internal void Attach(SocketIoNamespace ns)
    {
        // Sealed before the hook is set, so no event can be looked up while a table may still
        // change.
        _sealed = true;
        ns.OnAny = HandleAsync;
    }

    private void ThrowIfSealed()
    {
        if (_sealed) throw new InvalidOperationException("Handlers are registered before the service starts.");
    }

    private async ValueTask HandleAsync(SocketIoSocket socket, SocketIoEvent evt)
    {
        var started = Stopwatch.GetTimestamp();
        var session = GameSession.Of(socket);
        // Filled through the callback given to RouteAsync rather than by its return value, so the
        // name is still known for the log and the metrics when the handler throws.
        string? request = null;
        object? answer;
        string outcome = "ok";
        try
        {
            answer = await RouteAsync(session, evt, r => request = r).ConfigureAwait(false);
            // Only a Refusal object counts as refused here; a handler that reports failure in a
            // record of its own counts as "ok".
            if (answer is Refusal) outcome = "refused";
        }
        catch (GameRefusalException refusal)
        {
            answer = Refusal.Create(refusal.Description);
            outcome = "refused";
        }
        catch (Exception ex)
        {
            // Names only: payloads may hold credentials.
            logger.LogError(ex, "Handler failed for {Event} {Request} of player {PlayerId}", evt.Name, request, session.PlayerId);
            // The client gets a fixed text; the exception's details go to the log only.
            answer = Refusal.Create(InternalError);
            outcome = "error";
        }

        object wire;
        // Serialising has its own guard because it runs after the handler: a record that cannot be
        // written still ends in an acknowledgement instead of leaving the client waiting.
        try
        {
            // A shared answer goes out already escaped; any other is written now.
            wire = answer is PreparedAnswer prepared ? (object?)prepared.Encoded ?? prepared.Text : WireJson.Serialize(answer);
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "Answer of {Event} {Request} could not be written", evt.Name, request);
            wire = WireJson.Serialize(Refusal.Create(InternalError));
        }
        await evt.AckAsync(wire).ConfigureAwait(false);
        // Only routed names become labels: a client cannot grow the series with made-up requests.
        if (services.Metrics is { } metrics && (request is not null || _eventRoutes.ContainsKey(evt.Name)))
            metrics.Request(evt.Name, request, outcome, Stopwatch.GetElapsedTime(started));
        if (logger.IsEnabled(LogLevel.Debug))
            logger.LogDebug("{Event} {Request} player {PlayerId} answered in {Ms:F1} ms", evt.Name, request,
                session.PlayerId, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private async ValueTask<object?> RouteAsync(GameSession session, SocketIoEvent evt, Action<string> noteRequest)
    {
        var hasWhole = _eventRoutes.TryGetValue(evt.Name, out var route);
        var hasRequests = _requestRoutes.TryGetValue(evt.Name, out var routes);
        // Decided before the payload is read, so an unknown event gets this answer even when its
        // argument is malformed.
        if (!hasWhole && !hasRequests) return Refusal.Create(UnknownEvent);

        if (!TryReadText(evt, out var text, out var root)) return Refusal.Create(UnreadablePayload);

        string? request = null;
        JsonElement? data = null;
        if (hasRequests)
        {
            if (!TryGetMember(root, "request", out var requestElement) || requestElement.ValueKind != JsonValueKind.String)
                return Refusal.Create(MissingRequest);
            request = requestElement.GetString()!;
            if (!routes!.TryGetValue(request, out route)) return Refusal.Create(UnknownRequest);
            // Noted only once the route is found, so a made-up request name stays null in
            // HandleAsync.
            noteRequest(request);
            if (TryGetMember(root, "data", out var dataElement)) data = dataElement;
        }

        // The login rule belongs to the route, so it can only be checked after the lookup: a
        // signed-out client gets "Unknown request" for a wrong name and "Not signed in" for a
        // protected one.
        if (route!.RequiresLogin && !session.IsSignedIn) return Refusal.Create(NotSignedIn);
        var context = new RequestContext(services, session, evt.Name, request, data, text);
        return await route.Handler(context).ConfigureAwait(false);
    }

    private static bool TryReadText(SocketIoEvent evt, out string text, out JsonElement root)
    {
        text = "";
        root = default;
        if (evt.Args.Count == 0) return false;
        // Only the first argument is read; further ones are ignored.
        var arg = evt.Args[0];
        switch (arg.ValueKind)
        {
            case JsonValueKind.String:
                text = arg.GetString() ?? "";
                break;
            case JsonValueKind.Object:
                // A client that sends the record as an object instead of text gets the same handling.
                text = arg.GetRawText();
                break;
            default:
                return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            // The clone outlives the document, which is disposed on return, while the handler
            // reads the data element later.
            root = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Member names match exactly, or failing that ignoring case, like the codec.
    private static bool TryGetMember(JsonElement obj, string name, out JsonElement value)
    {
        // The exact name wins wherever it stands: {"Request":"a","request":"b"} gives "b". Without
        // an exact match, the first member that differs only in case is taken.
        if (obj.TryGetProperty(name, out value)) return true;
        foreach (var p in obj.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = p.Value;
                return true;
            }
        }
        return false;
    }

    private sealed record Route(GameHandler Handler, bool RequiresLogin);
}
