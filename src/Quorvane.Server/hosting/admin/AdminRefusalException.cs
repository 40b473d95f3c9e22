namespace Quorvane.Server.Admin;

/// <summary>A refused admin call: the HTTP status and the <c>error</c> text of its answer.</summary>
public sealed class AdminRefusalException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    public static AdminRefusalException BadInput(string message) => new(400, message);
    public static AdminRefusalException NotFound(string message) => new(404, message);
}
