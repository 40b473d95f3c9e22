/*
 * Opens one of four windows over the profile, presses Escape and expects only that window to
 * close. A second Escape must then leave the page, which proves that the first one was consumed by
 * the window. The crop stage needs a real picture, so a small PNG is written to a temporary folder
 * first.
 */
using Quorvane.Client.Platform;
using Quorvane.Client.Rewards.Shop;
using Quorvane.Client.Shell;
using Quorvane.Client.Social.Profile;
using Quorvane.Client.Tests.Shell;
using Quorvane.Ui.Input;
using StbImageWriteSharp;
using ProfilePage = Quorvane.Client.Social.Profile.ProfilePage;

namespace Quorvane.Client.Tests.Profile;

/// <summary>The back key over the profile's windows: the window on top closes, the page stays.</summary>
public sealed class ProfileBackKeyTests : ShellTestBase
{
    private readonly string _pictures = Directory.CreateTempSubdirectory("qv-back-pictures").FullName;

    protected override IReadOnlyList<IMainScreenFeature> Features => [new ProfileFeature(), new ShopFeature()];

    private ProfilePage Page => (ProfilePage)Menu.profileState!;

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // A file still in use must not fail a test that has already passed, so an IOException is
        // swallowed.
        try { Directory.Delete(_pictures, recursive: true); } catch (IOException) { }
    }

    private void Back()
    {
        Host.Key(UiKey.Escape);
        // Lets 0.7 seconds of host time pass, so the effect of the key is in place before the
        // caller checks.
        Host.StepSeconds(0.7f);
    }

    [Theory]
    [InlineData("panelPurchase")]
    [InlineData("userPopUp")]
    [InlineData("pictureChooser")]
    [InlineData("cropStage")]
    public void TheBackKeyClosesTheWindowOnTopAndLeavesTheProfile(string window)
    {
        var px = new byte[64 * 48 * 3];
        using (var file = File.Create(Path.Combine(_pictures, "square.png")))
            new ImageWriter().WritePng(px, 64, 48, ColorComponents.RedGreenBlue, file);
        PictureFiles.PicturesFolder = _pictures;
        LogInAsGuest();
        // Presses again until the profile is current, five times at most; the assert below reports
        // a failure to get there.
        for (var i = 0; i < 5 && !ReferenceEquals(Menu.currentState, Page); i++) Press("profileButton");
        Assert.Same(Page, Menu.currentState);

        if (window == "panelPurchase") Press("buttonAddCoins");
        else
        {
            Press("buttonProfilePic");
            // Each window lies one step further: the popup needs one press, the chooser two and
            // the crop stage three.
            if (window != "userPopUp") Press("_getFromNativeGalery");
            if (window == "cropStage") Press("pictureFile");
        }
        // The crop stage is asked for its own open flag, the other windows for the visibility of
        // the element with that name.
        Func<bool> up = window == "cropStage" ? () => ImageResizer.Instance is { IsOpen: true } : () => Host.IsVisible(window);
        Until(up, window);

        Back();

        Assert.False(up());
        Assert.Same(Page, Menu.currentState);
        // The next press goes back from the page as usual.
        Back();
        Assert.NotSame(Page, Menu.currentState);
    }
}
