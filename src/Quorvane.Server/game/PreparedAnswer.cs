using Quorvane.SocketIo;

namespace Quorvane.Server.Game;

/// <summary>
/// An answer already written as JSON text; the dispatcher sends it as it is. One built for many
/// askers can carry <see cref="Encoded"/>, the text already escaped for the wire.
/// </summary>
public sealed record PreparedAnswer(string Text, EncodedJson? Encoded = null)
{
    /// <summary>An answer shared by many askers, escaped once here instead of in every acknowledgement.</summary>
    public static PreparedAnswer Shared(string text) => new(text, EncodedJson.FromString(text));
}
