namespace Engine;

/// <summary>The size of the drawing surface in pixels; the window runner keeps it current, headless runs keep the default.</summary>
public static class Screen
{
    public const int DefaultWidth = 1334;
    public const int DefaultHeight = 750;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    /// <summary>Back to the default size; for a new run or a test.</summary>
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}
