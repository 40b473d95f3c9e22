using System.Text.Json;

namespace Quorvane.Protocol;

/// <summary>
/// Any envelope with its <c>data</c> left unparsed: lets a receiver read <c>request</c> first and
/// then parse <c>data</c> into the record that the operation names.
/// </summary>
public class RequestEnvelope
{
    public string? request;
    public JsonElement? data;
    public string? description;
}
