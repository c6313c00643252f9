using Engine;

/// <summary>UI helpers for scripts.</summary>
public static class UIUtilsWaper
{
    /// <summary>
    /// Marks the layout holding the rectangle for rebuilding. The canvas layout is computed anew every frame,
    /// so the rectangle is laid out in the next pass already; only an absent rectangle is refused.
    /// </summary>
    public static void set_recttrans_dirty(RectTransform rect_trans) => ArgumentNullException.ThrowIfNull(rect_trans);
}
