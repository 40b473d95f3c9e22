/*
 * Gives the codec tests plain fields to read and write, where spelling, type, initial value and
 * order of declaration all matter, because tests in this namespace compare exact JSON text and
 * results against them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvane.Protocol.Tests;

// Small records that exercise codec rules independent of any feature record.

public class CaseTwins
{
    public int Id;
    public int id;
}

public class WithDefaults
{
    /// <summary>
    /// Starts away from zero, so a missing member can be told from zero.
    /// </summary>
    public int claim = -1;
    public string? title = "none";
    public int count;
}

public class Renamed
{
    [JsonPropertyName("wp:featuredmedia")]
    public string? Media;
    public string? title;
}

public class Carrier
{
    public JsonElement? payload;
    public string? after;
}

public class Scalars
{
    public int i;
    public long l;
    public float f;
    public bool b;
    public string? s;
    public int? n;
    public BetStatus e;
    public DateTime d;
}

public class WithHidden
{
    public int shown;
    [JsonIgnore] public int hidden = 5;
    public int Property { get; set; } = 9;
}

public class AnyData
{
    public string? request;
    public object? data;
}
