using Melodune.Tests.Architecture;

namespace Melodune.Server.Tests;

/// <summary>
/// The server's namespaces use one another one way: each names only those of the rows below its own, so none
/// can be changed or tested without the ones above it dragging along, and no loop of them exists.
/// </summary>
public class LayeringTests
{
    /// <summary>The order, lowest first; a namespace uses only those of earlier rows.</summary>
    private static readonly string[][] Order =
    [
        ["Storage", "Http"],
        ["RateLimits"],
        ["Accounts"],
        ["Mail", "Scores", "Documents", "Health"],
        ["Hosting"],
        // the standalone program and the embedded server
        [NamespaceGraph.Root],
    ];

    private static readonly Lazy<NamespaceGraph> Graph = new(() => NamespaceGraph.Compile(FindServerSource(), "Melodune.Server"));

    [Fact]
    public void Every_namespace_has_its_place_in_the_order()
    {
        var placed = Order.SelectMany(row => row).ToHashSet();
        Assert.Empty(Graph.Value.Declared.Except(placed).Order(StringComparer.Ordinal));
        Assert.Empty(placed.Except(Graph.Value.Declared).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Each_namespace_uses_only_those_below_it()
    {
        var row = Order.SelectMany((names, i) => names.Select(n => (n, i))).ToDictionary(x => x.n, x => x.i);
        var against = Graph.Value.Edges.Keys
            .Where(e => !row.TryGetValue(e.From, out var from) || !row.TryGetValue(e.To, out var to) || to >= from)
            .ToList();
        Assert.True(against.Count == 0, "uses against the order:\n" + Graph.Value.Describe(against) + "\n"
            + string.Join("\n", against.SelectMany(e => Graph.Value.Edges[e]).Select(u => $"  {u.From} -> {u.To}: {u}")));
    }

    [Fact]
    public void The_namespaces_form_no_cycle() =>
        Assert.True(Graph.Value.Cycles().Count == 0, "cycles: " + string.Join("; ", Graph.Value.Cycles().Select(c => string.Join(", ", c)))
            + "\n" + Graph.Value.Describe());

    private static string FindServerSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string source = Path.Combine(dir.FullName, "src", "Melodune.Server");
            if (File.Exists(Path.Combine(source, "Melodune.Server.csproj")))
                return source;
        }
        throw new DirectoryNotFoundException("the server's source folder was not found");
    }
}
