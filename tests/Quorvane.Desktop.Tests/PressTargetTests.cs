/*
 * Checks how the text of a scripted press is turned into a control or a page. PressTargetTests
 * builds a small scene and resolves names, with an optional "#index" and an optional containing
 * element before a slash. PressPageTests covers targets that start with "@", where a syntax check
 * and the lookup of a page in the menu manager are separate steps. A target that matches nothing
 * gives null rather than an exception.
 */
using Quorvane.Desktop.Game;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Desktop.Tests;

/// <summary>How a scripted press finds its control: shown, interactable, by index and inside a named element.</summary>
public class PressTargetTests
{
    /// <summary>
    /// The root takes the scene's name, "press". Its children in order are hiddenList, list, item,
    /// label and switch, and the sibling indexes expected below depend on that order.
    /// </summary>
    private static HeadlessHost Build()
    {
        var host = new HeadlessHost();
        host.LoadScene("press", root =>
        {
            var hidden = new Element("hiddenList", root);
            new Element("item", hidden).Add<Button>();
            hidden.SetActive(false);
            var list = new Element("list", root);
            new Element("item", list).Add<Button>().Interactable = false; // a locked item is skipped
            for (var i = 1; i <= 3; i++) new Element("item", list).Add<Button>();
            new Element("item", root).Add<Button>();
            _ = new Element("label", root);
            new Element("switch", root).Add<Toggle>();
        });
        // One frame runs before anything is resolved.
        host.Step();
        return host;
    }

    /// <summary>
    /// Counting starts at 0, covers only shown and interactable controls, and follows tree order.
    /// The locked item at index 0 of list is passed over, so "item#0" is at index 1 and "item#2" at
    /// index 3; "item#3" then moves on to the item directly under the root, at index 2.
    /// </summary>
    [Theory]
    [InlineData("item", "list", 1)]
    [InlineData("item#0", "list", 1)]
    [InlineData("item#2", "list", 3)]
    [InlineData("item#3", "press", 2)]
    [InlineData("list/item#2", "list", 3)]
    [InlineData("switch", "press", 4)]
    public void FindsTheNthPressableControl(string target, string parent, int siblingIndex)
    {
        var host = Build();
        var control = PressTarget.Resolve(host.Canvas, target);
        Assert.NotNull(control);
        Assert.Equal(parent, control.Element.Parent!.Name);
        Assert.Equal(siblingIndex, control.Element.Parent.Children.ToList().IndexOf(control.Element));
    }

    /// <summary>
    /// Four items can be pressed in all and three inside list, so "item#4" and "list/item#3" are
    /// each one past the end. The others fail because the parent is hidden, the element has no
    /// control, the name is unknown or the index isn't a number.
    /// </summary>
    [Theory]
    [InlineData("item#4")]
    [InlineData("list/item#3")]
    [InlineData("hiddenList/item")]
    [InlineData("label")]
    [InlineData("missing")]
    [InlineData("item#x")]
    public void FindsNothingWhenNoShownPressableControlMatches(string target) =>
        Assert.Null(PressTarget.Resolve(Build().Canvas, target));
}

/// <summary>"@slot" names a page of the page manager by its slot.</summary>
public class PressPageTests
{
    /// <summary>
    /// A target can be well formed and still find nothing: the quizzes slot exists in form but
    /// isn't filled here, and noSuchSlot is unknown. An empty name or one with a slash is already
    /// invalid.
    /// </summary>
    [Theory]
    [InlineData("@leaderBoardState", true, true)]
    [InlineData("@friendsScriptState", true, true)]
    [InlineData("@quizzesScriptState", true, false)]
    [InlineData("@noSuchSlot", true, false)]
    [InlineData("@", false, false)]
    [InlineData("@bad/slot", false, false)]
    public void ResolvesFilledSlotsOnly(string target, bool valid, bool found)
    {
        Assert.Equal(valid, PressTarget.IsValid(target));
        var host = new HeadlessHost();
        // The scene callback assigns this during LoadScene, before its first use.
        Quorvane.Client.Shell.MenuManager menu = null!;
        host.LoadScene("pages", root =>
        {
            menu = new Element("menu", root).Add<Quorvane.Client.Shell.MenuManager>();
            menu.leaderBoardState = new Element("board", root).Add<Quorvane.Client.Tournaments.LeaderBoardScript>();
            menu.friendsScriptState = Quorvane.Client.Social.Friends.FriendsView.Build(new Element("friends", root));
        });
        // Page expects the slot name without its leading "@".
        var page = PressTarget.Page(menu, target.TrimStart('@'));
        Assert.Equal(found, page != null);
        // A page that is found must refer back to the manager it was looked up in.
        if (page != null) Assert.Same(menu, page.menuManager);
    }
}
