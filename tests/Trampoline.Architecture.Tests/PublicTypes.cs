using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Trampoline.Architecture.Tests;

/// <summary>The public top-level types a C# source file declares, read from its syntax alone.</summary>
internal static class PublicTypes
{
    private static readonly CSharpParseOptions Options = new(LanguageVersion.Preview);

    /// <summary>
    /// The names of the public types declared outside any other type, each once: the parts of a partial type and a
    /// generic type beside a non-generic one of the same name are one name.
    /// </summary>
    public static List<string> TopLevelNames(string source)
    {
        var root = CSharpSyntaxTree.ParseText(source, Options).GetCompilationUnitRoot();
        return [.. TopLevel(root.Members)
            .Where(t => t.Modifiers.Any(SyntaxKind.PublicKeyword))
            .Select(Name)
            .Distinct(StringComparer.Ordinal)];
    }

    private static IEnumerable<MemberDeclarationSyntax> TopLevel(SyntaxList<MemberDeclarationSyntax> members) =>
        members.SelectMany(m => m is BaseNamespaceDeclarationSyntax ns
            ? TopLevel(ns.Members)
            : m is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax ? [m] : []);

    private static string Name(MemberDeclarationSyntax type) => type switch
    {
        BaseTypeDeclarationSyntax declared => declared.Identifier.ValueText,
        DelegateDeclarationSyntax callback => callback.Identifier.ValueText,
        _ => throw new ArgumentException("not a type", nameof(type)),
    };
}
