namespace Engine.Rendering.Fonts;

/// <summary>A face in a font file: the file's path and the face's index in it (0 unless the file is a collection).</summary>
public readonly record struct FaceFile(string Path, int Index);
