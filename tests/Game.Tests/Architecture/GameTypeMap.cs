using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Game.Tests;

/// <summary>
/// Which folder of src/game declares each type of the game assembly, and what each type uses. Uses are read
/// twice: from the compiled assembly (base types, interfaces, fields, signatures, locals and everything a method
/// body touches, lambdas included) and from the source's identifiers (constants and <c>nameof</c> compile away).
/// </summary>
internal sealed class GameTypeMap
{
    public sealed record SourceFile(string path, string folder, HashSet<string> names);

    /// <summary>Folder of each top-level type, by its full metadata name (<c>Game.Foo</c>, <c>Game.Bar`1</c>).</summary>
    public readonly Dictionary<string, string> folderOf = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> fileOf = new(StringComparer.Ordinal);
    public readonly List<SourceFile> files = new();
    /// <summary>How many type declarations, nested ones included, carry each simple name.</summary>
    public readonly Dictionary<string, int> declarations = new(StringComparer.Ordinal);
    public readonly ModuleDefinition module;

    private GameTypeMap(string sourceRoot, ModuleDefinition module)
    {
        this.module = module;
        foreach (string path in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(sourceRoot, path).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal))
                continue;
            SyntaxNode root = CSharpSyntaxTree.ParseText(File.ReadAllText(path)).GetRoot();
            string folder = FolderOf(rel);
            foreach (SyntaxToken id in root.DescendantNodes().Select(n => n switch
                     {
                         BaseTypeDeclarationSyntax t => t.Identifier,
                         DelegateDeclarationSyntax d => d.Identifier,
                         _ => default,
                     }).Where(id => id.Value is not null))
                declarations[id.ValueText] = declarations.GetValueOrDefault(id.ValueText) + 1;
            foreach (BaseTypeDeclarationSyntax t in root.DescendantNodes().OfType<BaseTypeDeclarationSyntax>().Where(t => t.Parent is BaseNamespaceDeclarationSyntax or CompilationUnitSyntax))
            {
                string ns = t.Parent is BaseNamespaceDeclarationSyntax n ? n.Name + "." : "";
                int arity = t is TypeDeclarationSyntax { TypeParameterList: { } tp } ? tp.Parameters.Count : 0;
                string name = ns + t.Identifier.Text + (arity > 0 ? "`" + arity : "");
                folderOf[name] = folder;
                fileOf[name] = rel;
            }
            foreach (DelegateDeclarationSyntax d in root.DescendantNodes().OfType<DelegateDeclarationSyntax>().Where(d => d.Parent is BaseNamespaceDeclarationSyntax))
            {
                string name = ((BaseNamespaceDeclarationSyntax)d.Parent!).Name + "." + d.Identifier.Text;
                folderOf[name] = folder;
                fileOf[name] = rel;
            }
            files.Add(new SourceFile(rel, folder, Names(root)));
        }
    }

    /// <summary>
    /// The names a file uses that can mean a type: a name standing alone (<c>Foo</c>, <c>Foo.Bar</c>'s <c>Foo</c>)
    /// as it is, a name after a dot with the names before it (<c>Korvel.SceneManager</c>), so that a member
    /// spelled like a type (<c>QuestType.Home</c>) is not taken for it.
    /// </summary>
    static HashSet<string> Names(SyntaxNode root)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (SimpleNameSyntax n in root.DescendantNodes().OfType<SimpleNameSyntax>())
        {
            bool right = n.Parent is MemberAccessExpressionSyntax m && m.Name == n || n.Parent is QualifiedNameSyntax q && q.Right == n;
            names.Add(right ? n.Parent!.ToString().Replace(" ", "", StringComparison.Ordinal) : n.Identifier.ValueText);
        }
        return names;
    }

    public static GameTypeMap Load() =>
        new(SourceRoot(), ModuleDefinition.ReadModule(typeof(GameManager).Assembly.Location));

    /// <summary>The folder a file belongs to: its first folder, or the first two under screens/.</summary>
    public static string FolderOf(string relativePath)
    {
        string[] parts = relativePath.Split('/');
        if (parts.Length == 1) return ".";
        return parts[0] == "screens" && parts.Length > 2 ? "screens/" + parts[1] : parts[0];
    }

    public static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "game");
            if (File.Exists(Path.Combine(candidate, "Game.csproj")))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/game was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The types the compiler and the source generators wrote.</summary>
    public static bool IsGenerated(TypeDefinition t) =>
        t.Name.StartsWith('<')
        || t.CustomAttributes.Any(a => a.AttributeType.Name is "CompilerGeneratedAttribute" or "GeneratedCodeAttribute" or "EmbeddedAttribute");

    public IEnumerable<TypeDefinition> topLevelTypes => module.Types.Where(t => !IsGenerated(t));

    /// <summary>Every top-level type of this assembly that <paramref name="type"/> (with its nested types) uses.</summary>
    public HashSet<TypeDefinition> Uses(TypeDefinition type)
    {
        var found = new HashSet<TypeDefinition>();
        Collect(type, found);
        found.Remove(type);
        return found;
    }

    private void Collect(TypeDefinition t, HashSet<TypeDefinition> found)
    {
        Add(t.BaseType, found);
        foreach (var i in t.Interfaces) Add(i.InterfaceType, found);
        foreach (var a in t.CustomAttributes) Add(a.AttributeType, found);
        foreach (var f in t.Fields) Add(f.FieldType, found);
        foreach (var p in t.Properties) Add(p.PropertyType, found);
        foreach (var e in t.Events) Add(e.EventType, found);
        foreach (var m in t.Methods)
        {
            Add(m.ReturnType, found);
            foreach (var p in m.Parameters) Add(p.ParameterType, found);
            foreach (var g in m.GenericParameters)
                foreach (var c in g.Constraints) Add(c.ConstraintType, found);
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Add(v.VariableType, found);
            foreach (Instruction ins in m.Body.Instructions)
            {
                switch (ins.Operand)
                {
                    case TypeReference r:
                        Add(r, found);
                        break;
                    case MethodReference r:
                        Add(r.DeclaringType, found);
                        Add(r.ReturnType, found);
                        if (r is GenericInstanceMethod gm)
                            foreach (var a in gm.GenericArguments) Add(a, found);
                        break;
                    case FieldReference r:
                        Add(r.DeclaringType, found);
                        Add(r.FieldType, found);
                        break;
                }
            }
        }
        foreach (var nested in t.NestedTypes) Collect(nested, found);
    }

    private void Add(TypeReference? r, HashSet<TypeDefinition> found)
    {
        switch (r)
        {
            case null or GenericParameter:
                return;
            case GenericInstanceType g:
                Add(g.ElementType, found);
                foreach (var a in g.GenericArguments) Add(a, found);
                return;
            case TypeSpecification s:
                Add(s.ElementType, found);
                return;
        }
        // References into this assembly come back as its own definitions; anything else is another assembly.
        if (r is not TypeDefinition d || d.Module != module) return;
        while (d.DeclaringType is not null) d = d.DeclaringType;
        found.Add(d);
    }
}
