using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Glowline.Generators;

/// <summary>
/// Writes one file per assembly that registers, at module load, what the engine and the game would
/// otherwise find by reflection: which hooks each component type overrides, how a cloned component's
/// references are moved onto the copied tree, and how a data asset's fields are read from its file.
/// Trimmed and ahead-of-time builds then behave exactly like a normal run.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class RegistrationGenerator : IIncrementalGenerator
{
    private const string EngineNs = "Glowline.Engine";
    private const string ComponentName = EngineNs + ".Component";
    private const string AssetName = "Glowline.Game.Framework.TunableAsset";

    private static readonly (string Method, string Flag)[] Hooks =
    {
        ("OnFrame", "Frame"),
        ("OnPhysicsStep", "PhysicsStep"),
        ("OnAfterFrame", "AfterFrame"),
        ("OnTriggerBegin", "Trigger"),
        ("OnTriggerEnd", "Trigger"),
        ("OnAppPaused", "AppPaused"),
    };

    private static readonly DiagnosticDescriptor CannotRemap = new(
        "GLW001", "Field cannot be remapped on clone",
        "{0}.{1}: a field of type {2} cannot be copied for a clone; use a list, an array, a dictionary, a set, a stack or a queue, or a type the code can name",
        "Glowline", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor Hidden = new(
        "GLW002", "Component type cannot be registered",
        "Component {0} is private to its containing type, so its registration cannot name it; make it internal",
        "Glowline", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers | SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) => Emit(spc, compilation));
    }

    private static void Emit(SourceProductionContext spc, Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName(ComponentName);
        if (component == null) return;
        var asset = compilation.GetTypeByMetadataName(AssetName);

        var components = new List<INamedTypeSymbol>();
        var assets = new List<INamedTypeSymbol>();
        foreach (var type in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            if (type.TypeKind != TypeKind.Class || type.IsGenericType && !type.IsAbstract) continue;
            if (DerivesFrom(type, component)) components.Add(type);
            else if (asset != null && DerivesFrom(type, asset) && !type.IsAbstract && !type.IsGenericType) assets.Add(type);
        }
        if (components.Count == 0 && assets.Count == 0) return;

        var body = new StringBuilder();
        var members = new StringBuilder();
        var accessors = new StringBuilder();
        int accessorCount = 0;

        foreach (var type in components)
        {
            if (type.IsGenericType) continue; // an open generic base registers nothing; its closed users do
            if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly))
            {
                spc.ReportDiagnostic(Diagnostic.Create(Hidden, type.Locations.FirstOrDefault(), type.Name));
                continue;
            }
            string name = type.ToDisplayString(Qualified);
            string remap = "null";
            var lines = new StringBuilder();
            // Fields of every ancestor declared in this assembly; ancestors from other assemblies
            // remap themselves through their own registration.
            INamedTypeSymbol? outside = null;
            for (var t = type; t != null && !SymbolEqualityComparer.Default.Equals(t, component); t = t.BaseType)
            {
                if (!SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly)) { outside = t; break; }
                foreach (var member in t.GetMembers())
                {
                    if (member is not IFieldSymbol f || f.IsStatic || f.IsConst || f.IsImplicitlyDeclared && f.AssociatedSymbol == null) continue;
                    var call = RemapCall(f.Type, compilation, component);
                    if (call == null) continue;
                    if (call == "!")
                    {
                        spc.ReportDiagnostic(Diagnostic.Create(CannotRemap, f.Locations.FirstOrDefault(), t.Name, f.Name, f.Type.ToDisplayString()));
                        continue;
                    }
                    string fieldType = f.Type.ToDisplayString(Qualified);
                    // Fields the registration can reach are assigned directly (through the derived type, which
                    // also closes a generic ancestor); the rest through a generated field accessor.
                    bool direct = !f.IsReadOnly && f.AssociatedSymbol == null && compilation.IsSymbolAccessibleWithin(f, compilation.Assembly);
                    if (direct)
                    {
                        lines.Append("            o.").Append(Escape(f.Name)).Append(" = map.").Append(call).Append("(o.").Append(Escape(f.Name)).AppendLine(");");
                    }
                    else
                    {
                        if (!compilation.IsSymbolAccessibleWithin(f.Type, compilation.Assembly) || t.IsGenericType)
                        {
                            spc.ReportDiagnostic(Diagnostic.Create(CannotRemap, f.Locations.FirstOrDefault(), t.Name, f.Name, f.Type.ToDisplayString()));
                            continue;
                        }
                        string acc = "F" + accessorCount++;
                        accessors.Append("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"")
                            .Append(f.Name).AppendLine("\")]");
                        accessors.Append("        private static extern ref ").Append(fieldType).Append(' ').Append(acc).Append('(')
                            .Append(t.ToDisplayString(Qualified)).AppendLine(" o);");
                        lines.Append("            ").Append(acc).Append("(o) = map.").Append(call).Append('(').Append(acc).AppendLine("(o));");
                    }
                }
            }
            string outsideArg = outside != null ? "typeof(" + outside.ToDisplayString(Qualified) + ")" : "null";
            if (lines.Length > 0)
            {
                string method = "Remap" + members.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
                remap = method;
                members.Append("        private static void ").Append(method).AppendLine("(global::Glowline.Engine.Component c, global::Glowline.Engine.CloneMap map)");
                members.AppendLine("        {");
                members.Append("            var o = (").Append(name).AppendLine(")c;");
                members.Append(lines);
                members.AppendLine("        }");
            }
            body.Append("            global::Glowline.Engine.ComponentTypes.Register(typeof(").Append(name).Append("), ")
                .Append(HookFlags(type, component)).Append(", ").Append(remap).Append(", ").Append(outsideArg).AppendLine(");");
        }

        foreach (var type in assets)
        {
            if (!type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public)) continue;
            if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly)) continue;
            string name = type.ToDisplayString(Qualified);
            body.Append("            global::Glowline.Game.Framework.AssetTypes.Register(\"").Append(type.Name).Append("\", static () => new ")
                .Append(name).AppendLine("(), new global::Glowline.Game.Framework.DataField[]");
            body.AppendLine("            {");
            foreach (var f in PublicFields(type))
            {
                string fieldType = f.Type.ToDisplayString(Qualified);
                body.Append("                global::Glowline.Game.Framework.DataField.Of<").Append(name).Append(", ").Append(fieldType).Append(">(\"")
                    .Append(f.Name).Append("\", static a => a.").Append(Escape(f.Name)).Append(", static (a, v) => a.").Append(Escape(f.Name)).Append(" = v");
                AppendShape(body, f.Type);
                body.AppendLine("),");
            }
            body.AppendLine("            });");
        }

        var src = new StringBuilder();
        src.AppendLine("// <auto-generated/> Written by Glowline.Generators at build time.");
        src.AppendLine("namespace Glowline.Generated");
        src.AppendLine("{");
        src.AppendLine("    internal static class Registrations");
        src.AppendLine("    {");
        src.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        src.AppendLine("        internal static void Register()");
        src.AppendLine("        {");
        src.Append(body);
        src.AppendLine("        }");
        src.Append(members);
        src.Append(accessors);
        src.AppendLine("    }");
        src.AppendLine("}");
        spc.AddSource("Registrations.g.cs", src.ToString());
    }

    /// <summary>The CloneMap method that copies or redirects a field of this type, null when the field is
    /// shared as it is, "!" when the field would need a copy the map cannot make.</summary>
    private static string? RemapCall(ITypeSymbol type, Compilation compilation, INamedTypeSymbol component)
    {
        if (type.IsValueType || type.SpecialType == SpecialType.System_String) return null;
        if (type.TypeKind == TypeKind.Delegate) return "Handler";
        if (type is IArrayTypeSymbol array) return array.Rank == 1 ? "CopyArray" : "!";
        if (type.TypeKind == TypeKind.TypeParameter) return "Any";
        if (type is INamedTypeSymbol named)
        {
            string ns = named.ContainingNamespace?.ToDisplayString() ?? "";
            if (ns == "System.Collections.Generic" && named.TypeKind == TypeKind.Class)
            {
                switch (named.Name)
                {
                    case "List": return "CopyList";
                    case "Stack": return "CopyStack";
                    case "Queue": return "CopyQueue";
                    case "HashSet": return "CopySet";
                    case "Dictionary": return "CopyDictionary";
                    default: return "!";
                }
            }
            // A collection behind an interface cannot be copied without knowing what it is.
            if (named.TypeKind == TypeKind.Interface && named.AllInterfaces.Concat(new[] { named }).Any(i => i.Name == "IEnumerable" && i.ContainingNamespace?.ToDisplayString() is "System.Collections" or "System.Collections.Generic")) return "!";
            if (named.TypeKind == TypeKind.Interface || named.SpecialType == SpecialType.System_Object) return "Any";
            if (DerivesFrom(named, component) || SymbolEqualityComparer.Default.Equals(named, component)
                || named.Name is "SceneObject" or "Transform" && named.ContainingNamespace?.ToDisplayString() == EngineNs) return "Scene";
        }
        return null;
    }

    private static string HookFlags(INamedTypeSymbol type, INamedTypeSymbol component)
    {
        var flags = new List<string>();
        foreach (var (method, flag) in Hooks)
        {
            if (flags.Contains(flag)) continue;
            for (var t = type; t != null && !SymbolEqualityComparer.Default.Equals(t, component); t = t.BaseType)
                if (t.GetMembers(method).OfType<IMethodSymbol>().Any(m => m.IsOverride)) { flags.Add(flag); break; }
        }
        if (flags.Count == 0) return "global::Glowline.Engine.HookMask.None";
        return string.Join(" | ", flags.Select(f => "global::Glowline.Engine.HookMask." + f));
    }

    private static void AppendShape(StringBuilder body, ITypeSymbol type)
    {
        ITypeSymbol? element = type is IArrayTypeSymbol a ? a.ElementType
            : type is INamedTypeSymbol { Name: "List", IsGenericType: true } l && l.ContainingNamespace?.ToDisplayString() == "System.Collections.Generic" ? l.TypeArguments[0] : null;
        if (type is IArrayTypeSymbol)
            body.Append(", newArray: static n => new ").Append(element!.ToDisplayString(Qualified)).Append("[n]");
        else if (element != null)
            body.Append(", newList: static () => new ").Append(type.ToDisplayString(Qualified)).Append("()");
        if (element != null) body.Append(", element: typeof(").Append(element.ToDisplayString(Qualified)).Append(')');
        var e = element ?? type;
        if (e.TypeKind == TypeKind.Enum)
        {
            var names = e.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst).ToList();
            body.Append(", enumNames: new[] { ").Append(string.Join(", ", names.Select(f => "\"" + f.Name + "\""))).Append(" }");
            body.Append(", enumValues: new[] { ").Append(string.Join(", ", names.Select(f => System.Convert.ToInt32(f.ConstantValue, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture)))).Append(" }");
        }
    }

    private static IEnumerable<IFieldSymbol> PublicFields(INamedTypeSymbol type)
    {
        // Base fields first, as reflection lists them last: the order only matters for messages.
        var chain = new List<INamedTypeSymbol>();
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType) chain.Add(t);
        foreach (var t in chain)
            foreach (var m in t.GetMembers())
                if (m is IFieldSymbol { IsStatic: false, IsConst: false, DeclaredAccessibility: Accessibility.Public, IsImplicitlyDeclared: false } f)
                    yield return f;
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, baseType)) return true;
        return false;
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol inner)
                foreach (var t in AllTypes(inner)) yield return t;
            else if (member is INamedTypeSymbol type)
                foreach (var t in WithNested(type)) yield return t;
        }
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in WithNested(nested)) yield return t;
    }

    private static string Escape(string name) => SyntaxFacts.IsKeyword(name) ? "@" + name : name;
}

internal static class SyntaxFacts
{
    public static bool IsKeyword(string name) =>
        Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None;
}
