using Quorvane.Client.Shell;

namespace Quorvane.Client.News;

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
