/*
 * Compiles JSON schemas and checks documents against them on behalf of Lua. Compile stores a
 * GCHandle to the managed schema in a Lua userdata, Validate reads the schema back through that
 * handle, and Collect frees it when Lua collects the userdata. The handle is what keeps the schema
 * alive in between.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Json.Schema;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>
/// JSON Schema documents and validation for "rapidjson" (through JsonSchema.Net): a compiled schema
/// lives in a userdata whose <c>__gc</c> frees it.
/// </summary>
internal static unsafe class JsonSchemas
{
    /// <summary>(schema text) → schema userdata; raises for text that is not a schema.</summary>
    [UnmanagedCallersOnly]
    public static int Compile(IntPtr l)
    {
        // Lua calls this method directly, and a managed exception that left it would bring down
        // the process, so all are turned into Lua errors.
        try
        {
            if (lua_type(l, 1) != TString)
                return ArgumentError(l, 1, "SchemaDocument", "string");
            JsonSchema schema;
            try
            {
                schema = JsonSchema.FromText(ToText(l, 1));
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                return ReturnError(l, "rapidjson.SchemaDocument: not a valid JSON schema: " + e.Message);
            }
            // Lua memory cannot hold a managed reference, so the userdata stores the handle as one
            // pointer. It is filled before the metatable is set, so Collect does not meet an unset
            // slot.
            var slot = (IntPtr*)lua_newuserdatauv(l, (nuint)sizeof(IntPtr), 0);
            *slot = GCHandle.ToIntPtr(GCHandle.Alloc(schema));
            lua_createtable(l, 0, 1);
            PushString(l, "__gc");
            lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Collect, 0);
            lua_rawset(l, -3);
            lua_setmetatable(l, -2);
            return 1;
        }
        catch (Exception e)
        {
            return ReturnError(l, "rapidjson.SchemaDocument: " + e.Message);
        }
    }

    /// <summary>(schema userdata, document text) → true, or false and where and why the document fails.</summary>
    [UnmanagedCallersOnly]
    public static int Validate(IntPtr l)
    {
        try
        {
            var slot = (IntPtr*)lua_touserdata(l, 1);
            // The pointer is null when the argument is not a userdata, and the slot is zero once
            // Collect has run.
            if (slot == null || *slot == IntPtr.Zero)
                return ReturnError(l, "rapidjson.SchemaValidator: the validator has no schema");
            if (lua_type(l, 2) != TString)
                return ArgumentError(l, 1, "validate", "string");
            var schema = (JsonSchema)GCHandle.FromIntPtr(*slot).Target!;
            using var document = JsonDocument.Parse(StringBytes(l, 2).ToArray());
            // List output puts the results in one flat sequence, which FirstError can scan without
            // recursion.
            var results = schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
            if (results.IsValid)
            {
                lua_pushboolean(l, 1);
                return 1;
            }
            lua_pushboolean(l, 0);
            PushString(l, FirstError(results));
            return 2;
        }
        catch (JsonException e)
        {
            return ReturnError(l, "rapidjson.SchemaValidator: the document is not JSON: " + e.Message);
        }
        catch (Exception e)
        {
            return ReturnError(l, "rapidjson.SchemaValidator: " + e.Message);
        }
    }

    /// <summary>"invalid 'type' at '/a' (Value is "string" but should be "integer")": the first failing keyword.</summary>
    private static string FirstError(EvaluationResults results)
    {
        // The root result is tried before its details. A fault of the whole document has an empty
        // location, shown as "/"; if no result carries a message, the general text at the end is
        // used.
        foreach (var detail in (results.Details ?? []).Prepend(results))
        {
            if (detail.Errors is { Count: > 0 } errors)
            {
                var (keyword, message) = errors.First();
                string at = detail.InstanceLocation.ToString();
                return $"invalid '{keyword}' at '{(at.Length == 0 ? "/" : at)}' ({message})";
            }
        }
        return "the document does not match the schema";
    }

    [UnmanagedCallersOnly]
    private static int Collect(IntPtr l)
    {
        // Clearing the slot after the free makes a second call do nothing and lets Validate see
        // that the schema is gone.
        var slot = (IntPtr*)lua_touserdata(l, 1);
        if (slot != null && *slot != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(*slot).Free();
            *slot = IntPtr.Zero;
        }
        return 0;
    }
}
