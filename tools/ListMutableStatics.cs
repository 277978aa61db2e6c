/*
 * Walks a folder tree, parses each C# file with Roslyn into a syntax tree, and reports static
 * members whose value can be replaced. Nothing is compiled or bound, so the checks see only
 * modifiers, accessors and type names as written. The main loop passes each member declaration to
 * Describe, and to DescribeCollection when that returns null and the option is on; a non-null text
 * becomes an entry with the line from LineOf. Output waits until the walk ends, so that entries
 * can be sorted, and the exit code comes from the first list alone.
 */
#:package Microsoft.CodeAnalysis.CSharp@4.14.0
#:property ManagePackageVersionsCentrally=false
#:property PublishAot=false

// Lists the mutable static members of the C# files under the given folder: static fields that are not
// const or readonly, static auto-properties with a setter, and static events. One "file:line  member"
// line each, sorted, then "mutable statics: N". Exit code 2 with --fail-if-any when N > 0.
// With --readonly-collections it also lists, apart and not counted, static readonly fields holding a
// collection that can still change (a list, set, dictionary, queue or stack).
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

bool failIfAny = args.Contains("--fail-if-any");
bool readonlyCollections = args.Contains("--readonly-collections");
// Anything that starts with "--" is left out here, so options may stand before or after the
// folder, and an unknown option is ignored.
var roots = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
if (roots.Length != 1 || !Directory.Exists(roots[0]))
{
    Console.Error.WriteLine("usage: ListMutableStatics.cs FOLDER [--fail-if-any]");
    return 1;
}
string root = Path.GetFullPath(roots[0]);
string shownFrom = Directory.GetCurrentDirectory();
var found = new List<(string File, int Line, string What)>();
var collections = new List<(string File, int Line, string What)>();
foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
{
    string rel = Path.GetRelativePath(root, file);
    // The test uses the path below the root, so a root that itself lies under a bin or obj folder
    // is still scanned. Build output would otherwise add generated code to the count.
    if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
    {
        continue;
    }
    var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(file), path: file);
    foreach (var member in tree.GetRoot().DescendantNodes().OfType<MemberDeclarationSyntax>())
    {
        if (Describe(member) is { } what)
        {
            // Shown paths are relative to the current directory, not to the scanned root, so they
            // resolve from where the tool was started.
            found.Add((Path.GetRelativePath(shownFrom, file), LineOf(member), what));
        }
        else if (readonlyCollections && DescribeCollection(member) is { } held)
        {
            collections.Add((Path.GetRelativePath(shownFrom, file), LineOf(member), held));
        }
    }
}
// File system enumeration promises no order; ordinal sorting keeps the output the same across
// cultures.
foreach (var (file, line, what) in found.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Line))
{
    Console.WriteLine($"{file}:{line}  {what}");
}
if (readonlyCollections)
{
    foreach (var (file, line, what) in collections.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Line))
    {
        Console.WriteLine($"{file}:{line}  {what}");
    }
    Console.WriteLine($"static readonly collections (not counted): {collections.Count}");
}
// The count is of declarations, not names: "static int a, b;" in class C gives one entry, "field
// C.a, b".
Console.WriteLine($"mutable statics: {found.Count}");
return failIfAny && found.Count > 0 ? 2 : 0;

static string? Describe(MemberDeclarationSyntax member)
{
    if (!Has(member.Modifiers, SyntaxKind.StaticKeyword))
    {
        return null;
    }
    // Only the innermost enclosing type is named, without outer types or namespace.
    string owner = member.Parent is BaseTypeDeclarationSyntax type ? type.Identifier.Text + "." : "";
    switch (member)
    {
        case FieldDeclarationSyntax field when !Has(field.Modifiers, SyntaxKind.ConstKeyword)
                                               && !Has(field.Modifiers, SyntaxKind.ReadOnlyKeyword):
            return "field " + owner + string.Join(", ", field.Declaration.Variables.Select(v => v.Identifier.Text));
        case EventFieldDeclarationSyntax ev:
            return "event " + owner + string.Join(", ", ev.Declaration.Variables.Select(v => v.Identifier.Text));
        case EventDeclarationSyntax ev:
            return "event " + owner + ev.Identifier.Text;
        // An accessor with a body rules the property out, as does having only a getter.
        case PropertyDeclarationSyntax prop when prop.AccessorList is { } accessors
                                                 && accessors.Accessors.All(a => a.Body is null && a.ExpressionBody is null)
                                                 && accessors.Accessors.Any(a => a.IsKind(SyntaxKind.SetAccessorDeclaration)
                                                                                 || a.IsKind(SyntaxKind.InitAccessorDeclaration)):
            return "property " + owner + prop.Identifier.Text;
        default:
            return null;
    }
}

static string? DescribeCollection(MemberDeclarationSyntax member)
{
    if (member is not FieldDeclarationSyntax field || !Has(field.Modifiers, SyntaxKind.StaticKeyword)
        || !Has(field.Modifiers, SyntaxKind.ReadOnlyKeyword))
    {
        return null;
    }
    string type = field.Declaration.Type.ToString();
    string[] changing = ["List<", "HashSet<", "Dictionary<", "Queue<", "Stack<", "SortedSet<", "LinkedList<"];
    // The type is matched as text: "List<int>" matches at the start and
    // "System.Collections.Generic.List<int>" through ".List<", while "IReadOnlyList<int>" matches
    // neither way.
    if (!changing.Any(c => type.StartsWith(c, StringComparison.Ordinal) || type.Contains("." + c, StringComparison.Ordinal)))
    {
        return null;
    }
    string owner = member.Parent is BaseTypeDeclarationSyntax t ? t.Identifier.Text + "." : "";
    return "readonly collection " + owner + string.Join(", ", field.Declaration.Variables.Select(v => v.Identifier.Text));
}

// The line of the member's name (not of an attribute above it).
static int LineOf(MemberDeclarationSyntax member)
{
    // BaseFieldDeclarationSyntax covers both fields and field-like events; with several variables
    // the first one gives the line.
    SyntaxToken name = member switch
    {
        BaseFieldDeclarationSyntax f => f.Declaration.Variables[0].Identifier,
        PropertyDeclarationSyntax p => p.Identifier,
        EventDeclarationSyntax e => e.Identifier,
        _ => member.GetFirstToken(),
    };
    return name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
}

static bool Has(SyntaxTokenList modifiers, SyntaxKind kind) => modifiers.Any(m => m.IsKind(kind));
