namespace Engine.Desktop;

/// <summary>
/// Makes one face of a font collection (.ttc) readable as a single font: raylib always reads the face at
/// offset 0. The face's table directory is copied over the collection header; table offsets in a collection
/// count from the start of the file, so every table stays where the directory says.
/// </summary>
internal static class TrueTypeCollection
{
    public static byte[] SingleFace(byte[] file, int index)
    {
        if (file.Length < 12 || file[0] != 't' || file[1] != 't' || file[2] != 'c' || file[3] != 'f') return file;
        int faces = (int)ReadBig32(file, 8);
        if (index < 0 || index >= faces) throw new InvalidDataException($"The font collection has {faces} faces, not a face {index}.");
        int directory = (int)ReadBig32(file, 12 + 4 * index);
        int tables = (file[directory + 4] << 8) | file[directory + 5];
        int length = 12 + 16 * tables;
        int firstTable = int.MaxValue;
        for (int t = 0; t < tables; t++) firstTable = Math.Min(firstTable, (int)ReadBig32(file, directory + 12 + 16 * t + 8));
        if (length > firstTable) throw new InvalidDataException("The font collection's tables start too early to lift one face out of it.");
        var face = (byte[])file.Clone();
        Array.Copy(file, directory, face, 0, length);
        return face;
    }

    private static uint ReadBig32(byte[] b, int at) =>
        (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
