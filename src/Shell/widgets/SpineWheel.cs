using System.Collections;
using System.Numerics;
using Engine;
using Kov;
using Scripting;

/// <summary>
/// A prize wheel that spins to a slot the scripts already chose: five full turns plus the slot's angle, along one of
/// its easing curves picked at random, with a tick sound about every 45 degrees. When it stops it calls the global
/// script function "SpineWheel_OnWheelEnd_CsharpCall" with the slot. Sits on the wheel's rotating object.
/// </summary>
[ScriptExport]
public class SpineWheel : Behaviour
{
    public const string EndFunctionName = "SpineWheel_OnWheelEnd_CsharpCall";
    private const float SpinSeconds = 5;
    private const float FullTurns = 1800;

    /// <summary>Easing profiles: elapsed seconds (0 to 5) to the share of the turn done (0 to 1). The wheel's own curves until others are set.</summary>
    public List<AnimationCurve> animationCurves = SpineWheelCurves.Create();

    public bool spinning;

    /// <summary>Degrees between neighbouring slots: 360 divided by the slot count in whole numbers.</summary>
    public float anglePerItem;

    public int randomTime = 5;

    /// <summary>Slots used at start.</summary>
    public int itemCount = 8;

    /// <summary>The slot of the current or last spin.</summary>
    public int itemNumber;

    /// <summary>Tick sounds; a spin without them ticks silently.</summary>
    public AudioClip[]? sounds;

    [ScriptHidden] public ScriptFunction? OnWheelEnd;

    private int _slots;
    private float _angle;

    /// <summary>The angle, in degrees, the running or last spin wrote last (beyond 360 while it turns).</summary>
    public float angle => _angle;

    protected override void Start()
    {
        OnWheelEnd = LuaEnvSingleton.Instance.GetGlobalFunction(EndFunctionName);
        init(itemCount);
    }

    /// <summary>Readies the wheel for count slots; the slot count at start is not changed.</summary>
    public void init(int count)
    {
        spinning = false;
        _slots = Math.Max(count, 0);
        anglePerItem = count == 0 ? 0 : 360 / count;
        itemNumber = 0;
    }

    /// <summary>Spins to the slot index; ignored while a spin runs. A slot outside the wheel is refused and the wheel stays.</summary>
    public void Wheel(int index)
    {
        if (spinning) return;
        if (index < 0 || index >= _slots)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                _slots == 0 ? "SpineWheel.Wheel: the wheel has no slots; call init with the slot count first. The wheel does not spin."
                            : $"SpineWheel.Wheel({index}): the wheel has {_slots} slots, 0 to {_slots - 1}. The wheel does not spin.");
        randomTime = 5;
        itemNumber = index;
        StartRoutine(Spin(SpinSeconds, anglePerItem * index + FullTurns));
    }

    private IEnumerator Spin(float time, float target)
    {
        spinning = true;
        float elapsed = 0;
        float start = ZDegrees(Transform.LocalRotation);
        float turn = target - start;
        var curves = animationCurves is { Count: > 0 } ? animationCurves : SpineWheelCurves.Create();
        var curve = curves[System.Random.Shared.Next(curves.Count)];
        float tick = 0;
        float previous = start;
        while (!(elapsed > time))
        {
            _angle = start + turn * curve.Evaluate(elapsed);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * (MathF.PI / 180));
            tick += _angle - previous;
            if (tick >= 45)
            {
                PlayTick();
                tick = 0;
            }
            previous = _angle;
            elapsed += Time.DeltaTime;
            yield return null;
        }
        spinning = false;
        try
        {
            OnWheelEnd?.Call(itemNumber);
        }
        catch (LuaScriptException e)
        {
            World.ErrorReporter(e);
        }
    }

    private void PlayTick()
    {
        if (sounds is not { Length: > 0 }) return;
        SoundManager.Instance.PlayAudio(sounds[System.Random.Shared.Next(sounds.Length)], Vector3.Zero, 1);
    }

    /// <summary>The rotation about z, 0 to 360 degrees.</summary>
    private static float ZDegrees(Quaternion q)
    {
        float degrees = 2 * MathF.Atan2(q.Z, q.W) * (180 / MathF.PI);
        degrees %= 360;
        return degrees < 0 ? degrees + 360 : degrees;
    }
}
