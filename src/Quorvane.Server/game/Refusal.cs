using Quorvane.Protocol;

namespace Quorvane.Server.Game;

/// <summary>
/// The refusal the dispatcher gives before any handler runs. It fills <c>code</c>, <c>description</c>
/// and <c>error</c>, so every refusal test of the client (non-zero code, non-empty description,
/// present error) sees a refusal; it is written with <see cref="WireJson"/> like every answer.
/// </summary>
public sealed class Refusal
{
    public int code;
    public string? message;
    public string? description;
    public BetResponseError? error;

    public static Refusal Create(string description) => new()
    {
        code = 1,
        description = description,
        error = new BetResponseError { name = "refused", code = 1, description = description },
    };
}
