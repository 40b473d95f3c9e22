/*
 * Runs one row of the prize list, which switches between a collapsed and an expanded layout. Set
 * fills the texts and starts the picture download; a press on the row or on Close goes through
 * Toggle, which flips isEnlarged, resizes the row in Apply and copies the picture. Update repeats
 * the copy while the row is open and the two textures differ.
 */
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>One prize: collapsed it shows the picture, name and prices; pressed, it opens to the large picture and the description.</summary>
public sealed class RealShopButtonScript : Behaviour
{
    /// <summary>
    /// Covers the collapsed row and the panel below it: 223.67 + 700 = 923.67, which leaves 11.33
    /// at the bottom.
    /// </summary>
    public const float ExpandedHeight = 935f;
    public const float CollapsedHeight = 223.67f;
    public const float PanelHeight = 700f;

    public required Image imgItem { get; init; }
    public required Label txtItemName { get; init; }
    public required Label txtChips { get; init; }
    public required Label txtGems { get; init; }
    public required Label txtVIP { get; init; }
    public required Element imgFooter { get; init; }
    public required Element panelGet { get; init; }
    public required Image imgItemPanel { get; init; }
    public required Label txtPanelInfo { get; init; }
    public required Button btnGet { get; init; }
    public required Button btnOrder { get; init; }
    public Button? btnCancel { get; init; }
    public bool isEnlarged { get; private set; }
    public RealShopProduct? product { get; private set; }

    protected override void Awake()
    {
        // The whole row is the button, so pressing an open row collapses it again, just as Close
        // does.
        Element.GetOrAdd<Button>().OnClick.Set(Get);
        btnCancel?.OnClick.Set(Cancel);
        Apply();
    }

    public void Set(RealShopProduct item)
    {
        ArgumentNullException.ThrowIfNull(item);
        product = item;
        btnGet.Interactable = false;
        btnOrder.Interactable = false;
        txtItemName.Text = item.name ?? "";
        txtChips.Text = BettingManagerScript.GetBigSum(item.chips);
        txtGems.Text = BettingManagerScript.GetBigSum(item.gems);
        txtVIP.Text = BettingManagerScript.GetBigSum(item.vipCoin);
        txtPanelInfo.Text = item.info ?? "";
        // The download runs as a routine and fills only the small picture; the large one takes its
        // texture in CopyPicture.
        if (!string.IsNullOrEmpty(item.image)) imgItem.Element.StartRoutine(BettingManagerScript.GetImageFromLink(imgItem, item.image));
    }

    // A picture that arrives after the item opened still reaches the large copy.
    protected override void Update()
    {
        if (isEnlarged && !ReferenceEquals(imgItemPanel.Texture, imgItem.Texture)) CopyPicture();
    }

    public void Get() => Toggle();

    public void Cancel() => Toggle();

    private void Toggle()
    {
        isEnlarged = !isEnlarged;
        Apply();
        CopyPicture();
    }

    private void CopyPicture()
    {
        imgItemPanel.Texture = imgItem.Texture;
        // With no texture, or one without pixels, only the alpha drops to 0, so the large image is
        // invisible rather than a plain white square.
        imgItemPanel.Color = imgItem.Texture is { Pixels.IsEmpty: false } ? Quorvane.Ui.Rendering.Color32.White : imgItemPanel.Color with { A = 0 };
    }

    private void Apply()
    {
        // Only the height changes; the width is kept as the list has set it.
        Element.SizeDelta = new System.Numerics.Vector2(Element.SizeDelta.X, isEnlarged ? ExpandedHeight : CollapsedHeight);
        panelGet.SizeDelta = new System.Numerics.Vector2(panelGet.SizeDelta.X, PanelHeight);
        panelGet.SetActive(isEnlarged);
        imgItemPanel.Element.SetActive(isEnlarged);
        imgFooter.SetActive(!isEnlarged);
    }
}
