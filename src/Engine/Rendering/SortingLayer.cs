namespace Engine;

/// <summary>
/// The named sorting layers of the run, back to front; renderers on a later layer draw over earlier ones.
/// "Default" is the first until <see cref="Define"/> says otherwise; a name not defined sorts as "Default".
/// </summary>
public static class SortingLayer
{
    /// <summary>Sets the layers, back to front.</summary>
    public static void Define(params string[] backToFront)
    {
        var layers = Rendering.State.SortingLayers;
        layers.Clear();
        layers.AddRange(backToFront);
    }

    /// <summary>The layer's place back to front, the place of "Default" for a name not defined (0 when that is not defined either).</summary>
    public static int GetLayerValueFromName(string? name)
    {
        var layers = Rendering.State.SortingLayers;
        int i = name is null ? -1 : layers.IndexOf(name);
        return i >= 0 ? i : Math.Max(0, layers.IndexOf("Default"));
    }

    public static IReadOnlyList<string> Layers => Rendering.State.SortingLayers;
}
