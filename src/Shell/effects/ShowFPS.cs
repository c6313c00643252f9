using System.Globalization;
using Engine;
using Engine.UI;

namespace FastShadow;

/// <summary>
/// An on-screen frame-rate counter: frames are counted over intervals of real time, and the rate of the last
/// finished interval is shown as "FPS:" and one decimal in the top-right corner (a 60 × 100 pixel label).
/// </summary>
public class ShowFPS : Behaviour
{
    public float f_UpdateInterval = 0.5f;
    public float f_LastInterval;
    public int i_Frames;
    public float f_Fps;
    public bool isShow = true;

    private Text? _label;
    private float _shownFps = float.NaN;

    /// <summary>What the counter shows, or null while it is hidden.</summary>
    internal string? Label => _label is { IsActiveAndEnabled: true } ? _label.Content : null;

    protected override void Start()
    {
        f_LastInterval = Time.RealtimeSinceStartup;
        i_Frames = 0;
    }

    protected override void Update()
    {
        i_Frames++;
        float now = Time.RealtimeSinceStartup;
        if (now > f_LastInterval + f_UpdateInterval)
        {
            f_Fps = i_Frames / (now - f_LastInterval);
            i_Frames = 0;
            f_LastInterval = now;
        }
    }

    // The engine has no immediate-mode UI pass; the label is a text on a canvas of its own, in front of every other.
    protected override void LateUpdate()
    {
        if (!isShow)
        {
            if (_label is not null) _label.SceneObject.SetActive(false);
            return;
        }
        _label ??= CreateLabel();
        _label.SceneObject.SetActive(true);
        if (f_Fps != _shownFps)
        {
            _shownFps = f_Fps;
            _label.Content = "FPS:" + f_Fps.ToString("f1", CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDisable()
    {
        if (EngineObject.IsAlive(_label)) _label!.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.IsAlive(_label)) EngineObject.Destroy(_label!.Transform.Root.SceneObject);
    }

    private Text CreateLabel()
    {
        var canvasObject = new SceneObject("ShowFPS", true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortingOrder = short.MaxValue;
        var labelObject = new SceneObject("Label", true);
        labelObject.Transform.SetParent(canvasObject.Transform, false);
        var rect = labelObject.RectTransform!;
        // The rectangle (screen width − 60, 0, 60, 100) measured from the top-left corner.
        rect.SetAnchors(1, 1, 1, 1);
        rect.SetPivot(1, 1);
        rect.SetAnchoredPosition(0, 0);
        rect.SetSizeDelta(60, 100);
        var text = labelObject.AddComponent<Text>();
        text.Color = Color.White;
        // Small enough that "FPS:" and a rate of three digits fit the 60 pixels on one line.
        text.FontSize = 11;
        return text;
    }
}
