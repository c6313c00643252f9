namespace Engine;

/// <summary>
/// The engine's render step (frame step 6): trails take their points; every enabled camera, lowest depth
/// first, tells its object's components before it culls, culls the renderers by its mask, tells them before
/// and after it draws, draws, and hands its image through the post-processing steps on its object in
/// component order (the canvases it draws go into its picture before that); then the overlay canvases are drawn on top. Temporary images still held at the end are
/// reported and taken back.
/// </summary>
internal sealed class RenderStep
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _visible = new();
    private readonly List<Projector> _projectors = new();
    private readonly List<IImageEffect> _effects = new();
    private readonly List<ICameraNotices> _notices = new();
    private SortKey[] _keys = new SortKey[64];
    private readonly DrawOrder _drawOrder = new();

    public static void Run() => Rendering.State.Step.RunFrame();

    private void RunFrame()
    {
        var state = Rendering.State;
        var backend = Graphics.Backend;
        backend.BeginFrame();
        foreach (var trail in state.Trails) trail.Advance(Time.TimeSinceStart);
        foreach (var r in state.Renderers) r.IsVisible = false;

        _cameras.Clear();
        _cameras.AddRange(state.Cameras);
        // Insertion sort: stable (cameras of equal depth keep their order) and free of allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            for (; j >= 0 && _cameras[j].Depth > c.Depth; j--) _cameras[j + 1] = _cameras[j];
            _cameras[j + 1] = c;
        }
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            state.CurrentCamera = camera;
            try
            {
                RenderCamera(camera, state, backend);
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
            finally
            {
                state.CurrentCamera = null;
            }
        }
        backend.DrawCanvases(null, null);
        backend.EndFrame();
        state.Temporaries.EndFrame();
    }

    private void RenderCamera(Camera camera, RenderingState state, IRenderBackend backend)
    {
        CollectOnObject(camera, _notices);
        foreach (var n in _notices) Guard(n, static x => x.OnPreCull());
        Cull(camera, state);
        foreach (var n in _notices) Guard(n, static x => x.OnPreRender());

        CollectOnObject(camera, _effects);
        var target = camera.TargetTexture;
        var image = _effects.Count > 0 ? RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 24) : target;
        backend.DrawCamera(camera, image, _visible, _projectors);
        if (Engine.UI.CanvasLayout.AnyDrawnBy(camera)) backend.DrawCanvases(camera, image);
        foreach (var n in _notices) Guard(n, static x => x.OnPostRender());

        for (int i = 0; i < _effects.Count; i++)
        {
            var source = image!;
            image = i == _effects.Count - 1 ? target : RenderTexture.GetTemporary(source.Descriptor);
            try
            {
                _effects[i].OnRenderImage(source, image);
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
            RenderTexture.ReleaseTemporary(source);
        }
    }

    private static void Guard(ICameraNotices notices, Action<ICameraNotices> notice)
    {
        try
        {
            notice(notices);
        }
        catch (Exception e)
        {
            World.ErrorReporter(e);
        }
    }

    /// <summary>The enabled components of the camera's object that are T, in component order.</summary>
    private static void CollectOnObject<T>(Camera camera, List<T> into) where T : class
    {
        into.Clear();
        var components = camera.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t and Behaviour { IsActiveAndEnabled: true }) into.Add(t);
    }

    private void Cull(Camera camera, RenderingState state)
    {
        int mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        int n = 0;
        string? layerName = null;
        int layer = 0;
        foreach (var r in state.Renderers)
        {
            if (!r.IsActiveAndEnabled || !r.HasGeometry || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (n == _keys.Length) Array.Resize(ref _keys, n * 2);
            // Renderers mostly share a layer name: look it up once per run of the same name.
            if (!ReferenceEquals(r.SortingLayerName, layerName) || n == 0)
            {
                layerName = r.SortingLayerName;
                layer = SortingLayer.GetLayerValueFromName(layerName);
            }
            _keys[n] = new SortKey(r, layer, r.SortingOrder, System.Numerics.Vector3.DistanceSquared(eye, r.Transform.Position), n);
            r.IsVisible = true;
            n++;
        }
        _visible.Clear();
        _drawOrder.Sort(_keys.AsSpan(0, n), _visible);
        Array.Clear(_keys, 0, n);
        _projectors.Clear();
        foreach (var p in state.Projectors)
            if (p.IsActiveAndEnabled && p.Material is not null) _projectors.Add(p);
    }
}
