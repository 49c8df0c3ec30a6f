using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Melodune.Tests.Architecture;

/// <summary>
/// Which part of a project uses which. The project's sources are compiled and every name in them is bound, so a
/// constant (which the compiled code copies in), an extension method, a type reached only through a member, and
/// a type named fully qualified all count, and comments and texts do not.
/// </summary>
/// <remarks>
/// A part is the first namespace level below the project's root namespace; the root itself is <see cref="Root"/>.
/// Uses of other assemblies are not edges: the project file already keeps those one-way.
/// </remarks>
public sealed class NamespaceGraph
{
    public const string Root = "(root)";

    /// <summary>One place in the code where <see cref="From"/> uses <see cref="To"/>.</summary>
    public sealed record Use(string From, string To, string File, int Line, string Symbol)
    {
        public override string ToString() => $"{File}:{Line} {Symbol}";
    }

    private NamespaceGraph(IReadOnlyList<Use> uses)
    {
        Uses = uses.Distinct().ToList();
        uses = Uses;
        Edges = uses.GroupBy(u => (u.From, u.To)).ToDictionary(g => g.Key, g => (IReadOnlyList<Use>)g.ToList());
        Parts = uses.SelectMany(u => new[] { u.From, u.To }).ToHashSet();
    }

    public IReadOnlyList<Use> Uses { get; }

    public IReadOnlyDictionary<(string From, string To), IReadOnlyList<Use>> Edges { get; }

    /// <summary>The parts that use or are used by another; see <see cref="Compile"/> for every part declared.</summary>
    public IReadOnlySet<string> Parts { get; }

    /// <summary>Every part that some type is declared in.</summary>
    public IReadOnlySet<string> Declared { get; private init; } = new HashSet<string>();

    /// <summary>
    /// Compiles the project in <paramref name="projectFolder"/> (its sources and the global usings the build
    /// generated) against the assemblies this test runs with.
    /// </summary>
    /// <param name="partOf">
    /// The part a type of the project counts for; null when it counts for none (a shared holder that every part
    /// may use), by default its namespace's part.
    /// </param>
    public static NamespaceGraph Compile(string projectFolder, string rootNamespace, Func<INamedTypeSymbol, string, string?>? partOf = null)
    {
        var compilation = Compilation(projectFolder);
        var own = compilation.Assembly;
        partOf ??= (_, part) => part;
        string? PartOf(ISymbol symbol)
        {
            var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
            if (type is null)
                return null;
            while (type.ContainingType is { } outer)
                type = outer;
            type = type.OriginalDefinition;
            if (type.IsAnonymousType || !SymbolEqualityComparer.Default.Equals(type.ContainingAssembly, own))
                return null;
            return partOf(type, NamespacePart(type.ContainingNamespace, rootNamespace));
        }

        var uses = new List<Use>();
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = compilation.GetSemanticModel(tree);
            var file = Path.GetRelativePath(projectFolder, tree.FilePath).Replace(Path.DirectorySeparatorChar, '/');
            // a using names what the code may use; the uses are counted where they are
            foreach (var node in tree.GetRoot().DescendantNodes(n => n is not UsingDirectiveSyntax))
            {
                if (node is not (SimpleNameSyntax or ImplicitObjectCreationExpressionSyntax or ElementAccessExpressionSyntax
                    or BinaryExpressionSyntax or PrefixUnaryExpressionSyntax or PostfixUnaryExpressionSyntax or CastExpressionSyntax))
                    continue;
                var enclosing = model.GetEnclosingSymbol(node.SpanStart);
                var from = enclosing is INamespaceSymbol ns ? NamespacePart(ns, rootNamespace) : enclosing is null ? null : PartOf(enclosing);
                if (from is null)
                    continue;
                var info = model.GetSymbolInfo(node);
                var symbols = info.Symbol is { } s ? [s] : info.CandidateSymbols;
                foreach (var symbol in symbols)
                {
                    foreach (var used in WithSignature(symbol))
                    {
                        if (PartOf(used) is { } to && to != from)
                            uses.Add(new Use(from, to, file, node.GetLocation().GetLineSpan().StartLinePosition.Line + 1, used.ToDisplayString()));
                    }
                }
            }
        }
        var declared = compilation.GetSymbolsWithName(_ => true, SymbolFilter.Type).OfType<INamedTypeSymbol>()
            .Select(PartOf).OfType<string>().ToHashSet();
        return new NamespaceGraph(uses) { Declared = declared };
    }

    /// <summary>
    /// The parts that use one another round a loop: each strongly connected set of two or more, with the edges
    /// inside it.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var next = Edges.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var cycles = new List<IReadOnlyList<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                    low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v])
                return;
            var set = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                set.Add(x);
            } while (x != v);
            if (set.Count > 1)
                cycles.Add(set.Order(StringComparer.Ordinal).ToList());
        }
        foreach (var v in Parts.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(v))
                Visit(v);
        return cycles;
    }

    /// <summary>Each edge with its number of uses and files, as lines "From -> To: uses in files (file, ...)".</summary>
    public string Describe(IEnumerable<(string From, string To)>? edges = null) =>
        string.Join("\n", (edges ?? Edges.Keys).Where(Edges.ContainsKey).OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal)
            .Select(e =>
            {
                var uses = Edges[e];
                var files = uses.Select(u => u.File).Distinct().Order(StringComparer.Ordinal).ToList();
                return $"{e.From} -> {e.To}: {uses.Count} uses in {files.Count} files ({string.Join(", ", files)})";
            }));

    /// <summary>A used symbol and the types its signature names: a field's type, a method's return and parameter types.</summary>
    private static IEnumerable<ISymbol> WithSignature(ISymbol symbol)
    {
        yield return symbol;
        var types = symbol switch
        {
            IFieldSymbol f => [f.Type],
            IPropertySymbol p => [p.Type, .. p.Parameters.Select(x => x.Type)],
            IEventSymbol e => [e.Type],
            IMethodSymbol m => [m.ReturnType, .. m.Parameters.Select(x => x.Type)],
            _ => Array.Empty<ITypeSymbol>(),
        };
        foreach (var type in types)
            foreach (var named in Named(type))
                yield return named;
    }

    private static IEnumerable<INamedTypeSymbol> Named(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol a:
                foreach (var t in Named(a.ElementType))
                    yield return t;
                break;
            case IPointerTypeSymbol p:
                foreach (var t in Named(p.PointedAtType))
                    yield return t;
                break;
            case INamedTypeSymbol n:
                yield return n;
                foreach (var argument in n.TypeArguments)
                    foreach (var t in Named(argument))
                        yield return t;
                break;
        }
    }

    private static string NamespacePart(INamespaceSymbol ns, string rootNamespace)
    {
        var name = ns.IsGlobalNamespace ? "" : ns.ToDisplayString();
        if (name == rootNamespace || name.Length == 0)
            return Root;
        return name.StartsWith(rootNamespace + ".", StringComparison.Ordinal) ? name[(rootNamespace.Length + 1)..].Split('.')[0] : name;
    }

    private static readonly Lazy<PortableExecutableReference[]> References = new(() =>
        ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator)
            .Where(p => p.Length > 0)
            .Select(p => MetadataReference.CreateFromFile(p))
            .ToArray());

    private static CSharpCompilation Compilation(string projectFolder)
    {
        static bool Built(string path) =>
            path.Split(Path.DirectorySeparatorChar).Any(p => p is "obj" or "bin");
        var sources = Directory.GetFiles(projectFolder, "*.cs", SearchOption.AllDirectories).Where(f => !Built(f)).ToList();
        // the usings the SDK adds for the project (ImplicitUsings): the same in every configuration
        var globalUsings = Directory.Exists(Path.Combine(projectFolder, "obj"))
            ? Directory.GetFiles(Path.Combine(projectFolder, "obj"), "*.GlobalUsings.g.cs", SearchOption.AllDirectories).FirstOrDefault()
            : null;
        if (globalUsings is null)
            throw new InvalidOperationException($"{projectFolder} has not been built: its generated global usings are missing");
        sources.Add(globalUsings);
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = sources.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        // everything this test runs with, but the project's own build, which these sources replace
        var assemblyName = Path.GetFileName(Path.TrimEndingDirectorySeparator(projectFolder));
        var references = References.Value.Where(r => Path.GetFileNameWithoutExtension(r.FilePath) != assemblyName);
        var program = trees.Any(t => t.GetRoot().ChildNodes().OfType<GlobalStatementSyntax>().Any());
        Compilation compilation = CSharpCompilation.Create(assemblyName, trees, references,
            new CSharpCompilationOptions(program ? OutputKind.ConsoleApplication : OutputKind.DynamicallyLinkedLibrary,
                nullableContextOptions: NullableContextOptions.Enable));
        // The serializer's contexts are completed by its generator, as in the build.
        if (JsonGenerator.Value is { } generator)
            CSharpGeneratorDriver.Create([generator], parseOptions: options).RunGeneratorsAndUpdateCompilation(compilation, out compilation, out _);
        // A name the compiler cannot bind is a use nobody sees: the check must not pass on a compilation that
        // lacks a reference. Members that a source generator adds are the one gap, and they bind to their type.
        var unbound = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id is not ("CS8795" or "CS0757"))
            .ToList();
        if (unbound.Count > 0)
            throw new InvalidOperationException("the project does not compile for the check:\n" + string.Join("\n", unbound.Take(20)));
        return (CSharpCompilation)compilation;
    }

    // The generator ships with the reference pack of the runtime the tests run on.
    private static readonly Lazy<ISourceGenerator?> JsonGenerator = new(() =>
    {
        var packs = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", "packs", "Microsoft.NETCore.App.Ref"));
        var file = Directory.Exists(packs)
            ? Directory.GetFiles(packs, "System.Text.Json.SourceGeneration.dll", SearchOption.AllDirectories)
                .Where(f => f.Contains($"{Path.DirectorySeparatorChar}cs{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                .OrderByDescending(f => f.Contains($"{Path.DirectorySeparatorChar}{Environment.Version}{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                .FirstOrDefault()
            : null;
        return file is null ? null : new Microsoft.CodeAnalysis.Diagnostics.AnalyzerFileReference(file, new GeneratorAssemblyLoader()).GetGenerators(LanguageNames.CSharp).FirstOrDefault();
    });

    private sealed class GeneratorAssemblyLoader : Microsoft.CodeAnalysis.IAnalyzerAssemblyLoader
    {
        public void AddDependencyLocation(string fullPath) { }

        public System.Reflection.Assembly LoadFromPath(string fullPath) => System.Reflection.Assembly.LoadFrom(fullPath);
    }
}
