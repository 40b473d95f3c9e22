/*
 * Builds the friends page under the sub-pages and puts it in the menu's slot.
 */
using Quorvane.Client.Shell;

namespace Quorvane.Client.Social.Friends;

/// <summary>The friends page of the profile tab.</summary>
public sealed class FriendsFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var page = FriendsView.Build(context.SubPages, context.Screen);
        context.Menu.friendsScriptState = page;
        // Called last, when the slot already holds the new page.
        context.Menu.BindPages();
    }
}
