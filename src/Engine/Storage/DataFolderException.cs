namespace Kelva.Engine;

/// <summary>A folder the game must write cannot be created or written.</summary>
public sealed class DataFolderException(string folder, Exception inner)
    : IOException($"cannot write the data folder {folder}: {inner.Message}", inner)
{
    public string Folder { get; } = folder;
}
