using Google.Protobuf.Reflection;

namespace Scripting.Modules;

/// <summary>
/// Where bytes that do not parse as a descriptor set go wrong: the offset of the first field that cannot
/// be read, walking nested messages by the schema of descriptor.proto. Only run after a failed load.
/// </summary>
internal static class DescriptorSetCheck
{
    public static int FaultOffset(ReadOnlySpan<byte> bytes)
    {
        int pos = 0;
        return Walk(bytes, ref pos, bytes.Length, FileDescriptorSet.Descriptor, 0) ?? bytes.Length;
    }

    /// <summary>The offset of the first fault between <paramref name="pos"/> and <paramref name="end"/>, or null.</summary>
    private static int? Walk(ReadOnlySpan<byte> bytes, ref int pos, int end, MessageDescriptor type, int depth)
    {
        if (depth > PbLimits.MaxDepth)
            return pos;
        while (pos < end)
        {
            int at = pos;
            if (!TryVarint(bytes, ref pos, end, out ulong tag) || tag >> 3 == 0 || tag >> 3 > int.MaxValue)
                return at;
            switch ((int)(tag & 7))
            {
                case WireType.Varint:
                    if (!TryVarint(bytes, ref pos, end, out _))
                        return at;
                    break;
                case WireType.Fixed64:
                case WireType.Fixed32:
                    int size = (tag & 7) == WireType.Fixed64 ? 8 : 4;
                    if (end - pos < size)
                        return at;
                    pos += size;
                    break;
                case WireType.Len:
                    if (!TryVarint(bytes, ref pos, end, out ulong length))
                        return at;
                    var field = type.FindFieldByNumber((int)(tag >> 3));
                    bool cut = length > (ulong)(end - pos);
                    // A message cut short is read as far as it goes, to name the first field it loses.
                    int bodyEnd = cut ? end : pos + (int)length;
                    if (field?.FieldType == FieldType.Message && Walk(bytes, ref pos, bodyEnd, field.MessageType, depth + 1) is { } fault)
                        return fault;
                    if (cut)
                        return at;
                    pos = bodyEnd;
                    break;
                default:
                    return at; // descriptors hold no groups
            }
        }
        return null;
    }

    private static bool TryVarint(ReadOnlySpan<byte> bytes, ref int pos, int end, out ulong value)
    {
        value = 0;
        for (int shift = 0; shift < 64 && pos < end; shift += 7)
        {
            byte b = bytes[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return true;
        }
        return false;
    }
}
