using System.Numerics;

namespace Engine.Tests.Input;

[Collection(RunContextCollection.Name)]
public sealed class InputTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedInputSource _source = new();

    public InputTests()
    {
        World.Reset();
        World.Input = _source;
    }

    public void Dispose()
    {
        World.Reset();
    }

    [Fact]
    public void Presses_and_releases_show_for_exactly_one_frame_and_holding_in_between()
    {
        _source.Press(new Vector2(10, 20)).Wait().Release(new Vector2(30, 20)).Wait();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _runner.Step();
            seen.Add($"{Engine.Input.GetMouseButtonDown(0)} {Engine.Input.GetMouseButton(0)} {Engine.Input.GetMouseButtonUp(0)}");
        }

        Assert.Equal(["True True False", "False True False", "False False True", "False False False"], seen);
        Assert.False(Engine.Input.GetMouseButton(7)); // no such button: reads as not held
    }

    [Fact]
    public void The_left_button_is_touch_zero_with_its_phases()
    {
        _source.Press(new Vector2(10, 10)).Wait().MoveTo(new Vector2(15, 12)).Release(new Vector2(15, 12)).Wait();
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            _runner.Step();
            phases.Add(Engine.Input.TouchCount == 0 ? "-" : $"{Engine.Input.GetTouch(0).Phase} {Engine.Input.GetTouch(0).DeltaPosition}");
        }

        Assert.Equal(["Began <0, 0>", "Stationary <0, 0>", "Moved <5, 2>", "Ended <0, 0>", "-"], phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    [Fact]
    public void Keys_drive_the_axes_and_unknown_axes_read_zero()
    {
        _source.Key(KeyCode.RightArrow, true).Key(KeyCode.A, true).Key(KeyCode.RightArrow, false);
        var horizontal = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _runner.Step();
            horizontal.Add(Engine.Input.GetAxis("Horizontal"));
        }

        Assert.Equal([1f, 0f, -1f], horizontal);
        Assert.True(Engine.Input.GetKeyUp(KeyCode.RightArrow));
        Assert.True(Engine.Input.GetKey(KeyCode.A));
        Assert.Equal(0f, Engine.Input.GetAxis("Jump"));
    }

    [Fact]
    public void Wheel_and_mouse_movement_last_one_frame()
    {
        _source.MoveTo(new Vector2(100, 100)).Scroll(new Vector2(0, 2)).MoveTo(new Vector2(90, 130));
        _runner.Step();
        _runner.Step();
        Assert.Equal(2f, Engine.Input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse X"));
        _runner.Step();
        Assert.Equal(0f, Engine.Input.MouseScrollDelta.Y);
        Assert.Equal(new Vector2(-10, 30), Engine.Input.MouseDelta);
    }
}
