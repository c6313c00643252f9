using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A graphic with its rectangle on the screen, in screen pixels with the origin at the bottom-left (y up).
/// Scale is screen pixels per canvas unit at the graphic, for sizing its text.
/// </summary>
public readonly record struct UIElement(Graphic Graphic, Canvas Canvas, Rect ScreenRect, float Scale)
{
    /// <summary>Screen pixels per unit of the graphic's own rectangle, on each axis (its own scale included).</summary>
    public Vector2 UnitScale { get; init; } = new(Scale);

    /// <summary>
    /// Turns a point of the unrotated layout (where <see cref="ScreenRect"/> lies) to where it is drawn: the rotations
    /// about Z of the graphic and its ancestors, each about its own pivot. Identity when nothing is rotated.
    /// </summary>
    public Matrix3x2 LayoutToScreen { get; init; } = Matrix3x2.Identity;

    /// <summary>The screen rectangle the graphic is cut to by the rectangle masks above it, or null when none.</summary>
    public Rect? ClipRect { get; init; }

    /// <summary>Stencil masks above the graphic (for a mask's own graphic, counting its own mask).</summary>
    public int StencilLevel { get; init; }

    public StencilRole StencilRole { get; init; }
}

/// <summary>
/// Lays out canvases: where every rectangle lands on the screen, and the order graphics are drawn in
/// (canvases by sorting order, then hierarchy order, later siblings in front). Rectangles are laid out unrotated;
/// a rotation about Z turns a rectangle and everything under it about its pivot when drawn and hit-tested.
/// </summary>
public static class CanvasLayout
{
    private static List<Canvas> Roots => RunContext.Current.UI.LayoutRoots;

    /// <summary>
    /// Fills elements with the graphics of the canvases a camera draws into its picture, back to front; with no
    /// camera, of the overlay canvases. The frame lays out every canvas once, at its first drawing of canvases, and
    /// each drawing takes its share of that layout: <see cref="DrawnLayout"/>.
    /// </summary>
    public static void CollectDrawnBy(Camera? camera, List<UIElement> elements)
    {
        var ui = RunContext.Current.UI;
        if (ui.DrawnLayoutFrame != Time.FrameCount)
        {
            Collect(ui.DrawnLayout);
            ui.DrawnLayoutFrame = Time.FrameCount;
        }
        elements.Clear();
        foreach (var e in ui.DrawnLayout)
            if (e.Canvas.DrawnBy == camera) elements.Add(e);
    }

    /// <summary>
    /// The layout of every enabled canvas as the last or the current frame drew it, back to front, or null when
    /// neither drew canvases (a headless frame draws none).
    /// </summary>
    internal static List<UIElement>? DrawnLayout
    {
        get
        {
            var ui = RunContext.Current.UI;
            return ui.DrawnLayoutFrame >= 0 && ui.DrawnLayoutFrame >= Time.FrameCount - 1 ? ui.DrawnLayout : null;
        }
    }

    /// <summary>True when an enabled root canvas is drawn into this camera's picture.</summary>
    public static bool AnyDrawnBy(Camera camera)
    {
        var all = Canvas.AllEnabled;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { IsRootCanvas: true } c && c.DrawnBy == camera) return true;
        return false;
    }

    /// <summary>Fills elements with every active graphic of the enabled canvases, back to front.</summary>
    public static void Collect(List<UIElement> elements)
    {
        elements.Clear();
        SortedRootCanvases(Roots);
        foreach (var canvas in Roots)
        {
            float s = canvas.ScaleFactor;
            Visit(canvas, canvas.CanvasRect, new Map(new Vector2(s), Vector2.Zero), elements);
        }
        Roots.Clear();
    }

    /// <summary>The rectangle of rt on the screen (pixels, origin bottom-left), laid out from its canvas; without a canvas, from the screen.</summary>
    public static Rect GetScreenRect(RectTransform rt) => Layout(rt, out _, out _);

    /// <summary>The rectangle of rt in its own units (before its own scale), with its size as laid out.</summary>
    public static Rect GetLocalRect(RectTransform rt)
    {
        Layout(rt, out var local, out _);
        return local;
    }

    /// <summary>Where rt's pivot lies on the screen, in pixels.</summary>
    public static Vector2 GetScreenPivot(RectTransform rt)
    {
        var r = Layout(rt, out _, out _);
        return new Vector2(r.X + r.Width * rt.Pivot.X, r.Y + r.Height * rt.Pivot.Y);
    }

    /// <summary>Screen pixels per unit of rt's own rectangle, on each axis.</summary>
    public static Vector2 GetUnitScale(RectTransform rt)
    {
        Layout(rt, out _, out var map);
        return map.Scale;
    }

    /// <summary>Screen pixels per unit of the rectangle rt is placed in (its parent's units).</summary>
    public static Vector2 GetParentUnitScale(RectTransform rt) =>
        rt.Parent is RectTransform parent ? GetUnitScale(parent) : GetUnitScale(rt) / new Vector2(rt.LocalScale.X, rt.LocalScale.Y);

    private static Rect Layout(RectTransform rt, out Rect local, out Map map)
    {
        var chain = RunContext.Current.UI.LayoutChain;
        chain.Clear();
        Canvas? canvas = null;
        for (Transform? t = rt; t is not null; t = t.Parent)
        {
            chain.Add(t);
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) canvas = c;
        }
        int top;
        if (canvas is not null)
        {
            float s = canvas.ScaleFactor;
            local = canvas.CanvasRect;
            map = new Map(new Vector2(s), Vector2.Zero);
            top = chain.IndexOf(canvas.Transform) - 1;
            if (top < 0) return map.Apply(local);
        }
        else
        {
            local = new Rect(0, 0, Screen.Width, Screen.Height);
            map = new Map(Vector2.One, Vector2.Zero);
            top = chain.Count - 1;
        }
        Rect screen = map.Apply(local);
        for (int i = top; i >= 0; i--) screen = Place(chain[i], ref local, ref map);
        return screen;
    }

    // Objects still to lay out, with their parent's rectangle and units: the walk keeps its own stack, so a
    // hierarchy of any depth fits the native one, and reuses it every frame.
    private static Stack<(Transform T, Rect Local, Map Map, Matrix3x2 Turn, Rect? Clip, int Stencil, bool Pop)> Pending => RunContext.Current.UI.LayoutPending;

    /// <summary>Adds the graphics under the canvas in hierarchy order (depth first), skipping inactive branches.</summary>
    private static void Visit(Canvas canvas, Rect canvasRect, Map canvasMap, List<UIElement> elements)
    {
        Pending.Clear();
        Pending.Push((canvas.Transform, canvasRect, canvasMap, Matrix3x2.Identity, null, 0, false));
        bool isCanvasRoot = true;
        while (Pending.TryPop(out var entry))
        {
            var (t, local, map, turn, clip, stencil, pop) = entry;
            var go = t.SceneObject;
            if (pop)
            {
                // After everything below a mask: its graphics again, to take its shape back out of the stencil.
                foreach (var c in go.Components)
                    if (c is Graphic { IsActiveAndEnabled: true } g)
                        elements.Add(new UIElement(g, canvas, local, MathF.Abs(map.Scale.Y)) { UnitScale = map.Scale, LayoutToScreen = turn, ClipRect = clip, StencilLevel = stencil, StencilRole = StencilRole.Pop });
                continue;
            }
            if (!go.ActiveInHierarchy)
            {
                isCanvasRoot = false;
                continue;
            }
            var screen = isCanvasRoot ? map.Apply(local) : Place(t, ref local, ref map);
            if (!isCanvasRoot && t is RectTransform rt && !rt.LocalRotation.IsIdentity)
            {
                var pivot = new Vector2(screen.X + screen.Width * rt.Pivot.X, screen.Y + screen.Height * rt.Pivot.Y);
                turn = Matrix3x2.CreateRotation(ZAngle(rt.LocalRotation), pivot) * turn;
            }
            isCanvasRoot = false;
            var components = go.Components;
            var childClip = clip;
            bool masks = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask { IsActiveAndEnabled: true })
                    childClip = Intersect(clip, Bounds(screen, turn));
                else if (components[i] is Mask { IsActiveAndEnabled: true } && HasGraphic(go))
                    masks = true;
            }
            var role = masks ? StencilRole.Push : StencilRole.Draw;
            int level = masks ? stencil + 1 : stencil;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                    elements.Add(new UIElement(g, canvas, screen, MathF.Abs(map.Scale.Y))
                        { UnitScale = map.Scale, LayoutToScreen = turn, ClipRect = clip, StencilLevel = level, StencilRole = role });
            if (masks)
            {
                // Hits below a stencil mask keep within its rectangle; the pop entry runs after all the children.
                childClip = Intersect(childClip, Bounds(screen, turn));
                Pending.Push((t, screen, map, turn, clip, level, true));
            }
            for (int i = t.ChildCount - 1; i >= 0; i--) Pending.Push((t.GetChild(i), local, map, turn, childClip, level, false));
        }
    }

    /// <summary>
    /// Places t inside its parent's rectangle (local, in the parent's units, reached through map) and turns local
    /// and map into t's own rectangle and units. A plain transform takes its parent's rectangle.
    /// </summary>
    private static Rect Place(Transform t, ref Rect local, ref Map map)
    {
        if (t is not RectTransform rt) return map.Apply(local);
        var placed = rt.ComputeRect(local);
        var scale = new Vector2(rt.LocalScale.X, rt.LocalScale.Y);
        var pivotPoint = new Vector2(placed.X + placed.Width * rt.Pivot.X, placed.Y + placed.Height * rt.Pivot.Y);
        var screen = map.Apply(placed);
        // The rectangle in its own units is the placed one before its own scale, around the same pivot.
        var size = new Vector2(scale.X == 0 ? 0 : placed.Width / scale.X, scale.Y == 0 ? 0 : placed.Height / scale.Y);
        var origin = pivotPoint - size * rt.Pivot;
        local = new Rect(origin.X, origin.Y, size.X, size.Y);
        map = new Map(map.Scale * scale, map.Apply(pivotPoint) - pivotPoint * map.Scale * scale);
        return screen;
    }

    private static bool HasGraphic(SceneObject go)
    {
        foreach (var c in go.Components)
            if (c is Graphic { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>The axis-aligned bounds of a rectangle of the layout as it is drawn.</summary>
    internal static Rect Bounds(Rect r, Matrix3x2 turn)
    {
        if (turn.IsIdentity) return r;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), turn);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), turn);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), turn);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), turn);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rect Intersect(Rect? clip, Rect r)
    {
        if (clip is not { } c) return r;
        float x0 = MathF.Max(c.X, r.X), y0 = MathF.Max(c.Y, r.Y);
        float x1 = MathF.Min(c.XMax, r.XMax), y1 = MathF.Min(c.YMax, r.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The rotation about Z, in radians, of a rotation the UI treats as one about Z.</summary>
    internal static float ZAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    private static void SortedRootCanvases(List<Canvas> roots)
    {
        roots.Clear();
        var all = Canvas.AllEnabled;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsRootCanvas) roots.Add(all[i]);
        // Insertion sort: stable, so canvases of equal order keep the order they were enabled in.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            for (; j >= 0 && roots[j].SortingOrder > c.SortingOrder; j--) roots[j + 1] = roots[j];
            roots[j + 1] = c;
        }
    }

    /// <summary>Local units to screen pixels: scale, then offset.</summary>
    internal readonly record struct Map(Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Apply(Vector2 p) => p * Scale + Offset;

        public Rect Apply(Rect r)
        {
            var a = Apply(new Vector2(r.X, r.Y));
            var b = Apply(new Vector2(r.XMax, r.YMax));
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}

/// <summary>The interface of a run: the event system, the enabled canvases and the layout's reused lists.</summary>
internal sealed class UIState
{
    public EventSystem? EventSystem;
    public readonly List<Canvas> EnabledCanvases = new();
    public readonly List<Canvas> LayoutRoots = new();
    public readonly Stack<(Transform T, Rect Local, CanvasLayout.Map Map, Matrix3x2 Turn, Rect? Clip, int Stencil, bool Pop)> LayoutPending = new();
    public readonly List<Transform> LayoutChain = new();
    public readonly List<UIElement> DrawnLayout = new();
    public int DrawnLayoutFrame = -1;
}
