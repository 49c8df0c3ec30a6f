namespace Melodune.Platform;

/// <summary>Removes a folder of the game's own with everything in it.</summary>
public static class FolderTree
{
    /// <summary>
    /// Deletes <paramref name="path"/> and its contents; a link inside is removed, never followed. The runtime's
    /// recursive delete walks through generic code of its own that is compiled again at every start; this walk
    /// uses code the runtime ships precompiled.
    /// </summary>
    public static void Delete(string path) => Delete(new DirectoryInfo(path));

    private static void Delete(DirectoryInfo dir)
    {
        foreach (var entry in dir.EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo sub && sub.LinkTarget is null) Delete(sub);
            else File.Delete(entry.FullName);
        }
        dir.Delete();
    }
}
