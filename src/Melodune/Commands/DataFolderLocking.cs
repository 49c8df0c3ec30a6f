namespace Melodune.Commands;

/// <summary>Takes a data folder's lock for a command, or says in one line why it cannot.</summary>
public static class DataFolderLocking
{
    public static bool TryTake(DataFolder.Choice folder, out DataFolderLock? taken)
    {
        taken = null;
        try { taken = DataFolderLock.TryTake(folder.path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {folder} cannot be used: {e.Message}");
            return false;
        }
        if (taken is null) Console.Error.WriteLine($"{DataFolderLock.InUse}: {folder}");
        return taken is not null;
    }
}
