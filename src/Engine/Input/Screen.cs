namespace Engine;

/// <summary>The size of the drawing surface in pixels; the window runner keeps it current, headless runs keep the default.</summary>
public static class Screen
{
    public const int DefaultWidth = 1334;
    public const int DefaultHeight = 750;

    public static int Width { get => RunContext.Current.Screen.Width; set => RunContext.Current.Screen.Width = value; }

    public static int Height { get => RunContext.Current.Screen.Height; set => RunContext.Current.Screen.Height = value; }

    /// <summary>The part of the screen the on-screen keyboard covers, in pixels; empty where there is none (the desktop).</summary>
    public static Rect KeyboardArea { get => RunContext.Current.Screen.KeyboardArea; set => RunContext.Current.Screen.KeyboardArea = value; }

    /// <summary>Back to the default size.</summary>
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        KeyboardArea = default;
    }
}

/// <summary>The drawing surface size of a run.</summary>
internal sealed class ScreenState
{
    public int Width = Screen.DefaultWidth;
    public int Height = Screen.DefaultHeight;
    public Rect KeyboardArea;
}
