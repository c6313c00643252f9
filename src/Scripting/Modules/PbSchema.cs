using System.Globalization;
using System.Text;
using Google.Protobuf.Reflection;

namespace Scripting.Modules;

/// <summary>Field kinds, numbered as in the descriptor protos.</summary>
internal enum PbKind : byte
{
    Double = 1, Float = 2, Int64 = 3, UInt64 = 4, Int32 = 5, Fixed64 = 6, Fixed32 = 7, Bool = 8,
    String = 9, Group = 10, Message = 11, Bytes = 12, UInt32 = 13, Enum = 14, SFixed32 = 15,
    SFixed64 = 16, SInt32 = 17, SInt64 = 18,
}

internal enum PbTypeKind : byte { Message, Map, Enum }

internal static class WireType
{
    public const int Varint = 0, Fixed64 = 1, Len = 2, StartGroup = 3, EndGroup = 4, Fixed32 = 5;

    public static int Of(PbKind kind) => kind switch
    {
        PbKind.Double or PbKind.Fixed64 or PbKind.SFixed64 => Fixed64,
        PbKind.Float or PbKind.Fixed32 or PbKind.SFixed32 => Fixed32,
        PbKind.String or PbKind.Bytes or PbKind.Message => Len,
        _ => Varint,
    };
}

internal sealed class PbField
{
    public required string Name;
    public required int NameRef;
    public required int Number;
    public required PbKind Kind;
    public required PbType Owner;
    public string? TypeName;      // message and enum fields: full name with the leading dot
    public PbType? Type;          // resolved when the type is loaded
    public bool Repeated, Packed, Required;
    public bool HasPresence;      // proto2 singular, proto3 optional, oneof members, messages
    public int Oneof = -1;        // index into the owner's oneofs; synthetic proto3 optional oneofs excluded
    public string? DefaultText;   // as written in the .proto
    public object? Default;       // DefaultText parsed: long, double, bool, byte[] or (for enums) string name

    public int Wire;              // wire type of one value; set with Index
    public int Index;             // position in the owner's Fields
    public ulong Bit;             // 1 << Index for the first 64 fields, else 0
    public bool Plain;            // a singular scalar outside any oneof: decoded as name = value and nothing else
    public bool IsMap => Repeated && Type is { Kind: PbTypeKind.Map };
    public bool IsPackable => Repeated && Kind is not (PbKind.String or PbKind.Bytes or PbKind.Message or PbKind.Group);
    public bool Is64Bit => Kind is PbKind.Int64 or PbKind.UInt64 or PbKind.SInt64 or PbKind.Fixed64 or PbKind.SFixed64;
    public string FullName => Owner.FullName[1..] + "." + Name;
}

internal sealed class PbEnumValue(string name, int nameRef, int number)
{
    public readonly string Name = name;
    public readonly int NameRef = nameRef;
    public readonly int Number = number;
}

internal sealed class PbType
{
    public required string FullName;  // with the leading dot, as the descriptors name types
    public required PbTypeKind Kind;
    public bool IsProto3;
    public PbField[] Fields = [];     // by field number
    public string[] Oneofs = [];
    public int[] OneofNameRefs = [];
    public PbField[] DefaultedFields = []; // singular scalars that have a default value to fill in
    public PbField[] ListFields = [];      // repeated and map fields, which decode to {} when absent and defaults are on
    public PbField[] MessageFields = [];   // singular message fields outside oneofs, for decode_default_message
    public List<PbField> OwnFields = [];   // as declared, before extensions are added
    public ulong DefaultedBits;        // DefaultedFields by index, when DefaultedFitBits: all indexes below 64
    public bool DefaultedFitBits;
    public bool NamesUnique;           // no two fields share a name
    public PbEnumValue[] Values = [];  // enums, in declaration order
    public int DecodeHookRef, EncodeHookRef, DefaultsRef; // registry references to the hooks and the defaults table, or 0
    public int DefaultsMetatableRef;   // { __index = defaults table }, made when use_default_metatable first needs it

    private readonly Dictionary<string, PbField> fieldsByName = new(StringComparer.Ordinal);
    private PbField?[] fieldsByNumber = [];
    private Dictionary<int, PbField>? sparseFields;
    private readonly Dictionary<string, PbEnumValue> valuesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, PbEnumValue> valuesByNumber = [];
    private PbEnumValue?[] smallValues = []; // the values numbered 0 to 255, by number: decoding looks them up per field

    public string BaseName => FullName[(FullName.LastIndexOf('.') + 1)..];

    /// <summary>Hash slots to create a decoded table with, so filling it never rehashes.</summary>
    public int TableSize => Math.Min(Fields.Length + Oneofs.Length, 64);

    public void SetFields(List<PbField> fields)
    {
        fields.Sort((a, b) => a.Number.CompareTo(b.Number));
        Fields = [.. fields];
        fieldsByName.Clear();
        sparseFields = null;
        int max = fields.Count == 0 ? 0 : fields[^1].Number;
        fieldsByNumber = new PbField?[Math.Min(max, 1024) + 1];
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            f.Index = i;
            f.Bit = i < 64 ? 1UL << i : 0;
            f.Wire = WireType.Of(f.Kind);
            f.Plain = !f.Repeated && f.Kind != PbKind.Message && f.Oneof < 0;
            fieldsByName[f.Name] = f;
            if (f.Number < fieldsByNumber.Length)
                fieldsByNumber[f.Number] = f;
            else
                (sparseFields ??= [])[f.Number] = f;
        }
        NamesUnique = fieldsByName.Count == fields.Count;
    }

    public void SetValues(List<PbEnumValue> values)
    {
        Values = [.. values];
        foreach (var v in values)
        {
            valuesByName[v.Name] = v;
            valuesByNumber[v.Number] = v; // with aliases the last name wins, as in the library
        }
        smallValues = new PbEnumValue?[valuesByNumber.Keys.Where(n => n is >= 0 and < 256).DefaultIfEmpty(-1).Max() + 1];
        foreach (var (number, v) in valuesByNumber)
        {
            if ((uint)number < (uint)smallValues.Length)
                smallValues[number] = v;
        }
    }

    public PbField? FieldByNumber(int number) =>
        (uint)number < (uint)fieldsByNumber.Length ? fieldsByNumber[number]
        : sparseFields != null && sparseFields.TryGetValue(number, out var f) ? f : null;

    public PbField? FieldByName(string name) => fieldsByName.GetValueOrDefault(name);
    public PbEnumValue? ValueByName(string name) => valuesByName.GetValueOrDefault(name);

    /// <summary>Looks a value up by the UTF-8 bytes of its name, without allocating.</summary>
    public PbEnumValue? ValueByName(ReadOnlySpan<byte> utf8Name)
    {
        if (utf8Name.Length > 256)
            return null; // enum value names are identifiers, never this long
        Span<char> name = stackalloc char[Encoding.UTF8.GetMaxCharCount(utf8Name.Length)];
        int n = Encoding.UTF8.GetChars(utf8Name, name);
        return valuesByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name[..n], out var v) ? v : null;
    }
    public PbEnumValue? ValueByNumber(int number) =>
        (uint)number < (uint)smallValues.Length ? smallValues[number] : valuesByNumber.GetValueOrDefault(number);

    /// <summary>The enum value proto3 gives an absent field: the one numbered 0, else the first.</summary>
    public PbEnumValue? ZeroValue => ValueByNumber(0) ?? (Values.Length > 0 ? Values[0] : null);
}

/// <summary>
/// The loaded message and enum types, built from serialized descriptor sets. Field names are
/// interned through <see cref="nameRef"/> so the coders push them as Lua strings without re-hashing.
/// </summary>
internal sealed class PbSchema(Func<string, int> nameRef)
{
    private readonly Dictionary<string, PbType> types = new(StringComparer.Ordinal);
    // Fields declared with "extend", by the full name of the type they extend, which may load later.
    private readonly Dictionary<string, List<PbField>> extensions = new(StringComparer.Ordinal);
    // Message types that fields name but no loaded descriptor defines: messages with no known fields.
    private readonly Dictionary<string, PbType> placeholders = new(StringComparer.Ordinal);

    public IEnumerable<PbType> Types => types.Values;

    /// <summary>Finds a type by its full name, with or without the leading dot.</summary>
    public PbType? Find(string name) =>
        types.GetValueOrDefault(name.StartsWith('.') ? name : "." + name);

    /// <summary>Finds a type by the UTF-8 bytes of its full name, with or without the leading dot, without allocating.</summary>
    public PbType? Find(ReadOnlySpan<byte> utf8Name)
    {
        if (utf8Name.Length > 1024)
            return null; // no loaded type has a name this long
        Span<char> name = stackalloc char[Encoding.UTF8.GetMaxCharCount(utf8Name.Length) + 1];
        int start = utf8Name.StartsWith("."u8) ? 0 : 1;
        name[0] = '.';
        int n = Encoding.UTF8.GetChars(utf8Name, name[start..]);
        return types.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name[..(start + n)], out var t) ? t : null;
    }

    public void Load(FileDescriptorSet set)
    {
        foreach (var file in set.File)
        {
            bool proto3 = file.Syntax == "proto3";
            string prefix = file.Package.Length > 0 ? "." + file.Package : "";
            foreach (var e in file.EnumType)
                AddEnum(prefix, e);
            foreach (var m in file.MessageType)
                AddMessage(prefix, m, proto3);
            AddExtensions(prefix, file.Extension, proto3);
        }
        Link();
    }

    public void Clear()
    {
        types.Clear();
        extensions.Clear();
        placeholders.Clear();
    }

    public bool Remove(string name)
    {
        bool removed = types.Remove(name.StartsWith('.') ? name : "." + name);
        Link();
        return removed;
    }

    /// <summary>Forgets one field of a message type (an extension too); false when there is no such field.</summary>
    public bool RemoveField(PbType type, string fieldName)
    {
        int removed = type.OwnFields.RemoveAll(f => f.Name == fieldName);
        if (extensions.TryGetValue(type.FullName, out var extra))
            removed += extra.RemoveAll(f => f.Name == fieldName);
        Link();
        return removed > 0;
    }

    private void AddExtensions(string scope, IEnumerable<FieldDescriptorProto> fields, bool proto3)
    {
        foreach (var f in fields)
        {
            if (!extensions.TryGetValue(f.Extendee, out var list))
                extensions[f.Extendee] = list = [];
            var placeholderOwner = new PbType { FullName = f.Extendee, Kind = PbTypeKind.Message, IsProto3 = proto3 };
            var field = MakeField(f, placeholderOwner, proto3, realOneofs: []);
            if (field == null)
                continue;
            list.RemoveAll(e => e.Number == field.Number);
            list.Add(field);
        }
    }

    private void AddEnum(string scope, EnumDescriptorProto e)
    {
        var type = new PbType { FullName = scope + "." + e.Name, Kind = PbTypeKind.Enum };
        type.SetValues(e.Value.Select(v => new PbEnumValue(v.Name, nameRef(v.Name), v.Number)).ToList());
        types[type.FullName] = type;
    }

    private void AddMessage(string scope, DescriptorProto m, bool proto3)
    {
        string fullName = scope + "." + m.Name;
        var type = new PbType
        {
            FullName = fullName,
            Kind = m.Options?.MapEntry == true ? PbTypeKind.Map : PbTypeKind.Message,
            IsProto3 = proto3,
        };
        var syntheticOneofs = m.Field.Where(f => f.Proto3Optional && f.HasOneofIndex).Select(f => f.OneofIndex).ToHashSet();
        var realOneofs = Enumerable.Range(0, m.OneofDecl.Count).Where(i => !syntheticOneofs.Contains(i)).ToList();
        type.Oneofs = realOneofs.Select(i => m.OneofDecl[i].Name).ToArray();
        type.OneofNameRefs = type.Oneofs.Select(nameRef).ToArray();

        foreach (var f in m.Field)
        {
            if (MakeField(f, type, proto3, realOneofs) is { } field)
                type.OwnFields.Add(field);
        }
        types[fullName] = type;

        foreach (var e in m.EnumType)
            AddEnum(fullName, e);
        foreach (var nested in m.NestedType)
            AddMessage(fullName, nested, proto3);
        AddExtensions(fullName, m.Extension, proto3);
    }

    private PbField? MakeField(FieldDescriptorProto f, PbType owner, bool proto3, List<int> realOneofs)
    {
        var kind = (PbKind)(int)f.Type;
        if (kind == PbKind.Group)
            return null; // groups are obsolete; their data is skipped like unknown fields
        bool repeated = f.Label == FieldDescriptorProto.Types.Label.Repeated;
        var field = new PbField
        {
            Name = f.Name,
            NameRef = nameRef(f.Name),
            Number = f.Number,
            Kind = kind,
            Owner = owner,
            TypeName = f.TypeName.Length > 0 ? f.TypeName : null,
            Repeated = repeated,
            Required = f.Label == FieldDescriptorProto.Types.Label.Required,
            Oneof = f.HasOneofIndex && !f.Proto3Optional ? realOneofs.IndexOf(f.OneofIndex) : -1,
            DefaultText = f.HasDefaultValue ? f.DefaultValue : null,
        };
        field.Packed = field.IsPackable && (f.Options?.HasPacked == true ? f.Options.Packed : proto3);
        field.HasPresence = !repeated && (!proto3 || f.Proto3Optional || f.HasOneofIndex || kind == PbKind.Message);
        return field;
    }

    /// <summary>
    /// Gives each message its declared fields and the extensions loaded for it, and resolves field types
    /// by name and the defaults that depend on them. A message type that is not loaded (an import not
    /// loaded yet, or a cleared type) stands in as a message with no known fields, so what can be read
    /// and written still is.
    /// </summary>
    private void Link()
    {
        placeholders.Clear();
        foreach (var type in types.Values)
        {
            if (type.Kind == PbTypeKind.Enum)
                continue;
            var fields = new List<PbField>(type.OwnFields);
            if (extensions.TryGetValue(type.FullName, out var extra))
            {
                foreach (var e in extra)
                {
                    e.Owner = type;
                    if (!fields.Exists(f => f.Number == e.Number))
                        fields.Add(e);
                }
            }
            type.SetFields(fields);
        }
        foreach (var type in types.Values)
        {
            var defaulted = new List<PbField>();
            foreach (var f in type.Fields)
            {
                f.Type = f.TypeName is null ? null : types.GetValueOrDefault(f.TypeName) ?? Placeholder(f);
                f.Default = f.DefaultText is null ? null : ParseDefault(f, f.DefaultText);
                bool singularScalar = !f.Repeated && f.Kind != PbKind.Message;
                bool proto3Implicit = type.IsProto3 && !f.HasPresence;
                if (singularScalar && (f.Default != null || proto3Implicit) && f.Oneof < 0)
                    defaulted.Add(f);
            }
            type.DefaultedFields = [.. defaulted];
            type.ListFields = [.. type.Fields.Where(f => f.Repeated)];
            type.MessageFields = [.. type.Fields.Where(f => !f.Repeated && f.Kind == PbKind.Message && f.Oneof < 0)];
            type.DefaultedFitBits = defaulted.TrueForAll(f => f.Index < 64);
            type.DefaultedBits = type.DefaultedFitBits ? defaulted.Aggregate(0UL, (bits, f) => bits | 1UL << f.Index) : 0;
        }
    }

    private PbType? Placeholder(PbField f)
    {
        if (f.Kind != PbKind.Message)
            return null; // an enum that is not loaded reads and writes numbers
        if (!placeholders.TryGetValue(f.TypeName!, out var type))
        {
            placeholders[f.TypeName!] = type = new PbType { FullName = f.TypeName!, Kind = PbTypeKind.Message, IsProto3 = f.Owner.IsProto3 };
            type.SetFields([]);
        }
        return type;
    }

    private static object? ParseDefault(PbField f, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (f.Kind)
        {
            case PbKind.Bool:
                return text == "true";
            case PbKind.String:
                return Encoding.UTF8.GetBytes(text);
            case PbKind.Bytes:
                return UnescapeBytes(text);
            case PbKind.Enum:
                return f.Type?.ValueByName(text)?.Name;
            case PbKind.Float:
            case PbKind.Double:
                return text switch
                {
                    "inf" => double.PositiveInfinity,
                    "-inf" => double.NegativeInfinity,
                    "nan" => double.NaN,
                    _ => double.TryParse(text, NumberStyles.Float, inv, out double d) ? d : null,
                };
            case PbKind.UInt64:
            case PbKind.Fixed64:
                return ulong.TryParse(text, NumberStyles.Integer, inv, out ulong u) ? (long)u : null;
            default:
                return long.TryParse(text, NumberStyles.Integer, inv, out long n) ? n : null;
        }
    }

    /// <summary>Bytes defaults are stored with C escapes (\n, \\, \ooo, \xhh).</summary>
    private static byte[] UnescapeBytes(string text)
    {
        var result = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 == text.Length)
            {
                result.Add((byte)c);
                continue;
            }
            char e = text[++i];
            if (e is >= '0' and <= '7')
            {
                int value = 0, digits = 0;
                while (digits < 3 && i < text.Length && text[i] is >= '0' and <= '7')
                {
                    value = value * 8 + (text[i++] - '0');
                    digits++;
                }
                i--;
                result.Add((byte)value);
            }
            else if (e == 'x' && i + 2 < text.Length && byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.HexNumber, null, out byte h))
            {
                result.Add(h);
                i += 2;
            }
            else
            {
                result.Add((byte)(e switch { 'n' => '\n', 'r' => '\r', 't' => '\t', 'a' => '\a', 'b' => '\b', 'f' => '\f', 'v' => '\v', _ => e }));
            }
        }
        return [.. result];
    }
}
