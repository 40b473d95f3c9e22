using Quorvane.Client.Shell;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>The bet slip's rows as other features may ask about them.</summary>
public sealed class SlipContents : ISlipService
{
    public bool Contains(int selectionId) => GamePanelScript.IsInSlip(selectionId);
}
