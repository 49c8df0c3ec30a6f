namespace Melodune.Game.Tests.Catalogue;

/// <summary>The game's content folder: the copy next to the tests, else the source folder of the checkout.</summary>
internal static class ContentRoot
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        string copied = System.IO.Path.Combine(AppContext.BaseDirectory, "Content");
        if (File.Exists(System.IO.Path.Combine(copied, "Data", "MyData.json"))) return copied;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string source = System.IO.Path.Combine(dir.FullName, "src", "Melodune.Game", "Content");
            if (File.Exists(System.IO.Path.Combine(source, "Data", "MyData.json"))) return source;
        }
        throw new DirectoryNotFoundException("the game's Content folder was not found");
    }
}
