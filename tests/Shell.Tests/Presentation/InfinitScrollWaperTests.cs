/*
 * Drives a RecyclingList through InfinitScrollWaper's static calls, which take the scene object
 * and find the list on it. The constructor builds the view, its content and an inactive row
 * template, and sets a BindItem that writes to _calls; script callbacks write to the same log, so
 * the order of the two can be compared. Filling shows its items after a frame, while a refresh and
 * a snap at speed 0 take effect inside the call.
 */
using System.Numerics;
using Engine;
using Engine.Recycling;
using Engine.UI;
using Shell.Tests.Widgets;

namespace Shell.Tests.Presentation;

/// <summary>
/// The scripts' calls on a vertical recycling list of items 50 high in a 400x300 view (6 items fit, so at most 8 item
/// objects), whose data source notes each index it fills.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class InfinitScrollWaperTests : WidgetFixture
{
    private readonly SceneObject _go;
    private readonly RecyclingList _list;
    private readonly RectTransform _content;
    /// <summary>
    /// Shared by the data source and the script callbacks, in the order they run.
    /// </summary>
    private readonly List<string> _calls = new();

    public InfinitScrollWaperTests()
    {
        _go = NewRect("view", Canvas, 0, 0, 400, 300, 0, 0);
        _go.AddComponent<Image>();
        _content = NewRect("content", _go, 0, 0, 0, 0).RectTransform!;
        var template = NewRect("row", Canvas, 0, 0, 10, 10);
        template.AddComponent<Image>();
        template.SetActive(false);
        var scroll = _go.AddComponent<ScrollRect>();
        scroll.Content = _content;
        scroll.Horizontal = false;
        // With inertia off, the content does not coast on, so the exact positions in the snapping
        // test come from the snap alone.
        scroll.Inertia = false;
        _list = _go.AddComponent<RecyclingList>();
        _list.ItemTemplate = template;
        _list.ItemSize = 50;
        _list.BindItem = (index, item) => _calls.Add($"data {index}");
    }

    /// <summary>
    /// Each item is 50 high, so item n is at the top when this reads 50 x n, as far as the end of
    /// the content allows.
    /// </summary>
    private float Scrolled => _content.AnchoredPosition.Y;

    [Fact]
    public void Filling_shows_the_items_from_the_index_and_the_scripts_callback_follows_the_data_source_for_each_item()
    {
        var items = new Dictionary<int, Transform>();
        InfinitScrollWaper.SetInstantiateCallback(_go, (item, index) =>
        {
            _calls.Add($"script {index}");
            items[index] = item;
        });
        InfinitScrollWaper.FillScroll(_go, 1000, 20);
        Frames(1);

        Assert.Equal((1000, 20), (_list.ItemCount, _list.FirstVisibleIndex));
        // Expects the pairs interleaved, data 20, script 20, data 21 and so on up to 27, so a
        // script finds each item already filled when its callback runs.
        Assert.Equal(Enumerable.Range(20, 8).SelectMany(i => new[] { $"data {i}", $"script {i}" }), _calls);
        Assert.Equal(8, _list.ItemObjects.Count);
        Assert.All(items, p => Assert.Contains(_list.ItemObjects, rt => rt == p.Value));

        // A new callback replaces the old one; the data source stays first.
        _calls.Clear();
        InfinitScrollWaper.SetInstantiateCallback(_go, (_, index) => _calls.Add($"second {index}"));
        // No frame runs before the check: the refresh binds the eight items again within the call.
        InfinitScrollWaper.RefreshScroll(_go);
        Assert.Equal(Enumerable.Range(20, 8).SelectMany(i => new[] { $"data {i}", $"second {i}" }), _calls);
        Assert.Equal(8, _list.ItemObjects.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Clearing_hides_every_item_object_and_a_later_fill_reuses_them()
    {
        InfinitScrollWaper.FillScroll(_go, 1000, 0);
        Frames(1);
        var objects = _list.ItemObjects.ToList();
        InfinitScrollWaper.ClearScroll(_go);
        Frames(1);
        Assert.Equal(0, _list.ItemCount);
        Assert.DoesNotContain(objects, rt => rt.SceneObject.ActiveSelf);

        InfinitScrollWaper.FillScroll(_go, 5, 0);
        Frames(1);
        // Only five of the eight pooled objects are needed for five items; the others stay
        // inactive. The next check shows that no new object was made.
        Assert.Equal(5, _list.ItemObjects.Count(rt => rt.SceneObject.ActiveSelf));
        Assert.All(_list.ItemObjects, rt => Assert.Contains(rt, objects));
    }

    [Fact]
    public void Snapping_scrolls_at_the_speed_until_the_item_is_at_the_top_and_stops_there()
    {
        InfinitScrollWaper.FillScroll(_go, 1000, 0);
        Frames(1);
        InfinitScrollWaper.SnapItem(_go, 10, 600); // 500 units away, 20 units a frame
        Frames(1);
        Assert.Equal(20, Scrolled, 3);
        // Frames last 1/30 s, so 600 units a second is 20 a frame: 11 frames in all give 220.
        Frames(10);
        Assert.Equal(220, Scrolled, 3);
        // 31 frames at 20 would reach 620, but the target of 500 is met at frame 25 and held from
        // then on.
        Frames(20);
        Assert.Equal((500f, 10), (Scrolled, _list.FirstVisibleIndex));
        Frames(5);
        Assert.Equal(500, Scrolled);

        // Towards the end it stops where the last item meets the bottom; a speed of 0 jumps at once.
        InfinitScrollWaper.SnapItem(_go, 999, 0);
        // 49700, whereas putting item 999 at the top would need 49950.
        Assert.Equal(1000 * 50 - 300, Scrolled);
        // The way back is 49700 - 150 = 49550 units at about 3333 a frame, which takes 14.9
        // frames. The 15th would overshoot, so this also checks that the snap stops on the item
        // when scrolling backwards.
        InfinitScrollWaper.SnapItem(_go, 3, 100000);
        Frames(15);
        Assert.Equal(150, Scrolled);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_object_without_a_recycling_list_is_left_alone()
    {
        var plain = NewRect("plain", Canvas, 0, 0, 10, 10);
        InfinitScrollWaper.FillScroll(plain, 10, 0);
        InfinitScrollWaper.RefreshScroll(plain);
        InfinitScrollWaper.ClearScroll(plain);
        InfinitScrollWaper.SetInstantiateCallback(plain, (_, _) => { });
        InfinitScrollWaper.SnapItem(plain, 1, 10);
        InfinitScrollWaper.FillScroll(null, 10, 0);
        // One component, as before the calls: none of them added a list to the object, and the
        // fixture's own list was not filled instead.
        Assert.Single(plain.Components);
        Assert.Equal(0, _list.ItemCount);
    }
}
