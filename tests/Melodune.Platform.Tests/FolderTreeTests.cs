/*
 * Checks FolderTree.Delete on a real tree holding nested folders, files and symbolic links, and on
 * a folder that does not exist. All of it happens in a temporary folder that Dispose removes.
 */
namespace Melodune.Platform.Tests;

public sealed class FolderTreeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-tree-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Deleting_a_folder_removes_its_tree_and_links_but_not_what_a_link_points_at()
    {
        // Lies beside the tree and not in it, so it can only be harmed by following a link.
        var outside = Directory.CreateDirectory(Path.Combine(_dir, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "kept");
        var tree = Directory.CreateDirectory(Path.Combine(_dir, "tree")).FullName;
        File.WriteAllText(Path.Combine(tree, "prefs.json"), "{}");
        var nested = Directory.CreateDirectory(Path.Combine(tree, "cache", "audio")).FullName;
        File.WriteAllText(Path.Combine(nested, "a.wav"), "x");
        Directory.CreateSymbolicLink(Path.Combine(tree, "to-folder"), outside);
        // One link to a folder at the top and one to a file deeper down, so both kinds and both
        // depths are covered.
        File.CreateSymbolicLink(Path.Combine(nested, "to-file"), Path.Combine(outside, "keep.txt"));

        FolderTree.Delete(tree);

        Assert.False(Directory.Exists(tree));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(outside, "keep.txt")));
    }

    [Fact]
    public void A_missing_folder_is_an_IO_error()
    {
        // ThrowsAny also accepts types derived from IOException, such as
        // DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => FolderTree.Delete(Path.Combine(_dir, "none")));
    }
}
