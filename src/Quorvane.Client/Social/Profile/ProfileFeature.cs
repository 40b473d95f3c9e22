using Quorvane.Client.Shell;

namespace Quorvane.Client.Social.Profile;

/// <summary>The profile tab with the avatar upload: the page on the fifth tab, the source popup, the chooser and the crop stage.</summary>
public sealed class ProfileFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var page = ProfileView.Build(context.TabRoot(State.EnumsHolder.BottomMenus.Profile));
        page.context = context;
        var popup = AvatarViews.BuildUserPopUp(context.Root);
        var chooser = AvatarViews.BuildChooser(context.Root);
        var cropper = AvatarViews.BuildCropStage(context.Root);
        var sources = Ui.UI.Element(context.Root, "pictureSources");
        var gallery = sources.Add<TakePhotoFromGalery>();
        gallery.chooser = chooser;
        var menu = context.Menu;
        gallery.acceptsDrops = () => chooser.IsOpen || popup.IsOpen || ReferenceEquals(menu.currentState, page);
        sources.Add<TakePhoto>().screen = context.Screen;
        page.userPopUp = popup;
        page.cropper = cropper;
        menu.profileState = page;
        menu.BindPages();
    }
}
