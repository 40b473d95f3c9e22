/*
 * Checks how GlInfo decides from two environment variables whether software rendering was
 * requested.
 */
using Quorvane.Desktop.Rendering;

namespace Quorvane.Desktop.Tests;

public class GlInfoTests
{
    /// <summary>
    /// Zero, false and no switch the first variable off, and "No" shows that case is ignored; a
    /// software driver name in the second is enough alone.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("1", null, true)]
    [InlineData("true", null, true)]
    [InlineData("yes", null, true)]
    [InlineData("0", null, false)]
    [InlineData("false", null, false)]
    [InlineData("No", null, false)]
    [InlineData("", "llvmpipe", true)]
    [InlineData(null, "softpipe", true)]
    [InlineData(null, "iris", false)]
    [InlineData("0", "radeonsi", false)]
    public void TheSoftwareRendererIsAskedForThroughMesasVariables(string? always, string? gallium, bool expected)
    {
        // A dictionary replaces the real environment, so the process's variables stay untouched.
        var env = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = always, ["GALLIUM_DRIVER"] = gallium };
        Assert.Equal(expected, GlInfo.SoftwareRequested(k => env.GetValueOrDefault(k)));
    }
}
