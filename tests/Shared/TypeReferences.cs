using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;

namespace LayerChecks;

/// <summary>One type naming another: in its signatures, attributes or a method body, from a source file.</summary>
internal readonly record struct TypeReference(Type From, Type To, string Via, string? FromFile);

/// <summary>
/// Every reference the types of an assembly make to other types: base types, interfaces, attributes, fields,
/// properties, member signatures and the member, type and token operands of method bodies. Nested and
/// compiler-made types count as their outermost type. With the assembly's portable PDB beside it, each
/// reference also carries the source file it is written in (relative to the project's folder).
/// </summary>
internal static class TypeReferences
{
    public static List<TypeReference> Of(Assembly assembly, Func<Type, bool> wanted, SourceFiles? files = null)
    {
        var list = new List<TypeReference>();
        foreach (var type in assembly.GetTypes())
        {
            var owner = type;
            while (owner.DeclaringType is { } outer) owner = outer;
            string? typeFile = files?.OfType(type);
            void Add(Type? referenced, string via, string? file)
            {
                foreach (var t in Expand(referenced))
                    if (t != owner && wanted(t)) list.Add(new TypeReference(owner, t, via, file ?? typeFile));
            }
            Add(type.BaseType, "base type", null);
            foreach (var i in type.GetInterfaces()) Add(i, "interface", null);
            foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType, "attribute", null);
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all)) Add(f.FieldType, "field " + f.Name, null);
            foreach (var p in type.GetProperties(all)) Add(p.PropertyType, "property " + p.Name, null);
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var via = "member " + m.Name;
                var file = files?.OfMethod(m);
                if (m is MethodInfo mi) Add(mi.ReturnType, via, file);
                foreach (var p in m.GetParameters()) Add(p.ParameterType, via, file);
                foreach (var a in m.GetCustomAttributesData()) Add(a.AttributeType, via, file);
                foreach (var t in BodyReferences(m)) Add(t, via, file);
            }
        }
        return list;
    }

    /// <summary>A type with its element type and generic arguments, recursively.</summary>
    static IEnumerable<Type> Expand(Type? type)
    {
        if (type is null || type.IsGenericParameter) yield break;
        if (type.HasElementType)
        {
            foreach (var t in Expand(type.GetElementType())) yield return t;
            yield break;
        }
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (type.IsGenericType)
            foreach (var arg in type.GetGenericArguments())
                foreach (var t in Expand(arg)) yield return t;
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types named by the member, type and token operands of a method's IL.</summary>
    static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { il = null; }
        if (il is null) yield break;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { member = null; }
                    if (member is Type t) yield return t;
                    else if (member is not null)
                    {
                        yield return member.DeclaringType!;
                        if (member is MethodInfo mi)
                            foreach (var g in mi.IsGenericMethod ? mi.GetGenericArguments() : Type.EmptyTypes) yield return g;
                    }
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }

    /// <summary>A circle in a graph of areas, as the references that make it; null when there is none.</summary>
    public static List<string>? FindCycle(Dictionary<string, SortedDictionary<string, string>> graph)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 visiting, 2 done
        var path = new List<string>();
        List<string>? Visit(string area)
        {
            state[area] = 1;
            path.Add(area);
            if (graph.TryGetValue(area, out var targets))
                foreach (var (next, via) in targets)
                {
                    if (state.GetValueOrDefault(next) == 1)
                    {
                        var start = path.IndexOf(next);
                        return path.Skip(start).Append(next).Zip(path.Skip(start + 1).Append(next), (a, b) => graph[a][b]).ToList();
                    }
                    if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } found) return found;
                }
            path.RemoveAt(path.Count - 1);
            state[area] = 2;
            return null;
        }
        foreach (var area in graph.Keys)
            if (state.GetValueOrDefault(area) == 0 && Visit(area) is { } cycle) return cycle;
        return null;
    }
}

/// <summary>
/// The source files of an assembly's types and methods, read from its portable PDB: paths relative to the
/// project's folder with '/' between parts ("Core/Log.cs"); files the build generates are "(generated)".
/// </summary>
internal sealed class SourceFiles
{
    public const string Generated = "(generated)";

    readonly Dictionary<int, string> methods = new();
    readonly SortedSet<string> all = new(StringComparer.Ordinal);
    readonly Dictionary<int, List<string>> types = new();

    // Lists each type with no method bodies (interfaces, enums, plain data) with its files.
    static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    SourceFiles(Assembly assembly, string projectFolder)
    {
        var pdb = Path.ChangeExtension(assembly.Location, ".pdb");
        using var stream = File.OpenRead(pdb);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        var reader = provider.GetMetadataReader();
        var documents = new Dictionary<DocumentHandle, string>();
        foreach (var handle in reader.Documents) all.Add(Relative(handle));
        string Relative(DocumentHandle handle)
        {
            if (documents.TryGetValue(handle, out var known)) return known;
            var name = reader.GetString(reader.GetDocument(handle).Name).Replace('\\', '/');
            var marker = "/" + projectFolder.Trim('/') + "/";
            int at = name.LastIndexOf(marker, StringComparison.Ordinal);
            var relative = at < 0 ? Generated : name[(at + marker.Length)..];
            if (relative.Split('/').Any(part => part is "obj" or "bin")) relative = Generated;
            return documents[handle] = relative;
        }
        foreach (var handle in reader.MethodDebugInformation)
        {
            var info = reader.GetMethodDebugInformation(handle);
            var document = info.Document;
            if (document.IsNil)
                foreach (var point in info.GetSequencePoints())
                {
                    document = point.Document;
                    break;
                }
            if (document.IsNil) continue;
            var definition = handle.ToDefinitionHandle();
            methods[System.Reflection.Metadata.Ecma335.MetadataTokens.GetToken(definition)] = Relative(document);
        }
        foreach (var handle in reader.CustomDebugInformation)
        {
            var info = reader.GetCustomDebugInformation(handle);
            if (info.Parent.Kind != HandleKind.TypeDefinition || reader.GetGuid(info.Kind) != TypeDefinitionDocuments) continue;
            var blob = reader.GetBlobReader(info.Value);
            var list = new List<string>();
            while (blob.RemainingBytes > 0)
                list.Add(Relative(System.Reflection.Metadata.Ecma335.MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())));
            types[System.Reflection.Metadata.Ecma335.MetadataTokens.GetToken(info.Parent)] = list;
        }
    }

    static readonly Dictionary<Assembly, SourceFiles> cache = new();

    /// <summary>The files of an assembly whose sources sit under a folder of that name (the last such folder in each path).</summary>
    public static SourceFiles For(Assembly assembly, string projectFolder)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(assembly, out var files)) cache[assembly] = files = new SourceFiles(assembly, projectFolder);
            return files;
        }
    }

    /// <summary>Every source file compiled into the assembly.</summary>
    public IReadOnlyCollection<string> All => all;

    public string? OfMethod(MethodBase method) => methods.GetValueOrDefault(method.MetadataToken);

    /// <summary>The file a type is declared in: of several (a partial type), the one named after it; null for a type
    /// with no source (compiler-made).</summary>
    public string? OfType(Type type)
    {
        var owner = type;
        while (owner.DeclaringType is { } outer) owner = outer;
        lock (typeFiles)
        {
            if (!typeFiles.TryGetValue(owner, out var file)) typeFiles[owner] = file = Declaring(owner);
            return file;
        }
    }

    readonly Dictionary<Type, string?> typeFiles = new();

    string? Declaring(Type owner)
    {
        var candidates = new List<string>();
        void Collect(Type t)
        {
            if (types.TryGetValue(t.MetadataToken, out var listed)) candidates.AddRange(listed);
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
                if (OfMethod(m) is { } file) candidates.Add(file);
            foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Collect(nested);
        }
        Collect(owner);
        if (candidates.Count == 0) return null;
        var name = owner.Name.Split('`')[0];
        foreach (var file in candidates)
            if (Path.GetFileNameWithoutExtension(file).Split('.')[0] == name) return file;
        return candidates.FirstOrDefault(f => f != Generated) ?? candidates[0];
    }

    /// <summary>The folder part of a relative file ("" for the project's own folder).</summary>
    public static string Folder(string file)
    {
        int slash = file.LastIndexOf('/');
        return slash < 0 ? "" : file[..slash];
    }
}
