using Quorvane.Client.Shell;

namespace Quorvane.Client.Social.Profile;

/// <summary>The profile tab with the avatar upload: the page on the fifth tab, the source popup, the chooser and the crop stage.</summary>
public sealed class ProfileFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The popup and the stages live on the main screen's root, the page on its tab: building them first moves nothing.
        var popup = AvatarViews.BuildUserPopUp(context.Root);
        var chooser = AvatarViews.BuildChooser(context.Root);
        var cropper = AvatarViews.BuildCropStage(context.Root);
        var page = ProfileView.Build(context.TabRoot(State.EnumsHolder.BottomMenus.Profile), context, popup, cropper);
        var sources = Ui.UI.Element(context.Root, "pictureSources");
        var menu = context.Menu;
        sources.Add(new TakePhotoFromGalery
        {
            chooser = chooser,
            acceptsDrops = () => chooser.IsOpen || popup.IsOpen || ReferenceEquals(menu.currentState, page),
        });
        sources.Add(new TakePhoto { screen = context.Screen });
        menu.profileState = page;
        menu.BindPages();
    }
}
