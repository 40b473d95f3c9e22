namespace Quorvane.Protocol;

/// <summary>"action" request that registers the device's push token.</summary>
public class DeviceInfoData
{
    public string? request;
    public DeviceInfo? data;
    public string? description;
}

public class DeviceInfo
{
    public string? token;
    public string? udid;
    /// <summary>11 Android, 8 iOS.</summary>
    public int platform;
}
