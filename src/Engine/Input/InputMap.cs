using System.Collections.Immutable;
using System.Collections.ObjectModel;

namespace Engine;

/// <summary>
/// The named virtual axes and buttons, fixed: nothing of a run can change them for the next. An axis reads +1
/// while one of its positive keys is held, -1 for a negative key, 0 for both or neither; a button is held while
/// any of its keys or mouse buttons is.
/// </summary>
internal static class InputMap
{
    public sealed record Binding(ImmutableArray<KeyCode> Positive, ImmutableArray<KeyCode> Negative, ImmutableArray<int> MouseButtons);

    /// <summary>The mouse axes, read from the pointer and the wheel rather than from keys.</summary>
    public const string MouseX = "Mouse X", MouseY = "Mouse Y", ScrollWheel = "Mouse ScrollWheel";

    public static readonly ReadOnlyDictionary<string, Binding> Axes = new Dictionary<string, Binding>
    {
        ["Horizontal"] = new([KeyCode.RightArrow, KeyCode.D], [KeyCode.LeftArrow, KeyCode.A], []),
        ["Vertical"] = new([KeyCode.UpArrow, KeyCode.W], [KeyCode.DownArrow, KeyCode.S], []),
    }.AsReadOnly();

    public static readonly ReadOnlyDictionary<string, Binding> Buttons = new Dictionary<string, Binding>
    {
        ["Fire1"] = new([KeyCode.LeftControl], [], [0]),
        ["Fire2"] = new([KeyCode.LeftAlt], [], [1]),
        ["Fire3"] = new([KeyCode.LeftShift], [], [2]),
        ["Jump"] = new([KeyCode.Space], [], []),
        ["Submit"] = new([KeyCode.Return, KeyCode.Space], [], []),
        ["Cancel"] = new([KeyCode.Escape], [], []),
    }.AsReadOnly();

    public static string AxisList => string.Join(", ", Axes.Keys.Concat([MouseX, MouseY, ScrollWheel]));

    public static string ButtonList => string.Join(", ", Buttons.Keys);
}
