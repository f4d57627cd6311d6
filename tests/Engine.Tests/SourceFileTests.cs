using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The engine's source files stay small enough to read at once: at most 400 lines each, and at
/// most one public type in a file (a partial type may span several files). Lines are counted in
/// the checkout; which file holds which type comes from the compiled assembly's debug symbols.
/// </summary>
public sealed class SourceFileTests
{
    const int MaxLines = 400;

    [Fact]
    public void Every_engine_file_has_at_most_400_lines()
    {
        var root = Path.Combine(RepoRoot(), "src", "Engine");
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        Assert.True(files.Count > 50, $"found only {files.Count} source files under {root}");
        var tooLong = files
            .Select(f => (file: Path.GetRelativePath(root, f), lines: File.ReadAllLines(f).Length))
            .Where(x => x.lines > MaxLines)
            .OrderBy(x => x.file, StringComparer.Ordinal)
            .Select(x => $"{x.file}: {x.lines} lines")
            .ToList();
        Assert.True(tooLong.Count == 0, $"engine files over {MaxLines} lines (split them by what they do):\n" + string.Join("\n", tooLong));
    }

    [Fact]
    public void Every_engine_file_holds_at_most_one_public_type()
    {
        var crowded = Crowded(typeof(GameObject).Assembly, "/src/Engine/", out int files);
        Assert.True(files > 50, $"the debug symbols name only {files} engine files with public types");
        Assert.True(crowded.Count == 0, "engine files with more than one public type:\n" + string.Join("\n", crowded));
    }

    [Fact]
    public void The_check_finds_a_file_with_two_public_types_one_of_them_without_a_body()
    {
        var crowded = Crowded(typeof(SourceFileTests).Assembly, "/tests/Engine.Tests/SourceFixtures/", out _);
        Assert.Equal(["TwoTypes.cs: Zorbel.Engine.Tests.SourceFixtures.FixtureKind, Zorbel.Engine.Tests.SourceFixtures.FixtureOne"], crowded);
    }

    /// <summary>Files under <paramref name="under"/> that hold more than one public top-level type, each with its types.</summary>
    static List<string> Crowded(Assembly assembly, string under, out int files)
    {
        var byFile = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (type, documents) in DocumentsOf(assembly, under))
        {
            if (!type.IsPublic) continue;
            foreach (var f in documents)
            {
                if (!byFile.TryGetValue(f, out var set)) byFile[f] = set = new(StringComparer.Ordinal);
                set.Add(type.FullName!);
            }
        }
        files = byFile.Count;
        return byFile.Where(kv => kv.Value.Count > 1).Select(kv => $"{kv.Key}: {string.Join(", ", kv.Value)}").ToList();
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zorbel.sln"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository (Zorbel.sln) above " + AppContext.BaseDirectory);
    }

    static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>The source files (relative to <paramref name="under"/>) of every top-level type,
    /// from the documents of its methods or, for types without bodies, the compiler's type
    /// documents.</summary>
    static Dictionary<Type, HashSet<string>> DocumentsOf(Assembly assembly, string under)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        using var pdbFile = File.OpenRead(Path.ChangeExtension(assembly.Location, ".pdb"));
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(pdbFile);
        var pdb = pdbProvider.GetMetadataReader();
        var typeDocuments = new Guid("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

        var byType = new Dictionary<Type, HashSet<string>>();
        void Add(TypeDefinitionHandle th, DocumentHandle dh)
        {
            if (dh.IsNil) return;
            var path = pdb.GetString(pdb.GetDocument(dh).Name).Replace('\\', '/');
            int at = path.LastIndexOf(under, StringComparison.Ordinal);
            if (at < 0) return;
            var type = Outermost(assembly.ManifestModule.ResolveType(MetadataTokens.GetToken(th)));
            if (type.Name.StartsWith('<')) return; // made by the compiler
            if (!byType.TryGetValue(type, out var set)) byType[type] = set = new(StringComparer.Ordinal);
            set.Add(path[(at + under.Length)..]);
        }
        foreach (var mh in md.MethodDefinitions)
        {
            var info = pdb.GetMethodDebugInformation(mh);
            var th = md.GetMethodDefinition(mh).GetDeclaringType();
            if (!info.Document.IsNil) Add(th, info.Document);
            else foreach (var sp in info.GetSequencePoints()) Add(th, sp.Document);
        }
        foreach (var ch in pdb.CustomDebugInformation)
        {
            var cdi = pdb.GetCustomDebugInformation(ch);
            if (cdi.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(cdi.Kind) != typeDocuments) continue;
            var blob = pdb.GetBlobReader(cdi.Value);
            while (blob.RemainingBytes > 0)
                Add((TypeDefinitionHandle)cdi.Parent, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
        }
        return byType;
    }
}
