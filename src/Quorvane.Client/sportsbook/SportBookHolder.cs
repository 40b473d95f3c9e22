using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>One fixed place on the sport wheel, at the wheel angle where it faces the player.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class SportBookHolder : Component
{
    public SportBookItem? sportBookItem;
    public float positionZTogo;
}
#pragma warning restore IDE1006
