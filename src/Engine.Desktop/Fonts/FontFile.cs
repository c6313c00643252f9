namespace Engine.Desktop;

/// <summary>One face of a font file: the path and, for a collection (.ttc), the face's index.</summary>
internal sealed record FontFile(string Path, int Index);
