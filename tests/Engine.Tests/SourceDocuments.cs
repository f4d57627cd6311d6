using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Zorbel.Engine.Tests;

/// <summary>Which source files each type of a compiled assembly comes from, read from its debug symbols.</summary>
static class SourceDocuments
{
    public static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>The source files (relative to <paramref name="under"/>) of every top-level type (those the
    /// compiler made included),
    /// from the documents of its methods or, for types without bodies, the compiler's type
    /// documents.</summary>
    public static Dictionary<Type, HashSet<string>> Of(Assembly assembly, string under)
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
