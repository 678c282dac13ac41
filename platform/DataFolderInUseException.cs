namespace Brantoleum.Platform;

/// <summary>The data folder is held by another running game.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"the game is already running with the data folder {folder}; close that game first, or give this one another folder with --data-dir", inner)
{
    public string Folder { get; } = folder;
}
