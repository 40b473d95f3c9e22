using Quorvane.Client.Diagnostics;
using Quorvane.Client.State;
using Quorvane.Protocol;

namespace Quorvane.Client.Net;

/// <summary>
/// The request/answer pattern of every screen: serialise the record, optionally arm the loading
/// indicator, emit on "/betting", then on the main thread close the indicator, parse the answer,
/// apply the refusal rule and call the screen back.
/// </summary>
public static class ServiceRequest
{
    /// <summary>The indicator armed by requests sent with showLoader; the main screen sets it while it lives.</summary>
    public static ILoadingIndicator? LoadingIndicator
    {
        get => ClientSession.Current.LoadingIndicator;
        set => ClientSession.Current.LoadingIndicator = value;
    }

    /// <summary>
    /// Sends <paramref name="record"/> as <paramref name="eventName"/>. <paramref name="onAnswer"/> gets an
    /// accepted answer; <paramref name="onRefused"/> gets a refused one, or null when the answer could not
    /// be read or the request could not be sent. Both run on the main thread; a handler that throws is logged.
    /// </summary>
    public static void Send<TAnswer>(string eventName, object? record, RefusalRule rule, Action<TAnswer> onAnswer,
        Action<TAnswer?>? onRefused = null, bool showLoader = false) where TAnswer : class
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(onAnswer);
        RefusalTest.Require<TAnswer>(rule);
        SendText(eventName, WireJson.Serialize(record), answer => Apply(eventName, answer, rule, onAnswer, onRefused), showLoader);
    }

    /// <summary>Sends and ignores the answer (e.g. "deviceInfo").</summary>
    public static void SendAndForget(string eventName, object? record) =>
        SendText(eventName, WireJson.Serialize(record), _ => { }, showLoader: false);

    /// <summary>
    /// The raw form: JSON text out, answer text in (null when it never went out, or when the connection dropped
    /// before the answer came: the request then ends with the others in flight).
    /// </summary>
    public static void SendText(string eventName, string json, Action<string?> onAnswerText, bool showLoader = false)
    {
        var session = ClientSession.Current;
        var indicator = showLoader ? session.LoadingIndicator : null;
        indicator?.Mark();
        ClientLog.Info("send " + eventName, json);
        var socket = session.Connection.Manager?.gamesSocket;
        // A request sent while the connection is down would wait for an answer that cannot come.
        if (socket is { IsOpen: true })
        {
            var request = session.Requests.Begin(eventName, indicator, onAnswerText);
            if (socket.Emit(eventName, text => request.Answer(text), json)) return;
            request.Answer(null);
            return;
        }
        ClientLog.Error("send " + eventName, socket == null ? "no connection has been opened" : "the connection is down");
        // Nothing will answer: let the screen give up now rather than wait for ever.
        indicator?.Close();
        onAnswerText(null);
    }

    private static void Apply<TAnswer>(string eventName, string? text, RefusalRule rule, Action<TAnswer> onAnswer, Action<TAnswer?>? onRefused)
        where TAnswer : class
    {
        TAnswer? answer = null;
        if (text != null)
        {
            try
            {
                answer = WireJson.Deserialize<TAnswer>(text);
            }
            catch (Exception ex)
            {
                ClientLog.Error("unreadable answer " + eventName, ex.Message);
            }
        }
        try
        {
            if (answer == null || RefusalTest.IsRefused(answer, rule)) onRefused?.Invoke(answer);
            else onAnswer(answer);
        }
        catch (Exception ex)
        {
            // One broken handler must not break the frame.
            ClientLog.Error("answer handler " + eventName, ex.ToString());
        }
    }
}
