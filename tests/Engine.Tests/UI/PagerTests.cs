/*
 * Checks a pager that scrolls sideways and comes to rest on whole pages, whether it is moved by a
 * quick swipe, a slow drag or from code. BuildPager creates the pager, its pages and the listeners
 * that write to _events. A test then moves the pager, lets Settle run frames until it stops, and
 * compares the target page and the event log. The log's order matters: the page change comes
 * before the centring.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

[Collection("Engine")]
public sealed class PagerTests : UiTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the log starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    private ScrollSnap BuildPager(int pages)
    {
        var canvas = NewCanvas();
        var template = new Prefab("Page", () =>
        {
            var page = new GameObject("Page");
            page.AddComponent<RectTransform>();
            var image = page.AddComponent<Image>();
            // Keeps the page images out of hit testing, so a press on a page is not taken by its
            // picture.
            image.raycastTarget = false;
            return page;
        });
        var pager = UiBuilder.CreatePager("Pager", canvas.transform, template);
        pager.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
        var content = pager.GetComponent<DynamicContent>()!;
        for (var i = 0; i < pages; i++)
        {
            // The pages get different names so that the centred events can tell them apart.
            content.AddPageAtBack().name = "Page" + i;
        }

        // Added after the pages, so events raised while filling the pager would not be logged.
        pager.onPageChanged.AddListener(i => _events.Add("changed " + i));
        pager.onPageCentered.AddListener(p => _events.Add("centred " + p.name));
        Runner.Step();
        return pager;
    }

    /// <summary>
    /// Gives the pager at most 600 frames and fails the test if it is still moving then, so a pager
    /// that never stops cannot hang the run.
    /// </summary>
    private void Settle(ScrollSnap pager) => Assert.True(Runner.RunUntil(() => !pager.isMoving, 600));

    [Fact]
    public void AddingAPageBuildsItFromTheTemplateAndListsIt()
    {
        var pager = BuildPager(2);
        var added = pager.GetComponent<DynamicContent>()!.AddPageAtBack();

        Assert.Equal(3, pager.pageCount);
        Assert.Same(added, pager.pages[2]);
        Assert.Equal("Page", added.name);
        Assert.Same(pager.content!.transform, added.transform.parent);
        // Adding a page at the back leaves the current page where it is, so there is nothing to
        // report.
        Assert.Empty(_events);
    }

    [Fact]
    public void AFastSwipeTurnsOnePageAndRaisesBothEventsOnceInOrder()
    {
        var pager = BuildPager(3);
        var r = pager.rectTransform.GetScreenRect();

        // A short, quick flick: a tenth of the width in three frames.
        Drag(r.center, r.center - new Vector2(r.width * 0.1f, 0f), frames: 3);
        Settle(pager);

        // A tenth of the 400 pixel width is 40 pixels, far less than half a page, so the speed and
        // not the distance turns the page.
        Assert.Equal(1, pager.targetPageIndex);
        Assert.Equal(new[] { "changed 1", "centred Page1" }, _events);
        Assert.Equal(r.center.X, pager.pages[1].GetComponent<RectTransform>()!.GetScreenRect().center.X, 1);
    }

    [Fact]
    public void ASlowDragSnapsToTheNearestPage()
    {
        var pager = BuildPager(3);
        var r = pager.rectTransform.GetScreenRect();

        // Slowly, less than half a page: back to the first page, nothing raised.
        Drag(r.center, r.center - new Vector2(r.width * 0.3f, 0f), frames: 90);
        Settle(pager);
        // 120 of 400 pixels over 90 frames is too slow for a swipe and too short to make the
        // second page the nearest.
        Assert.Equal(0, pager.targetPageIndex);
        Assert.Empty(_events);

        // Slowly, more than half a page: the second page.
        Drag(r.center, r.center - new Vector2(r.width * 0.7f, 0f), frames: 90);
        Settle(pager);
        Assert.Equal(1, pager.targetPageIndex);
        Assert.Equal(new[] { "changed 1", "centred Page1" }, _events);
    }

    [Fact]
    public void SwipesStopAtTheEnds()
    {
        var pager = BuildPager(2);
        var r = pager.rectTransform.GetScreenRect();
        Drag(r.center, r.center + new Vector2(r.width * 0.2f, 0f), frames: 3);
        Settle(pager);
        Assert.Equal(0, pager.targetPageIndex);

        // There is no page 5; the request ends at the last page, index 1.
        pager.GoToPage(5);
        Settle(pager);
        Assert.Equal(1, pager.targetPageIndex);
        Drag(r.center, r.center - new Vector2(r.width * 0.2f, 0f), frames: 3);
        Settle(pager);
        Assert.Equal(1, pager.targetPageIndex);
        // The one pair of events comes from GoToPage. The swipes against both ends add nothing.
        Assert.Equal(new[] { "changed 1", "centred Page1" }, _events);
    }

    [Fact]
    public void ButtonsOnAPageStillClickButADragAcrossThemTurnsThePage()
    {
        var pager = BuildPager(2);
        var button = UiBuilder.CreateButton("Buy", pager.pages[0].transform, "Buy");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Runner.Step();

        Click(button);
        Assert.Equal(1, clicks);

        var at = Center(button);
        // Starts on the button and moves 240 pixels in 20 frames. The click count must stay at 1,
        // because a press that becomes a drag belongs to the pager.
        Drag(at, at - new Vector2(pager.rectTransform.GetScreenRect().width * 0.6f, 0f), frames: 20);
        Settle(pager);
        Assert.Equal(1, clicks);
        Assert.Equal(1, pager.targetPageIndex);
    }

    [Fact]
    public void GoingToAPageFromCodeRaisesTheEventsWhenItArrives()
    {
        var pager = BuildPager(3);
        pager.GoToPage(2);
        // The events wait for the arrival, and page 1, passed on the way, is not reported.
        Assert.Empty(_events);
        Settle(pager);
        Assert.Equal(new[] { "changed 2", "centred Page2" }, _events);

        // With immediate set, both events are raised within the call, so no frames have to run
        // before the check.
        pager.GoToPage(0, immediate: true);
        Assert.Equal(new[] { "changed 2", "centred Page2", "changed 0", "centred Page0" }, _events);
    }
}
