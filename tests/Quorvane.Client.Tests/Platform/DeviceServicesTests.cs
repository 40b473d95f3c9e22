/*
 * Checks the device identifier and the vibrate and keep-awake events of DeviceServices. The
 * identifier is kept in a file in the folder given to the constructor, so a second instance on the
 * same folder stands for the next start of the app.
 */
using Quorvane.Client.Platform;

namespace Quorvane.Client.Tests.Platform;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempFolder _dir = new();

    [Fact]
    public void TheIdentifierIsStableAcrossRunsAndDiffersBetweenFolders()
    {
        var first = new DeviceServices(_dir.Path).DeviceUniqueIdentifier;
        using var other = new TempFolder();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, new DeviceServices(_dir.Path).DeviceUniqueIdentifier);
        Assert.NotEqual(first, new DeviceServices(other.Path).DeviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-an-id")]
    public void AnUnreadableIdFileIsReplaced(string content)
    {
        // The bad file must be in place before the service reads it. Reading the id again through
        // a new instance shows that the replacement was saved and not made up anew.
        File.WriteAllText(_dir.File(DeviceServices.DeviceIdFileName), content);
        var id = new DeviceServices(_dir.Path).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DeviceServices(_dir.Path).DeviceUniqueIdentifier);
    }

    [Fact]
    public void VibrateAndKeepAwakeAreReported()
    {
        var device = new DeviceServices(_dir.Path);
        var shakes = 0;
        var awake = new List<bool>();
        device.Vibrated += () => shakes++;
        device.KeepAwakeChanged += awake.Add;

        device.Vibrate();
        device.KeepAwake = true;
        // Setting the value it already has raises no event, so three assignments give two reports.
        device.KeepAwake = true;
        device.KeepAwake = false;

        Assert.Equal(1, shakes);
        Assert.Equal([true, false], awake);
        Assert.Equal(11, device.PlatformCode);
    }

    public void Dispose() => _dir.Dispose();
}
