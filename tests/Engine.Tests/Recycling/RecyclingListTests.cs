/*
 * Checks that a RecyclingList serves a long list from a few item objects that are bound again as
 * it scrolls. The constructor builds the view, content and template, sets up the list and runs one
 * step, so each test starts with a laid-out list. The BindItem callback is the probe: it notes the
 * index each object was last given and counts the calls. The tests scroll by call or by drag, or
 * shorten the list, and compare the objects with those notes.
 */
using System.Numerics;
using Engine.Recycling;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Recycling;

/// <summary>A vertical list of 1,000 items 50 high in a 400x300 viewport: 6 items fit, so at most 8 item objects.</summary>
[Collection(RunContextCollection.Name)]
public sealed class RecyclingListTests : UIFixture
{
    private readonly RecyclingList _list;
    private readonly ScrollRect _scroll;
    private readonly Dictionary<SceneObject, int> _boundIndex = new();
    private int _binds;

    public RecyclingListTests()
    {
        var canvas = NewCanvas();
        var view = NewImage("view", canvas, 0, 0, 400, 300);
        var content = NewRect("content", view, 0, 0, 0, 0).RectTransform!;
        var template = NewImage("row", canvas, 0, 0, 10, 10).SceneObject;
        template.SetActive(false);
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _scroll.Content = content;
        _scroll.Horizontal = false;
        // Without inertia the content stops where the drag ends, so the final offset can be worked
        // out from the pointer's path.
        _scroll.Inertia = false;
        _list = view.SceneObject.AddComponent<RecyclingList>();
        _list.ItemTemplate = template;
        _list.ItemSize = 50;
        _list.BindItem = (index, go) =>
        {
            // A rebound object overwrites its old entry, so the map holds only the index that each
            // object shows now.
            _boundIndex[go] = index;
            _binds++;
        };
        _list.ItemCount = 1000;
        Runner.Step();
    }

    [Fact]
    public void Scrolling_the_whole_list_reuses_at_most_the_visible_count_plus_two_objects()
    {
        var seen = new HashSet<int>();
        // The last step asks for index 1000, one past the final item, so a request beyond the end
        // is covered too.
        for (int step = 0; step <= 1000; step++)
        {
            _list.ScrollTo(step);
            foreach (var rt in _list.ItemObjects) seen.Add(_boundIndex[rt.SceneObject]);
            AssertShownItemsCoverTheViewport();
        }

        Assert.Equal(8, _list.ItemObjects.Count);
        Assert.Equal(1000, seen.Count);
        // The last screen cannot scroll further than the content's end.
        Assert.Equal(992, _list.FirstVisibleIndex);
    }

    [Fact]
    public void A_drag_scrolls_and_binds_only_the_items_that_came_into_view()
    {
        int before = _binds;
        Pointer.Drag(At(200, 100), At(200, 275), steps: 5);
        PlayInput();

        // 175 units: the first visible item is now 3, and the 3 that scrolled away were bound again.
        Assert.Equal(3, _list.FirstVisibleIndex);
        Assert.Equal(3, _binds - before);
        AssertShownItemsCoverTheViewport();
    }

    [Fact]
    public void A_shorter_list_hides_the_item_objects_it_does_not_need()
    {
        _list.ItemCount = 3;
        Runner.Step();

        // Objects that are no longer needed may stay in the collection, so only the active ones
        // are counted.
        Assert.Equal(3, _list.ItemObjects.Count(rt => rt.SceneObject.ActiveSelf));
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.ItemCount = -1);
        Assert.Equal(3, _list.ItemCount);
    }

    /// <summary>Every item object sits where its index belongs, and every index the viewport shows has one.</summary>
    private void AssertShownItemsCoverTheViewport()
    {
        var view = CanvasLayout.GetScreenRect(_scroll.ViewRect!);
        var shown = new HashSet<int>();
        foreach (var rt in _list.ItemObjects)
        {
            int index = _boundIndex[rt.SceneObject];
            var r = CanvasLayout.GetScreenRect(rt);
            // Screen y grows upwards: an item lies index * 50 below the view's top and rises with
            // the scroll offset. At offset 175 the top of item 3 is 175 - 150 = 25 above the
            // view's top.
            Assert.Equal(view.YMax - index * 50 + _scroll.Content!.AnchoredPosition.Y, r.YMax, 2);
            Assert.Equal(50, r.Height, 2);
            shown.Add(index);
        }
        // At the far end the offset is 50,000 - 300 = 49,700, so first is 994 and the loop covers
        // 994 to 999.
        int first = (int)(_scroll.Content!.AnchoredPosition.Y / 50);
        for (int i = first; i < Math.Min(1000, first + 6); i++) Assert.Contains(i, shown);
    }
}
