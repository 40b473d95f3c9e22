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
    public T? ReadData<T>() where T : class
    {
        if (Data is not { } data || data.ValueKind == JsonValueKind.Null) return null;
        if (data.ValueKind != JsonValueKind.Object) throw new GameRefusalException(Dispatcher.UnreadablePayload);
        return Parse<T>(data.GetRawText());
    }

    /// <summary>Parses the whole argument into <typeparamref name="T"/>.</summary>
    public T ReadRecord<T>() where T : class => Parse<T>(Text) ?? throw new GameRefusalException(Dispatcher.UnreadablePayload);

    private static T? Parse<T>(string json) where T : class
    {
        try
        {
            return WireJson.Deserialize<T>(json);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            throw new GameRefusalException(Dispatcher.UnreadablePayload);
        }
    }
}
