using System.Text.Json;
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.SocketIo;

namespace Quorvane.Server.Game;

/// <summary>What a handler gets: the session, the parsed request and the services.</summary>
public sealed class RequestContext
{
    internal RequestContext(GameServices services, GameSession session, string eventName, string? request,
        JsonElement? data, string text)
    {
        Services = services;
        Session = session;
        EventName = eventName;
        Request = request;
        Data = data;
        Text = text;
    }

    public GameServices Services { get; }
    public GameSession Session { get; }
    public SocketIoSocket Socket => Session.Socket;
    public string EventName { get; }

    /// <summary>The envelope's <c>request</c>, or null for events without an envelope.</summary>
    public string? Request { get; }

    /// <summary>The envelope's <c>data</c>, unparsed; null when absent.</summary>
    public JsonElement? Data { get; }

    /// <summary>The whole JSON text of the event's argument.</summary>
    public string Text { get; }

    public DateTimeOffset Now => Services.Time.GetUtcNow();

    /// <summary>The signed-in player.</summary>
    public int PlayerId => Session.PlayerId ?? throw new GameRefusalException(Dispatcher.NotSignedIn);

    /// <summary>Parses <see cref="Data"/> into <typeparamref name="T"/>; null when <c>data</c> is null or absent.</summary>
    /// <exception cref="GameRefusalException">The data is there but cannot be read as <typeparamref name="T"/>.</exception>
    public T? ReadData<T>() where T : class =>
        TryReadData<T>(out var value) ? value : throw new GameRefusalException(Dispatcher.UnreadablePayload);

    /// <summary>
    /// Parses <see cref="Data"/> into <typeparamref name="T"/>: false (and null) when it is there but unreadable;
    /// true with null when <c>data</c> is null or absent.
    /// </summary>
    public bool TryReadData<T>(out T? value) where T : class
    {
        value = null;
        if (Data is not { } data || data.ValueKind == JsonValueKind.Null) return true;
        if (data.ValueKind != JsonValueKind.Object) return false;
        return TryParse(data.GetRawText(), out value);
    }

    /// <summary>Parses the whole argument into <typeparamref name="T"/>.</summary>
    public T ReadRecord<T>() where T : class =>
        TryParse<T>(Text, out var value) && value is not null ? value : throw new GameRefusalException(Dispatcher.UnreadablePayload);

    // The codec reports unreadable text by throwing; this is the one place that turns that into false.
    private static bool TryParse<T>(string json, out T? value) where T : class
    {
        try
        {
            value = WireJson.Deserialize<T>(json);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            value = null;
            return false;
        }
    }
}
