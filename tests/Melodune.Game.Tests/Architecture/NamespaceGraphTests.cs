/*
 * Writes tiny projects into a temporary folder, compiles them with NamespaceGraph and checks which
 * uses and cycles it finds. Namespaces A, B and C play the subsystems, and most cases ask whether
 * A is seen to use B. The files must be written before Compile is called, and a test that changes
 * one has to compile again to see the effect.
 */
using Melodune.Tests.Architecture;

namespace Melodune.Game.Tests.Architecture;

/// <summary>What the layering check counts as one namespace using another, on a small project of its own.</summary>
public sealed class NamespaceGraphTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and cases
    /// cannot read one another's files.
    /// </summary>
    private readonly string _project = Path.Combine(Path.GetTempPath(), "melodune-layering-" + Guid.NewGuid().ToString("N"));

    private const string Used = """
        namespace Fixture.B;
        public static class Names
        {
            public const string Key = "k";
            public static int Count(this string s) => s.Length;
        }
        public sealed class Thing { public int N; }
        """;

    /// <summary>
    /// Hands out a B.Thing from C, so that code in A can use B without ever naming it.
    /// </summary>
    private const string Elsewhere = """
        namespace Fixture.C;
        public static class Hub { public static Fixture.B.Thing Thing { get; } = new(); }
        """;

    // the per-engine state in the root namespace: B's part of it counts for B, the whole for nobody
    private const string State = """
        namespace Fixture;
        public sealed class BState { public int n; }
        public static class Shared { public static readonly BState b = new(); }
        """;

    /// <summary>
    /// The constant is the hard case: the compiler copies its value into A, so the built assembly
    /// keeps no trace of B, and the use shows only while names are being bound.
    /// </summary>
    [Theory]
    [InlineData("a constant, which the build copies in", "namespace Fixture.A; public static class U { public static string F() => B.Names.Key; }", true)]
    [InlineData("an extension method", "using Fixture.B; namespace Fixture.A; public static class U { public static int F() => \"x\".Count(); }", true)]
    [InlineData("a type reached through another namespace", "namespace Fixture.A; public static class U { public static int F() => C.Hub.Thing.N; }", true)]
    [InlineData("a read through the shared state", "namespace Fixture.A; public static class U { public static int F() => Shared.b.n; }", true)]
    [InlineData("a name in nameof", "namespace Fixture.A; public static class U { public static string F() => nameof(B.Thing); }", true)]
    [InlineData("a comment and a text", "namespace Fixture.A; // Fixture.B.Names\npublic static class U { public static string F() => \"Fixture.B.Names.Key\"; }", false)]
    [InlineData("a documentation reference", "namespace Fixture.A; /// <summary>Like <see cref=\"B.Thing\"/>.</summary>\npublic static class U { }", false)]
    [InlineData("a using that nothing needs", "using Fixture.B; namespace Fixture.A; public static class U { }", false)]
    public void A_use_is_what_the_compiler_binds(string what, string source, bool uses)
    {
        Write("B.cs", Used);
        Write("C.cs", Elsewhere);
        Write("State.cs", State);
        Write("A.cs", source);
        // Stands where the SDK puts the global usings it generates for a real project.
        Write("obj/Fixture.GlobalUsings.g.cs", "global using System;");
        // A type in a namespace below the root counts for that namespace. In the root, BState
        // counts for B and the rest for nobody, so reading Shared.b.n gives the edge from A to B
        // through BState.
        var graph = NamespaceGraph.Compile(_project, "Fixture",
            (type, part) => part != NamespaceGraph.Root ? part : type.Name == "BState" ? "B" : null);
        Assert.True(uses == graph.Edges.ContainsKey(("A", "B")), $"{what}: {graph.Describe()}");
    }

    [Fact]
    public void A_loop_of_uses_is_a_cycle_and_a_one_way_chain_is_none()
    {
        Write("obj/Fixture.GlobalUsings.g.cs", "global using System;");
        Write("A.cs", "namespace Fixture.A; public static class U { public static int F() => B.V.F() + C.W.F(); }");
        Write("B.cs", "namespace Fixture.B; public static class V { public static int F() => 1; public static int G() => C.W.F(); }");
        Write("C.cs", "namespace Fixture.C; public static class W { public static int F() => 2; }");
        Assert.Empty(NamespaceGraph.Compile(_project, "Fixture").Cycles());

        // Replacing C.cs turns the chain into loops: A to C and back, and A to B to C and back.
        // They share members, so they come out as one cycle of three names.
        Write("C.cs", "namespace Fixture.C; public static class W { public static int F() => 2; public static int H() => A.U.F(); }");
        var cycle = Assert.Single(NamespaceGraph.Compile(_project, "Fixture").Cycles());
        Assert.Equal(["A", "B", "C"], cycle);
    }

    [Fact]
    public void Code_that_does_not_compile_is_refused_rather_than_read_as_using_nothing()
    {
        Write("obj/Fixture.GlobalUsings.g.cs", "global using System;");
        // Missing binds to nothing and would yield no edge, so without the exception a broken
        // project would pass the layering check.
        Write("A.cs", "namespace Fixture.A; public static class U { public static int F() => Missing.Thing.N; }");
        Assert.Throws<InvalidOperationException>(() => NamespaceGraph.Compile(_project, "Fixture"));
    }

    /// <summary>
    /// Replaces a file of the same name and creates the subfolder when the name has one, as with
    /// obj.
    /// </summary>
    private void Write(string name, string text)
    {
        var path = Path.Combine(_project, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Delete throws if the folder does not exist, so each test has to write at least one file.
    /// </summary>
    public void Dispose() => Directory.Delete(_project, recursive: true);
}
