/*
 * Builds the friends page under the context's sub-pages element and stores it in the menu before
 * the menu binds its pages.
 */
using Quorvane.Client.Shell;

namespace Quorvane.Client.Social.Friends;

/// <summary>The friends page of the profile tab.</summary>
public sealed class FriendsFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Menu.friendsScriptState = FriendsView.Build(context.SubPages);
        context.Menu.BindPages();
    }
}
