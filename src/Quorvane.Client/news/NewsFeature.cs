/*
 * Builds the news page under the News tab's root, stores it on the main menu, and only then has
 * the menu bind its pages.
 */
using System.Numerics;
using Quorvane.Client.Shell;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.News.NewsPalette;

namespace Quorvane.Client.News;

using Ui = Quorvane.Ui.UI;

/// <summary>The news tab's page and its list.</summary>
public sealed class NewsFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Menu.newsPageState = NewsView.Build(context.TabRoot(State.EnumsHolder.BottomMenus.News));
        context.Menu.BindPages();
    }
}
