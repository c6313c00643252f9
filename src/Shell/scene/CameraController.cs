using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.UI;
using Kov;
using Scripting;

/// <summary>
/// Pans an orthographic camera with finger drags and zooms it with pinches (on the desktop also with the mouse
/// wheel), inside a pan rectangle that narrows as the camera zooms in; after a pinch released above
/// <see cref="pinchOrthographic"/>.y the size springs back to <see cref="pinchOrthographic"/>.x.
/// </summary>
[ScriptExport]
public class CameraController : Singleton<CameraController>
{
    /// <summary>How much one notch of the mouse wheel zooms, as a pinch ratio (up zooms in).</summary>
    public const float WheelZoomStep = 1.1f;

    /// <summary>Smallest orthographic size.</summary>
    public float ZoomMinimum = 1;

    /// <summary>Largest orthographic size.</summary>
    public float ZoomMaximum = 15;

    /// <summary>Lower-left corner of the pan rectangle.</summary>
    public Vector2 MoveMinimumPos = new(-5, -5);

    /// <summary>Upper-right corner of the pan rectangle.</summary>
    public Vector2 MoveMaxmumPos = new(5, 5);

    /// <summary>Lower-left corner of the pan rectangle at the smallest size; the rectangle shrinks by the same margin on every side.</summary>
    public Vector2 ZoomMiniMiniPos = new(-5, -5);

    /// <summary>A scene setting the clamp does not read.</summary>
    public Vector2 ZoomMiniMaxPos = new(5, 5);

    /// <summary>Distance from the camera of the plane on which drags are measured.</summary>
    public float MoveDistance = 1;

    /// <summary>The camera moved; the main camera when none.</summary>
    public Camera? camera;

    /// <summary>Keep the camera inside the pan rectangle.</summary>
    public bool isCamp = true;

    /// <summary>React to gestures.</summary>
    public bool isController = true;

    /// <summary>Above 0, a release above <see cref="pinchOrthographic"/>.y springs the size back.</summary>
    public float pinchOrthographicSpeed = 1;

    /// <summary>x: the size the spring-back returns to; y: the size above which a release starts it.</summary>
    public Vector2 pinchOrthographic = new(5, 10);

    /// <summary>Spring-back duration, seconds.</summary>
    public float pinchOrthographicTime = 1;

    /// <summary>Camera position when the first finger went down; the spring-back holds the camera there.</summary>
    public Vector3 pinchLookAtPosition;

    /// <summary>Remaining spring-back time.</summary>
    public float currentPinchOrthographicTime;

    /// <summary>Remaining delay before the spring-back.</summary>
    public float currentStartPinchOrthographicTime;

    /// <summary>Delay before the spring-back, seconds.</summary>
    public float startPinchOrthographicTime;

    /// <summary>Fingers down in the previous frame.</summary>
    public int lastFingersCount;

    /// <summary>Set it to NaN and the next <see cref="Move"/> stores the squared length of its delta here.</summary>
    public float delataSqrtLen;

    private Camera? Cam => camera != null && !camera.IsDestroyed ? camera : Camera.Main;

    /// <summary>Puts the camera at pos, then clamps it to the pan rectangle.</summary>
    public void SetPos(Vector3 pos)
    {
        if (Cam is not { } cam) return;
        cam.Transform.Position = pos;
        CampPos();
    }

    /// <summary>Sets the camera's orthographic size, then clamps the position.</summary>
    public void SetOrthographicSize(float value)
    {
        if (Cam is not { } cam) return;
        cam.OrthographicSize = value;
        CampPos();
    }

    /// <summary>Moves the camera against a world-space drag, so the scene follows the finger, then clamps.</summary>
    public void Move(Vector3 worldDelta)
    {
        if (float.IsNaN(delataSqrtLen)) delataSqrtLen = DeltaSqrtLen(worldDelta.X, worldDelta.Y, worldDelta.Z);
        if (Cam is not { } cam) return;
        cam.Transform.Position -= worldDelta;
        CampPos();
    }

    /// <summary>
    /// Clamps the camera's x and y to the pan rectangle, narrowed on each side by the margin between
    /// <see cref="MoveMinimumPos"/> and <see cref="ZoomMiniMiniPos"/> in proportion to how far the camera is zoomed in.
    /// </summary>
    public void CampPos()
    {
        if (!isCamp || Cam is not { } cam) return;
        float t = (ZoomMaximum - cam.OrthographicSize) / (ZoomMaximum - ZoomMinimum);
        float mx = t * (ZoomMiniMiniPos.X - MoveMinimumPos.X), my = t * (ZoomMiniMiniPos.Y - MoveMinimumPos.Y);
        var p = cam.Transform.Position;
        p.X = SceneMath.Clamp(p.X, MoveMinimumPos.X + mx, MoveMaxmumPos.X - mx);
        p.Y = SceneMath.Clamp(p.Y, MoveMinimumPos.Y + my, MoveMaxmumPos.Y - my);
        cam.Transform.Position = p;
    }

    public float DeltaSqrtLen(float x, float y, float z) => x * x + y * y + z * z;

    public float getDelataSqrtLen() => delataSqrtLen;

    protected override void Update()
    {
        if (EventSystem.Current is { } ui && Input.TouchCount > 0 && ui.Raycast(Input.GetTouch(0).Position) is not null) return;
        if (Cam is not { } cam) return;
        if (!isController)
        {
            Move(Vector3.Zero);
            return;
        }
        var delta = Gestures.WorldDelta(MoveDistance, cam);
        float s = cam.OrthographicSize;
        int n = FingersDown();
        if (n != lastFingersCount)
        {
            if (lastFingersCount <= 0 && n > 0) pinchLookAtPosition = cam.Transform.Position;
            if (pinchOrthographicSpeed > 0 && lastFingersCount > 0 && n == 0 && s > pinchOrthographic.Y)
            {
                currentPinchOrthographicTime = pinchOrthographicTime;
                currentStartPinchOrthographicTime = startPinchOrthographicTime;
            }
            else
            {
                currentPinchOrthographicTime = 0;
            }
            lastFingersCount = n;
        }
        if (currentPinchOrthographicTime > 0)
        {
            if (currentStartPinchOrthographicTime > 0)
            {
                currentStartPinchOrthographicTime -= Time.DeltaTime;
            }
            else
            {
                currentPinchOrthographicTime -= Time.DeltaTime;
                float f = Math.Clamp((pinchOrthographicTime - currentPinchOrthographicTime) / pinchOrthographicTime, 0, 1);
                s += (pinchOrthographic.X - s) * f;
                cam.Transform.Position = pinchLookAtPosition;
            }
        }
        else
        {
            s *= PinchRatio();
        }
        cam.OrthographicSize = SceneMath.Clamp(s, ZoomMinimum, ZoomMaximum);
        Move(delta);
    }

    /// <summary>The fingers' pinch this frame, times the mouse wheel's: each notch up zooms in by <see cref="WheelZoomStep"/>.</summary>
    private static float PinchRatio()
    {
        float wheel = Input.MouseScrollDelta.Y;
        return wheel == 0 ? Gestures.PinchRatio() : Gestures.PinchRatio() * MathF.Pow(WheelZoomStep, -wheel);
    }

    private static int FingersDown()
    {
        int n = 0;
        foreach (var f in Gestures.Fingers)
            if (!f.Up) n++;
        return n;
    }
}
