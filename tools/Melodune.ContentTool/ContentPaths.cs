namespace Melodune.ContentTool;

internal static class ContentPaths
{
    /// <summary>The checkout's root: the first folder above the working directory (or the tool) that holds Melodune.slnx.</summary>
    public static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Melodune.slnx"))) return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("Melodune.slnx not found above the working directory");
    }
}
