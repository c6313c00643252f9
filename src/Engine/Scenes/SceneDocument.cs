/*
 * Turns scene JSON into live objects in separate passes. Parse checks the text and keeps a
 * detached copy of its root; Instantiate then has a Builder create the object tree, write the
 * component fields and finally set the roots' active flags. Fields wait for the whole tree because
 * a reference may name an object that comes later in the file. FieldWriter finds the member by
 * reflection and ValueReader converts the JSON to that member's type. TypeResolver maps component
 * names to types, with a static cache shared by all documents.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A parsed scene file. The format is JSON:
/// <code>
/// { "name": "update",
///   "objects": [ { "id": 1, "name": "Canvas", "active": true, "ui": true, "layer": 5,
///                  "transform": { "position": [0,0,0], "rotation": [0,0,0,1], "scale": [1,1,1],
///                                 "anchorMin": [0,0], "anchorMax": [1,1], "pivot": [0.5,0.5],
///                                 "anchoredPosition": [0,0], "sizeDelta": [0,0] },
///                  "components": [ { "type": "Engine.UI.Text", "enabled": true,
///                                    "fields": { "Text": "hello", "Target": { "ref": 2 } } } ],
///                  "children": [ ... ] } ] }
/// </code>
/// Field values are numbers, texts, booleans, enum names, arrays (vectors, colours, lists),
/// <c>{ "ref": id }</c> for another object of the file (or its component of the field's type) and
/// <c>{ "asset": "name" }</c> for an asset resolved by <see cref="AssetResolver"/>.
/// </summary>
public sealed class SceneDocument
{
    /// <summary>
    /// Known to be an object with an "objects" array, since Parse checks that before it calls the
    /// constructor; Instantiate relies on it.
    /// </summary>
    private readonly JsonElement _root;

    private SceneDocument(string name, JsonElement root)
    {
        Name = name;
        _root = root;
    }

    public string Name { get; }

    /// <summary>Resolves <c>{ "asset": name }</c> values to an object of the requested type, or null.</summary>
    public static Func<string, Type, object?>? AssetResolver { get => RunContext.Current.Web.AssetResolver; set => RunContext.Current.Web.AssetResolver = value; }

    /// <summary>
    /// Touches no scene objects, so it can run on a worker thread, as the asynchronous loads do.
    /// Broken JSON and a wrong top-level shape both end in InvalidDataException; the source serves
    /// for messages and as the fallback name.
    /// </summary>
    public static SceneDocument Parse(string text, string source)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on leaving this block and would
            // take its elements with it.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source} is not a valid scene file: {e.Message}", e);
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{source} is not a scene file: it needs an \"objects\" array.");
        // Without a "name" text the file name up to its first dot is used:
        // "levels/intro.scene.json" gives "intro.scene", then "intro".
        var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : Path.GetFileNameWithoutExtension(source).Split('.')[0];
        return new SceneDocument(name, root);
    }

    /// <summary>Creates the file's objects in the active scene and activates them; returns the roots.</summary>
    public List<SceneObject> Instantiate()
    {
        // One builder per call, so ids resolve only to objects made by this call; a second call
        // builds a separate set from the same JSON.
        var builder = new Builder();
        var roots = new List<SceneObject>();
        var pendingActive = new List<(SceneObject Go, bool Active)>();
        foreach (var node in _root.GetProperty("objects").EnumerateArray())
            roots.Add(builder.Create(node, null, pendingActive));
        // Must come after the loop, as references may cross from one root to another, and before
        // the roots receive their own active flags.
        builder.ApplyFields();
        // Activate deepest first is unnecessary: roots were created inactive, children keep their own flags.
        foreach (var (go, active) in pendingActive) go.SetActive(active);
        return roots;
    }

    private sealed class Builder
    {
        /// <summary>
        /// Filled as objects are created, parents before children; if an id occurs twice, the later
        /// object replaces the earlier one. An object without an id cannot be referenced.
        /// </summary>
        private readonly Dictionary<long, SceneObject> _byId = new();
        /// <summary>
        /// Field blocks set aside in creation order until every object exists.
        /// </summary>
        private readonly List<(Component Component, JsonElement Fields)> _fields = new();

        /// <summary>
        /// Creates one object and, by recursion, its children. Only roots go into pendingActive; a
        /// child gets its flag at once.
        /// </summary>
        public SceneObject Create(JsonElement node, Transform? parent, List<(SceneObject, bool)> pendingActive)
        {
            var name = node.TryGetProperty("name", out var n) ? n.GetString() : null;
            // Only a literal true makes a UI object, while below only a literal false makes an
            // inactive one: a missing or odd "active" value counts as active.
            bool ui = node.TryGetProperty("ui", out var u) && u.ValueKind == JsonValueKind.True;
            var go = new SceneObject(name, ui);
            bool active = !node.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
            if (parent is null)
            {
                // Switched off before any component is added, so the tree beneath it is built and
                // filled in while its root is inactive.
                go.SetActive(false);
                pendingActive.Add((go, active));
            }
            else
            {
                go.SetActive(active);
                // Parented before the transform is applied, because the position, rotation and
                // scale in the file are local to the parent.
                go.Transform.SetParent(parent, false);
            }
            if (node.TryGetProperty("id", out var id)) _byId[id.GetInt64()] = go;
            if (node.TryGetProperty("layer", out var layer)) go.Layer = layer.GetInt32();
            if (node.TryGetProperty("tag", out var tag)) go.Tag = tag.GetString() ?? go.Tag;
            if (node.TryGetProperty("transform", out var t)) ApplyTransform(go.Transform, t);
            if (node.TryGetProperty("components", out var comps))
            {
                foreach (var c in comps.EnumerateArray())
                {
                    var typeName = c.GetProperty("type").GetString() ?? "";
                    var type = TypeResolver.Find(typeName)
                        ?? throw new InvalidDataException($"Unknown component type '{typeName}' on object '{go.Name}'.");
                    var component = go.AddComponent(type);
                    // The flag is read only for behaviours and ignored on other components; a
                    // missing value leaves the component's own default.
                    if (component is Behaviour b && c.TryGetProperty("enabled", out var en)) b.Enabled = en.ValueKind != JsonValueKind.False;
                    if (c.TryGetProperty("fields", out var f)) _fields.Add((component, f));
                }
            }
            if (node.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray()) Create(child, go.Transform, pendingActive);
            return go;
        }

        /// <summary>
        /// Writes in file order within each component, so a property setter can see the values
        /// listed before its own.
        /// </summary>
        public void ApplyFields()
        {
            foreach (var (component, fields) in _fields)
                foreach (var p in fields.EnumerateObject())
                    FieldWriter.Set(component, p.Name, p.Value, _byId);
        }

        /// <summary>
        /// Entries missing from the file leave the current value alone. No id map is passed, so a
        /// reference here is rejected.
        /// </summary>
        private static void ApplyTransform(Transform t, JsonElement e)
        {
            if (e.TryGetProperty("position", out var p)) t.LocalPosition = (Vector3)ValueReader.Read(p, typeof(Vector3), null)!;
            if (e.TryGetProperty("rotation", out var r)) t.LocalRotation = (Quaternion)ValueReader.Read(r, typeof(Quaternion), null)!;
            if (e.TryGetProperty("scale", out var s)) t.LocalScale = (Vector3)ValueReader.Read(s, typeof(Vector3), null)!;
            // The anchor, pivot and size entries are ignored on a plain transform.
            if (t is not RectTransform rt) return;
            if (e.TryGetProperty("anchorMin", out var amin)) rt.AnchorMin = (Vector2)ValueReader.Read(amin, typeof(Vector2), null)!;
            if (e.TryGetProperty("anchorMax", out var amax)) rt.AnchorMax = (Vector2)ValueReader.Read(amax, typeof(Vector2), null)!;
            if (e.TryGetProperty("pivot", out var pv)) rt.Pivot = (Vector2)ValueReader.Read(pv, typeof(Vector2), null)!;
            if (e.TryGetProperty("anchoredPosition", out var ap)) rt.AnchoredPosition = (Vector2)ValueReader.Read(ap, typeof(Vector2), null)!;
            if (e.TryGetProperty("sizeDelta", out var sd)) rt.SizeDelta = (Vector2)ValueReader.Read(sd, typeof(Vector2), null)!;
        }
    }

    private static class FieldWriter
    {
        /// <summary>
        /// Matches the name case-sensitively against public instance members, fields before
        /// properties. A readonly field is passed over, and a name that matches nothing writable
        /// throws, so a misspelt field stops the load.
        /// </summary>
        public static void Set(Component component, string member, JsonElement value, Dictionary<long, SceneObject> byId)
        {
            var type = component.GetType();
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            if (type.GetField(member, flags) is { IsInitOnly: false } field)
            {
                field.SetValue(component, ValueReader.Read(value, field.FieldType, byId));
                return;
            }
            // CanWrite is also true for a private setter; GetSetMethod returns only a public one,
            // so "get; private set;" is refused.
            if (type.GetProperty(member, flags) is { CanWrite: true } prop && prop.GetSetMethod() is not null)
            {
                prop.SetValue(component, ValueReader.Read(value, prop.PropertyType, byId));
                return;
            }
            throw new InvalidDataException($"{type.FullName} has no public field or settable property '{member}'.");
        }
    }

    internal static class ValueReader
    {
        /// <summary>
        /// The order of cases matters: null first, then the "ref" and "asset" markers whatever the
        /// target type, then scalars, arrays and untyped values. What is left goes to the JSON
        /// serializer.
        /// </summary>
        public static object? Read(JsonElement v, Type type, Dictionary<long, SceneObject>? byId)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            // A nullable target is read as its inner type; the boxed result can be assigned to the
            // nullable member.
            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying is not null) type = underlying;
            if (v.ValueKind == JsonValueKind.Object)
            {
                if (v.TryGetProperty("ref", out var r))
                {
                    if (byId is null || !byId.TryGetValue(r.GetInt64(), out var target))
                        throw new InvalidDataException($"Reference to unknown object id {r}.");
                    // A member typed as an object takes the referenced object itself; any other
                    // type is looked up among its components, and a missing one throws.
                    if (type == typeof(SceneObject) || type == typeof(EngineObject) || type == typeof(object)) return target;
                    if (type == typeof(Transform)) return target.Transform;
                    return target.GetComponent(type) ?? throw new InvalidDataException($"Object '{target.Name}' has no {type.Name}.");
                }
                // Gives null when no resolver is set.
                if (v.TryGetProperty("asset", out var asset))
                    return AssetResolver?.Invoke(asset.GetString() ?? "", type);
            }
            // Scalars are strict: the text "5" or the number 1.5 for an int member throws instead
            // of being converted.
            if (type == typeof(string)) return v.GetString();
            if (type == typeof(bool)) return v.GetBoolean();
            if (type == typeof(int)) return v.GetInt32();
            if (type == typeof(long)) return v.GetInt64();
            if (type == typeof(float)) return v.GetSingle();
            if (type == typeof(double)) return v.GetDouble();
            // Takes a name in exact case or a number: for FilterMode, "Bilinear" and 1 give the
            // same value. Numbers are not checked against the defined members.
            if (type.IsEnum)
                return v.ValueKind == JsonValueKind.String ? Enum.Parse(type, v.GetString()!) : Enum.ToObject(type, v.GetInt64());
            if (v.ValueKind == JsonValueKind.Array)
            {
                // Runs for lists and arrays of any element type too, so non-numbers become 0 here
                // instead of throwing.
                var f = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : 0f).ToArray();
                // Pads short arrays with zeros: [1,2] read as a Vector3 gives (1,2,0).
                float At(int i) => i < f.Length ? f[i] : 0f;
                if (type == typeof(Vector2)) return new Vector2(At(0), At(1));
                if (type == typeof(Vector3)) return new Vector3(At(0), At(1), At(2));
                if (type == typeof(Vector4)) return new Vector4(At(0), At(1), At(2), At(3));
                // Three numbers are x, y, z angles in degrees, reordered to yaw (y), pitch (x),
                // roll (z) in radians: [0,90,0] gives about (0, 0.707, 0, 0.707). Any other length
                // is taken as raw x, y, z, w.
                if (type == typeof(Quaternion)) return f.Length == 3 ? Quaternion.CreateFromYawPitchRoll(At(1) * MathF.PI / 180, At(0) * MathF.PI / 180, At(2) * MathF.PI / 180) : new Quaternion(At(0), At(1), At(2), At(3));
                // Alpha defaults to 1, so [1,0,0] is opaque red.
                if (type == typeof(Color)) return new Color(At(0), At(1), At(2), f.Length > 3 ? At(3) : 1f);
                if (type.IsArray)
                {
                    var elem = type.GetElementType()!;
                    // Elements go back through Read with the id map, so references and assets work
                    // inside arrays and lists.
                    var items = v.EnumerateArray().Select(x => Read(x, elem, byId)).ToArray();
                    // The items sit in an object array, which a typed member would not accept, so
                    // they are copied into one of the exact element type.
                    var arr = Array.CreateInstance(elem, items.Length);
                    for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
                    return arr;
                }
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var elem = type.GetGenericArguments()[0];
                    var list = (IList)Activator.CreateInstance(type)!;
                    foreach (var x in v.EnumerateArray()) list.Add(Read(x, elem, byId));
                    return list;
                }
            }
            // With no type to aim for, every number becomes a double, and arrays and unmarked
            // objects become null.
            if (type == typeof(object))
            {
                return v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Number => v.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => null,
                };
            }
            // The serializer knows nothing of the "ref" and "asset" markers, so they are not
            // resolved inside such a value.
            return v.Deserialize(type);
        }
    }
}

/// <summary>Finds component types by full name in the loaded assemblies.</summary>
public static class TypeResolver
{
    /// <summary>
    /// Holds misses as null too: a name once not found stays so, even if its assembly is loaded
    /// later. It is also the lock object for this class.
    /// </summary>
    private static readonly Dictionary<string, Type?> Cache = new();

    /// <summary>
    /// Searches the loaded assemblies first and loads the referenced ones only on a miss, since
    /// .NET loads an assembly when it is first needed and a component's may not be in yet.
    /// </summary>
    public static Type? Find(string fullName)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(fullName, out var cached)) return cached;
            var found = Search(fullName);
            if (found is null && LoadReferencedAssemblies()) found = Search(fullName);
            Cache[fullName] = found;
            return found;
        }
    }

    /// <summary>
    /// Read and written only while Find holds the lock.
    /// </summary>
    private static bool _referencesLoaded;

    /// <summary>
    /// The first assembly that has the name wins, so two types with the same full name are not told
    /// apart.
    /// </summary>
    private static Type? Search(string fullName)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var found = asm.GetType(fullName, false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Loads every assembly the program references, directly or not, once; true if that was done now.</summary>
    private static bool LoadReferencedAssemblies()
    {
        if (_referencesLoaded) return false;
        // Set before the work starts, so the walk is tried once even when there is no entry
        // assembly.
        _referencesLoaded = true;
        var entry = System.Reflection.Assembly.GetEntryAssembly();
        if (entry is null) return false;
        var seen = new HashSet<string>();
        var pending = new Stack<System.Reflection.Assembly>([entry]);
        while (pending.Count > 0)
        {
            foreach (var name in pending.Pop().GetReferencedAssemblies())
            {
                // Recording the name before loading ends cycles between assemblies and keeps a
                // failed load from being tried again.
                if (!seen.Add(name.FullName)) continue;
                try
                {
                    pending.Push(System.Reflection.Assembly.Load(name));
                }
                catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException)
                {
                    // Framework facades and optional references may be absent; they hold no components.
                }
            }
        }
        return true;
    }
}
