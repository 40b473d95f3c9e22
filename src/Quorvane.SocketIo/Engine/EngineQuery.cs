namespace Quorvane.SocketIo.Engine;

/// <summary>
/// The three query values the engine reads (EIO, transport, sid), taken from the raw query string.
/// Reading <c>Request.Query</c> instead would keep a parsed dictionary alive on every WebSocket request
/// for as long as the connection lasts.
/// </summary>
internal readonly record struct EngineQuery(string? Eio, string? Transport, string? Sid)
{
    public static EngineQuery Parse(string? query)
    {
        string? eio = null, transport = null, sid = null;
        var rest = (query ?? "").AsSpan();
        if (rest.StartsWith("?")) rest = rest[1..];
        while (!rest.IsEmpty)
        {
            var amp = rest.IndexOf('&');
            var pair = amp < 0 ? rest : rest[..amp];
            rest = amp < 0 ? ReadOnlySpan<char>.Empty : rest[(amp + 1)..];
            var eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? ReadOnlySpan<char>.Empty : pair[(eq + 1)..];
            if (key.SequenceEqual("EIO")) Add(ref eio, value);
            else if (key.SequenceEqual("transport")) Add(ref transport, value);
            else if (key.SequenceEqual("sid")) Add(ref sid, value);
        }
        return new EngineQuery(eio, transport, sid);
    }

    // A repeated key reads as its values joined by commas, as the framework's query collection gives them.
    private static void Add(ref string? target, ReadOnlySpan<char> raw)
    {
        var value = raw.ContainsAny('%', '+') ? Uri.UnescapeDataString(raw.ToString().Replace('+', ' ')) : raw.ToString();
        target = target is null ? value : target + "," + value;
    }
}
