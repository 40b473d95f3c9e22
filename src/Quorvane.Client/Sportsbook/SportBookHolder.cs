using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>One fixed place on the sport wheel, at the wheel angle where it faces the player.</summary>
public sealed class SportBookHolder : Component
{
    public SportBookItem? sportBookItem { get; set; }
    public float positionZTogo { get; set; }
}
