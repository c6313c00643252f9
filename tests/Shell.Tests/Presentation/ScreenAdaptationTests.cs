/*
 * Tests how UIAdapter fits the canvas to screens of different shapes, and how LocalizationImage
 * swaps a sprite for the registered language's variant. The adapter works as soon as it is added,
 * so the screen size is set first; later changes need Initial_Variable and then Set_Adapt. An
 * image looks for its variant once, as it starts in its first frame, so a map must be registered
 * before that to have an effect.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Tests.Widgets;
using Wraper;

namespace Shell.Tests.Presentation;

/// <summary>The canvas adapter on screens of several shapes, and images swapped for the registered language's variants.</summary>
[Collection(RunContextCollection.Name)]
public sealed class ScreenAdaptationTests : WidgetFixture
{
    /// <summary>
    /// The design ratio is 1334 / 750 = 1.779. Matching by height gives a scale of 1080 / 750 =
    /// 1.44; matching by width gives 1024 / 1334 = 0.7676, and 2668 / 1334 = 2.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1f, AspectMode.HeightControlsWidth, 1.44f)] // a phone wider than 1334 x 750: matched by height
    [InlineData(1024, 768, 0f, AspectMode.WidthControlsHeight, 0.7676f)] // a tablet, narrower: matched by width
    [InlineData(2668, 1500, 0f, AspectMode.WidthControlsHeight, 2f)] // exactly the design ratio counts as not wider
    public void The_adapter_matches_height_on_wider_screens_and_width_otherwise(int width, int height, float match, AspectMode mode, float scale)
    {
        Screen.Width = width;
        Screen.Height = height;
        var adapter = Canvas.SceneObject.AddComponent<UIAdapter>();

        Assert.Same(Canvas, adapter._canvas_scaler);
        Assert.Same(Canvas.SceneObject, adapter._myGameObj);
        Assert.Equal(new Vector2(1334, 750), adapter.target_resolution);
        Assert.Equal(1334f / 750f, adapter._target_screen_ratio, 5);
        Assert.Equal((CanvasScaleMode.ScaleWithScreenSize, new Vector2(1334, 750), match), (Canvas.ScaleMode, Canvas.ReferenceResolution, Canvas.MatchWidthOrHeight));
        var fitter = Canvas.SceneObject.GetComponent<AspectRatioFitter>();
        Assert.Same(fitter, adapter._aspect_ratio_fitter);
        // The fitter holds the design's ratio, not the screen's; only its mode depends on the
        // screen.
        Assert.Equal((mode, 1334f / 750f), (fitter!.AspectMode, fitter.AspectRatio));
        Assert.Equal(scale, Canvas.ScaleFactor, 3);
    }

    [Fact]
    public void A_design_resolution_of_its_own_is_kept_and_one_without_a_height_falls_back_to_the_default_with_a_warning()
    {
        Screen.Width = 1000;
        Screen.Height = 1000;
        var adapter = Canvas.SceneObject.AddComponent<UIAdapter>();

        // Adding the adapter has already applied the default resolution, so both steps run again:
        // the first works out the ratio, the second applies it to the canvas.
        adapter.target_resolution = new Vector2(600, 800);
        adapter.Initial_Variable();
        adapter.Set_Adapt();
        Assert.Equal(0.75f, adapter._target_screen_ratio);
        // The square screen has a ratio of 1, wider than 600 / 800 = 0.75, so height is matched.
        Assert.Equal((new Vector2(600, 800), 1f), (Canvas.ReferenceResolution, Canvas.MatchWidthOrHeight));

        // A height of 0 gives no usable ratio, so the field itself is set back to the default, and
        // the warning quotes the rejected size.
        adapter.target_resolution = new Vector2(600, 0);
        adapter.Initial_Variable();
        adapter.Set_Adapt();
        Assert.Equal(new Vector2(1334, 750), adapter.target_resolution);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("600 x 0"));
        Assert.Empty(Errors);
    }

    private (Image Image, Sprite Start) NewLocalizedImage(string name)
    {
        var go = NewRect(name, Canvas, 100, 100, 50, 50);
        var image = go.AddComponent<Image>();
        // The name matters: the variant is looked up as this name, an underscore and the map's
        // language, such as start_en_us.
        var start = NewSprite("start");
        image.Sprite = start;
        go.AddComponent<LocalizationImage>();
        return (image, start);
    }

    private static SceneObject NewMap(string lan, params Sprite[] sprites)
    {
        var go = new SceneObject("map " + lan);
        var map = go.AddComponent<LocalizationSpriteMap>();
        map.lan = lan;
        map.sprites = sprites;
        return go;
    }

    [Fact]
    public void An_image_shows_its_variant_of_the_registered_language_and_keeps_its_sprite_where_there_is_none()
    {
        var variant = NewSprite("start_en_us");
        // The near match comes first in the map, so a search that ignored case would pick the
        // wrong sprite.
        LocalizationUIManagerWraper.SetLocalizationSprite(NewMap("en_us", NewSprite("Start_en_us"), variant));
        var (shown, _) = NewLocalizedImage("shown");
        Frames(1);
        Assert.Same(variant, shown.Sprite);

        // A map without the name (only another case of it) leaves the sprite.
        LocalizationUIManagerWraper.SetLocalizationSprite(NewMap("en_us", NewSprite("Start_en_us")));
        var (kept, start) = NewLocalizedImage("kept");
        Frames(1);
        Assert.Same(start, kept.Sprite);
        // The earlier image keeps its variant although the newly registered map lacks it, since it
        // does not look again after its start.
        Assert.Same(variant, shown.Sprite);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_a_registered_map_images_keep_their_sprites_and_a_map_registered_after_they_started_changes_nothing()
    {
        var (early, start) = NewLocalizedImage("early");
        Frames(1);
        Assert.Same(start, early.Sprite);
        Assert.False(LocalizationUIManager.HasInstance);

        // An object without a map registers nothing; one with a map replaces the registered one.
        LocalizationUIManagerWraper.SetLocalizationSprite(new SceneObject("no map"));
        LocalizationUIManagerWraper.SetLocalizationSprite(null);
        Assert.False(LocalizationUIManager.HasInstance);
        var map = NewMap("th", NewSprite("start_th"));
        LocalizationUIManagerWraper.SetLocalizationSprite(map);
        // Gives the early image a further frame in which it could react to the new map; it keeps
        // its sprite.
        Frames(1);
        Assert.Same(map.GetComponent<LocalizationSpriteMap>(), LocalizationUIManager.Instance.spriteMap);
        Assert.Same(start, early.Sprite);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_map_finds_the_first_live_sprite_of_an_exact_name()
    {
        var gone = NewSprite("a");
        var first = NewSprite("a");
        var second = NewSprite("a");
        var map = NewMap("en_us", gone, first, second).GetComponent<LocalizationSpriteMap>()!;
        // Destroyed only after the map was filled, so its entry is still first in the array and
        // the search has to step over it.
        EngineObject.DestroyImmediate(gone);

        Assert.Same(first, map.getSpriteByName("a"));
        Assert.Null(map.getSpriteByName("A"));
        Assert.Null(map.getSpriteByName(null));
    }
}
