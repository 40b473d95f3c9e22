/*
 * Drives the sports wheel without a service: sports are handed straight to the sportsbook, the
 * wheel is left to settle, and then items are tapped or dragged. The wheel items, the ring that
 * links them and the wheel's angle have to agree after each turn, so most tests compare them with
 * one another. SportBookItem.isTurning is static, and taps are ignored while it is set, which is
 * why SettleWheel comes before the next gesture or check. The last two tests exercise the ring and
 * the rotation step directly.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

public sealed class WheelTests : HeadlessBrowse
{
    [Fact]
    public void WithoutAConnectionTheSportsRequestOffersAReloadThatGoesBackToTheLogin()
    {
        Assert.True(Shell.PopupShowing);
        Assert.Equal("Could not load data, app will reload", Shell.PopupText);
        Assert.Equal("OK", Shell.PopupButton);
        // The popup only holds the action. Invoking it here stands for the press on OK, and the
        // fake shell counts the reconnect.
        Shell.PopupAction!();
        Assert.Equal(1, Shell.Reconnects);
    }

    [Fact]
    public void EightSportsFillFiveWheelItemsFiveSmallButtonsAndAllSportsLast()
    {
        // Only five of the eight sports get a wheel item and a small button, while sportData keeps
        // all eight. The small buttons therefore number six, with "All sports" at the end.
        Book.OnSports(EightSports());
        SettleWheel();

        Assert.Equal(8, BettingManagerScript.sportData.sports!.Count);
        Assert.Equal(5, Book.listSports.Count);
        Assert.Equal(["Football 124", "Cricket 7", "Basketball 40", "Tennis 33", "Volleyball 12"],
            Book.listSports.Select(i => i.txtSportName.Text));
        // A sport without a picture of its own gets the generic one, and its small button reads "Sport".
        Assert.Equal(Icons.SportGeneric, Book.listSports[1]._sportTypeImage.Glyph);
        Assert.Equal(Icons.Football, Book.listSports[0]._sportTypeImage.Glyph);
        Assert.Equal(["Football", "Sport", "Basketball", "Tennis", "Volleyball", "All sports"],
            Book.listMiniSports.Select(b => b.txtName.Text));
        Assert.Equal(Icons.SportGeneric, Book.listMiniSports[^1].imgIcon.Glyph);
        // The third small button is Basketball, whose sport id is 3. It opens that sport directly,
        // without turning the wheel to it first.
        Host.Click(Book.listMiniSports[2].Element);
        Assert.Equal(3, Book.sportID);

        // The ring runs through the holders top to bottom; the first sport is chosen and faces the player.
        var ring = Book.wheel.LinkedListSportBook.ToList();
        Assert.Equal(5, ring.Count);
        Assert.Equal(Book.wheel.sportBookHoldersTopToBottom.Select(h => h.sportBookItem), ring);
        var first = Book.listSports[0];
        Assert.True(first.isChosen);
        Assert.Same(first, Book.wheel.LinkedListSportBook.currentItem!.data);
        // Angles are compared with a tolerance of 0.2 because the wheel reaches its target through
        // frame-by-frame blending.
        Assert.Equal(first.positionZTogo, Book.wheel.WheelAngle, 0.2f);
        Assert.Equal("Football", Book.wheel.sportTypeText!.Text);
        Assert.Equal(first._selectedColor, first._baseImage.Color);
        Assert.Equal(1f + SportBookItem.ChosenScaleGain, first.Element.LocalScale.X, 3);
    }

    [Fact]
    public void ALaterAnswerWithFewerSportsReusesItemsAndDestroysTheSurplusFromTheLast()
    {
        Book.OnSports(EightSports());
        SettleWheel();
        // Both lists are copied with ToList before the second answer. Lazy queries would read
        // listSports after it had shrunk, and the destroyed items would be missed.
        var kept = Book.listSports.Take(2).ToList();
        var dropped = Book.listSports.Skip(2).ToList();
        Book.OnSports([new() { id = 2, name = "Ice Hockey", count = 5 }, new() { id = 27, name = "Golf", count = 2 }]);

        // The first two item objects survive and are only given new contents; the three behind
        // them are destroyed. Two sports plus "All sports" leave three small buttons.
        Assert.Equal(kept, Book.listSports);
        Assert.All(dropped, i => Assert.True(i.IsDestroyed));
        Assert.Equal("Ice Hockey 5", kept[0].txtSportName.Text);
        Assert.Equal(Icons.Golf, kept[1]._sportTypeImage.Glyph);
        Assert.Equal(3, Book.listMiniSports.Count);
    }

    [Fact]
    public void TappingTheChosenItemOpensItsSportAtOnceWithoutATurn()
    {
        Book.OnSports(EightSports());
        SettleWheel();
        // The angle is kept to show that the tap on the chosen item moved nothing, compared
        // exactly this time.
        var angle = Book.wheel.WheelAngle;
        Host.Click(Book.listSports[0].Element);

        Assert.Equal(1, Book.sportID);
        Assert.False(SportBookItem.isTurning);
        Assert.Equal(angle, Book.wheel.WheelAngle);
    }

    [Fact]
    public void TappingAnotherItemTurnsTheWheelToItAndATapDuringTheTurnIsIgnored()
    {
        Book.OnSports(EightSports());
        SettleWheel();
        var (first, second, third) = (Book.listSports[0], Book.listSports[1], Book.listSports[2]);

        // Click is called on the buttons themselves, so no frame has to run between the two taps
        // and the second one falls within the turn that the first one started.
        second.currentButton.Click();
        Assert.True(SportBookItem.isTurning);
        third.currentButton.Click();
        SettleWheel();

        Assert.True(second.isChosen);
        Assert.False(third.isChosen);
        Assert.False(first.isChosen);
        Assert.Equal(second.positionZTogo, Book.wheel.WheelAngle, 0.2f);
        Assert.Same(second, Book.wheel.LinkedListSportBook.currentItem!.data);
        Assert.Equal("Cricket", Book.wheel.sportTypeText!.Text);
        // The old item took the unchosen look; every item stays upright on the turned wheel.
        Assert.Equal(first._disabledColor, first._baseImage.Color);
        // The outline is opaque on an unchosen item and fully transparent on the chosen one.
        Assert.Equal(255, first._outlineImage.Color.A);
        Assert.Equal(1f, first.Element.LocalScale.X, 3);
        Assert.Equal(0, second._outlineImage.Color.A);
        // An item is a child of the turning part, so its own rotation has to cancel the wheel's.
        // With the wheel at 72 degrees, for example, the item has to stand at -72 for the sum to
        // be 0.
        foreach (var item in Book.listSports)
            Assert.Equal(0f, SportWheelScript.SignedAngle(item.Element.LocalRotation + Book.wheel.transformToRotate.LocalRotation), 0.2f);
        // The old chosen item no longer opens its sport directly: a tap turns back to it.
        first.currentButton.Click();
        Assert.True(SportBookItem.isTurning);
        // The sport id is still 0, so neither the turns nor the tap on the old item opened a
        // sport.
        Assert.Equal(0, Book.sportID);
    }

    /// <summary>
    /// The limit itself does not count: 80 leaves the wheel alone and 81 turns it. A positive
    /// distance goes to the next item and a negative one to the previous. The two cases of 120
    /// begin on the chosen item, where the gesture must turn the wheel and not count as a tap.
    /// </summary>
    [Theory]
    [InlineData(80f, false, 0)]
    [InlineData(-80f, false, 0)]
    [InlineData(81f, false, 1)]
    [InlineData(-81f, false, -1)]
    [InlineData(120f, true, 1)]
    [InlineData(-120f, true, -1)]
    public void AVerticalDragLongerThan80PressesTheNextOrPreviousItemOfTheRing(float dy, bool startOnItem, int step)
    {
        Book.OnSports(EightSports());
        SettleWheel();
        var ring = Book.wheel.LinkedListSportBook;
        var start = ring.currentItem!;
        // The expected neighbour is read before the drag, since the ring's current node moves with
        // the turn.
        var expected = (step switch { > 0 => start.next, < 0 => start.prev, _ => start }).data;

        var area = Host.Find("wheelArea");
        var from = startOnItem ? Host.CenterOf(start.data.Element) : Host.CenterOf(area) + new Vector2(420, 0);
        Host.DragAt(from, new Vector2(0, dy), steps: 4);
        SettleWheel();

        Assert.Same(expected, ring.currentItem!.data);
        Assert.True(expected.isChosen);
        // A tap on the chosen item would have opened its sport, so an id of 0 shows that the drag
        // was not also taken as a tap.
        Assert.Equal(0, Book.sportID);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(-120f)]
    public void DraggingRoundTheRingTurnsOneStepEachTimeAlsoWhereItWraps(float dy)
    {
        Book.OnSports(EightSports());
        SettleWheel();
        var ring = Book.wheel.LinkedListSportBook;
        var area = Host.Find("wheelArea");
        var visited = new List<SportBookItem>();
        // Seven steps on a ring of five pass the point where the last item joins the first,
        // whichever way the drag goes.
        for (var i = 0; i < 7; i++)
        {
            var current = ring.currentItem!;
            var target = (dy > 0 ? current.next : current.prev).data;
            // The next item always stands one step from the chosen one, never across the wheel.
            Assert.Equal(SportWheelScript.Spacing, MathF.Abs(target.positionZTogo), 0.01f);
            Host.DragAt(Host.CenterOf(area) + new Vector2(420, 0), new Vector2(0, dy), steps: 4);
            SettleWheel();
            Assert.Same(target, ring.currentItem!.data);
            Assert.True(target.isChosen);
            // Once a turn has ended, the positions are counted from the chosen item again: it
            // stands at 0 and the wheel is back at 0. This is what keeps the neighbours one
            // spacing away on each round instead of letting the angles grow.
            Assert.Equal(0f, target.positionZTogo, 0.01f);
            Assert.Equal(0f, Book.wheel.WheelAngle, 0.2f);
            visited.Add(target);
        }
        Assert.Equal(5, visited.Distinct().Count());
        // The sixth visit is the first item again, five steps later.
        Assert.Same(visited[0], visited[5]);
    }

    [Fact]
    public void TheRingOfOneNodePointsToItselfAndGoingToAMissingItemChangesNothing()
    {
        // The full name is needed because System.Collections.Generic has a LinkedList<T> too.
        var ring = new Quorvane.Client.State.LinkedList<string>();
        // On an empty ring the jump finds nothing and currentItem stays null, without an
        // exception.
        ring.GotoCurrentItem("x");
        Assert.Null(ring.currentItem);
        ring.AddLast("a");
        Assert.Same(ring.head, ring.head!.next);
        Assert.Same(ring.head, ring.head.prev);
        ring.AddLast("b");
        ring.AddLast("c");
        Assert.Equal(["a", "b", "c"], ring.ToList());
        // The node added last closes the ring: the head's prev is "c", and the next of "c" is the
        // head again.
        Assert.Equal("c", ring.head.prev.data);
        Assert.Equal("a", ring.head.prev.next.data);
        ring.GotoCurrentItem("b");
        ring.GotoCurrentItem(new string('b', 1)); // equal text, another object
        Assert.Equal("b", ring.currentItem!.data);
        Assert.Same(ring.head.next, ring.currentItem);
    }

    [Fact]
    public void TheRotationIsALinearBlendThatArrivesAfterAFifthOfASecond()
    {
        var wheel = Book.wheel;
        // The blend starts from _startAngle, so the test sets it together with the real rotation;
        // otherwise the two would disagree at the first step.
        wheel.transformToRotate.LocalRotation = 90;
        wheel._startAngle = 90;
        wheel.TurnCircle(-30);
        wheel.RotationStep(0.1f);
        // From 90 to -30 is a way of -120. Half of the 0.2 seconds gives 90 - 60 = 30, and the
        // full time gives -30.
        Assert.Equal(30f, wheel.WheelAngle, 3);
        wheel.RotationStep(0.1f);
        Assert.Equal(-30f, wheel.WheelAngle, 3);
        // The step that reaches the target does not end the turn yet. The following one clears
        // _isStarted and stores -30 as the start of the next turn.
        Assert.True(wheel._isStarted);
        wheel.RotationStep(0.016f);
        Assert.False(wheel._isStarted);
        Assert.Equal(-30f, wheel._startAngle);
    }
}
