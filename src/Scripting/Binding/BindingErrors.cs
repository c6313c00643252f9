using System.Globalization;
using System.Reflection;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The message a script sees when a bound call fails: it names the member and, where it can tell, the
/// argument and what was wrong with it. The binding's own argument errors gain the member's name; the
/// runtime's and base library's exceptions (a null reference, an index or a count out of range, an overflow)
/// are said again in the binding's words, since their texts speak of C# and not of the script's call.
/// Messages the shell and the engine wrote themselves reach the script as they are.
/// </summary>
internal static class BindingErrors
{
    /// <param name="parameters">The Lua arguments' names in stack order, comma-separated, or null when unknown.</param>
    public static string Message(IntPtr l, Exception e, string member, string? parameters)
    {
        switch (e)
        {
            case LuaArgumentException when e.Message.StartsWith("bad argument #", StringComparison.Ordinal):
                int space = e.Message.IndexOf(' ', "bad argument #".Length);
                return space < 0 ? e.Message : e.Message[..space] + " to '" + member + "'" + e.Message[space..];
            case LuaArgumentException when e.Message.StartsWith("bad self", StringComparison.Ordinal):
                return "calling '" + member + "' on " + e.Message;
            case LuaArgumentException:
                return e.Message;
        }
        int argument = ArgumentOf(l, e, parameters);
        if (e is ArgumentException a && !IsFrameworkText(e))
        {
            string own = OwnText(a);
            return argument > 0 ? $"bad argument #{N(argument)} to '{member}' ({own})" : $"{member}: {own}";
        }
        if (!IsFrameworkText(e)) return e.Message;
        if (argument > 0)
        {
            string value = LuaValues.Describe(l, argument);
            string why = e switch
            {
                ArgumentNullException => "must not be nil",
                ArgumentOutOfRangeException or IndexOutOfRangeException => value + " is out of range",
                OverflowException or OutOfMemoryException => value + " is too large",
                FormatException => value + " is not in the expected form",
                _ => value + " is not a value it takes",
            };
            return $"bad argument #{N(argument)} to '{member}' ({why})";
        }
        return e switch
        {
            NullReferenceException or ArgumentNullException =>
                $"{member} failed: a value it needs is nil (an argument, or a field or property of the object that was not set)",
            IndexOutOfRangeException or ArgumentOutOfRangeException => $"{member} failed: an index or a count is out of range",
            DivideByZeroException => $"{member} failed: a division by zero",
            ArithmeticException => $"{member} failed: a number is out of range",
            OutOfMemoryException => $"{member} failed: what it was asked to make does not fit in memory",
            InvalidCastException => $"{member} failed: a value is of the wrong type",
            KeyNotFoundException => $"{member} failed: a key it looks up is not there",
            FormatException => $"{member} failed: a text is not in the form it expects",
            IOException or UnauthorizedAccessException => $"{member} failed: {e.Message}",
            ArgumentException => $"{member} failed: an argument is not a value it takes",
            _ => $"{member} failed ({e.GetType().Name})",
        };
    }

    /// <summary>
    /// Texts written by the runtime or the base library rather than by our code: exceptions the runtime raises
    /// itself (a null reference, a bad cast, an array index; an overflow or a division by zero, which carry their
    /// type's stock text), and any exception thrown inside a framework assembly (argument checks, conversions, collections).
    /// </summary>
    public static bool IsFrameworkText(Exception e)
    {
        if (e is NullReferenceException or IndexOutOfRangeException or InvalidCastException or OutOfMemoryException) return true;
        var assembly = e.TargetSite?.DeclaringType?.Assembly;
        return (assembly is not null && IsFramework(assembly)) || e.Message == StockText(e.GetType());
    }

    /// <summary>The message an exception of this type has when nobody gave it one.</summary>
    private static string? StockText(Type type)
    {
        try { return (Activator.CreateInstance(type) as Exception)?.Message; }
        catch (MissingMethodException) { return null; }
    }

    private static bool IsFramework(Assembly assembly)
    {
        string name = assembly.GetName().Name ?? "";
        return name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name is "netstandard" or "mscorlib";
    }

    /// <summary>The Lua stack index of the argument the exception names (by parameter name, or the only one), else 0.</summary>
    private static int ArgumentOf(IntPtr l, Exception e, string? parameters)
    {
        if (parameters is null) return 0;
        var names = parameters.Split(',');
        if (e is ArgumentException { ParamName: { } name })
        {
            int i = Array.IndexOf(names, name);
            if (i >= 0) return i + 1;
        }
        int inputs = names.Length - (names.Length > 0 && names[0] == "self" ? 1 : 0);
        bool argumentError = e is ArgumentException or IndexOutOfRangeException or OverflowException or FormatException or OutOfMemoryException;
        return argumentError && inputs == 1 && LuaNative.lua_gettop(l) >= names.Length ? names.Length : 0;
    }

    /// <summary>Our own argument exception's text, without the runtime's "(Parameter 'x')" and "Actual value was" additions.</summary>
    private static string OwnText(ArgumentException a)
    {
        string text = a.Message;
        int actual = text.IndexOf(Environment.NewLine + "Actual value was", StringComparison.Ordinal);
        if (actual >= 0) text = text[..actual];
        if (a.ParamName is { } p && text.EndsWith($" (Parameter '{p}')", StringComparison.Ordinal))
            text = text[..^$" (Parameter '{p}')".Length];
        return text;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
