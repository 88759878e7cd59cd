/*
 * Reads a compiled assembly's metadata and IL and turns it into a distinct list of edges from a
 * using type to a used type. For each type definition, Of collects handles and decoded signatures
 * into one set, then writes that set out as TypeEdge values. Names does the resolving: it maps a
 * handle to type names and is also the provider that the metadata reader calls back while decoding
 * signatures, so the two recurse into each other for nested generics. Both ends of an edge are
 * reduced to the outermost type, which is why nested types merge into the type that contains them.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace EndToEnd.Tests.Layers;

/// <summary>One use of a type by compiled code: the namespace and top-level type it is used in, and the type used.</summary>
/// <param name="FromNamespace">the namespace of the using type (a nested or compiler-made type counts as its outermost type)</param>
/// <param name="FromType">the outermost using type's name, without its namespace</param>
/// <param name="To">the used type: its namespace and its outermost type's name</param>
/// <param name="ToNamespace">the used type's namespace</param>
public readonly record struct TypeEdge(string FromNamespace, string FromType, string ToNamespace, string To)
{
    /// <summary>
    /// A type in the global namespace prints without a leading dot: "Program -&gt; System.Console"
    /// beside "App.Main.Program -&gt; System.Console".
    /// </summary>
    public override string ToString() => $"{(FromNamespace.Length == 0 ? "" : FromNamespace + ".")}{FromType} -> {To}";
}

/// <summary>
/// Every type an assembly's code uses, read from its metadata: base types and interfaces, field, method,
/// property and event signatures, locals, generic constraints and arguments, attributes, and every type,
/// member and method token in the method bodies (a <c>typeof</c>, a call, a cast). Names in comments or
/// strings are no use of a type, and no spelling (an alias, a full name, a <c>using static</c>) hides one.
/// </summary>
public static class TypeEdges
{
    public static List<TypeEdge> Of(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        return Of(stream);
    }

    public static List<TypeEdge> Of(Stream assembly)
    {
        // The reader takes ownership of the stream, so the caller's stream is closed when this
        // method returns. Names and the metadata reader are valid only while it is open, which is
        // why the result is copied into a list of plain strings.
        using var pe = new PEReader(assembly);
        var md = pe.GetMetadataReader();
        var names = new Names(md);
        // Nested types have definitions of their own but share an outermost name, so the same edge
        // can turn up several times; the set keeps one. The order of the returned list carries no
        // meaning.
        var edges = new HashSet<TypeEdge>();
        foreach (var th in md.TypeDefinitions)
        {
            var td = md.GetTypeDefinition(th);
            var (fromNs, fromType) = names.Outermost(th);
            var used = new HashSet<(string Ns, string Name)>();
            void Add(IEnumerable<(string, string)> types) { foreach (var t in types) used.Add(t); }
            // Nil handles are dropped here, since an interface, for example, has no base type.
            void AddHandle(EntityHandle h) { if (!h.IsNil) Add(names.Of(h)); }

            AddHandle(td.BaseType);
            foreach (var ih in td.GetInterfaceImplementations()) AddHandle(md.GetInterfaceImplementation(ih).Interface);
            Constraints(md, td.GetGenericParameters(), AddHandle);
            Attributes(md, td.GetCustomAttributes(), AddHandle);
            foreach (var fh in td.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                Add(f.DecodeSignature(names, null));
                Attributes(md, f.GetCustomAttributes(), AddHandle);
            }
            foreach (var ph in td.GetProperties())
            {
                var p = md.GetPropertyDefinition(ph);
                // A property's signature holds its type as the return type and, for an indexer,
                // the index types as parameters.
                var sig = p.DecodeSignature(names, null);
                Add(sig.ReturnType);
                foreach (var t in sig.ParameterTypes) Add(t);
            }
            foreach (var eh in td.GetEvents()) AddHandle(md.GetEventDefinition(eh).Type);
            foreach (var mh in td.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                var sig = m.DecodeSignature(names, null);
                Add(sig.ReturnType);
                foreach (var t in sig.ParameterTypes) Add(t);
                Constraints(md, m.GetGenericParameters(), AddHandle);
                Attributes(md, m.GetCustomAttributes(), AddHandle);
                // An address of zero means there is no IL body, as with abstract and interface
                // methods. The signature, constraints and attributes above are already counted by
                // then, so only the body is skipped.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                // A body without locals has a nil signature handle, which must not be looked up.
                if (!body.LocalSignature.IsNil)
                    foreach (var t in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(names, null)) Add(t);
                foreach (var (op, token) in IlCode.Read(body.GetILBytes() ?? []))
                {
                    // An instruction's operand may be a plain number or a branch offset; reading
                    // that as a token would produce false handles.
                    if (!IlCode.TakesToken(op)) continue;
                    var h = MetadataTokens.EntityHandle(token);
                    // Only kinds that can lead to a type go on. A standalone signature appears
                    // here as the operand of an indirect call through a function pointer.
                    if (h.Kind is HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification
                        or HandleKind.MemberReference or HandleKind.MethodDefinition or HandleKind.MethodSpecification
                        or HandleKind.FieldDefinition or HandleKind.StandaloneSignature)
                        AddHandle(h);
                }
            }
            // Used types without a namespace keep their bare name, so To never starts with a dot.
            // A type that uses itself or its own nested types gives an edge to itself.
            foreach (var (ns, name) in used)
                edges.Add(new TypeEdge(fromNs, fromType, ns, ns.Length == 0 ? name : ns + "." + name));
        }
        return edges.ToList();
    }

    private static void Constraints(MetadataReader md, GenericParameterHandleCollection ps, Action<EntityHandle> add)
    {
        foreach (var gh in ps)
            foreach (var ch in md.GetGenericParameter(gh).GetConstraints())
                add(md.GetGenericParameterConstraint(ch).Type);
    }

    private static void Attributes(MetadataReader md, CustomAttributeHandleCollection attrs, Action<EntityHandle> add)
    {
        // An attribute is recorded by its constructor: a method definition if the attribute is
        // declared in this assembly, a member reference if not. Names.Of turns either into the
        // attribute type plus the constructor's parameter types.
        foreach (var ah in attrs) add(md.GetCustomAttribute(ah).Constructor);
    }

    /// <summary>Names of the types a handle or signature uses, each as (namespace, outermost type name).</summary>
    private sealed class Names(MetadataReader md) : ISignatureTypeProvider<ImmutableArray<(string, string)>, object?>
    {
        /// <summary>
        /// An initialized empty array, not the default value, because enumerating a default
        /// ImmutableArray throws.
        /// </summary>
        private static readonly ImmutableArray<(string, string)> None = [];

        public (string Ns, string Name) Outermost(TypeDefinitionHandle h)
        {
            // A nested type's own row carries no namespace, so the climb to the outermost type is
            // needed for the namespace as well as the name: N.Outer.Inner gives ("N", "Outer").
            var td = md.GetTypeDefinition(h);
            while (td.GetDeclaringType() is { IsNil: false } outer) td = md.GetTypeDefinition(outer);
            return (md.GetString(td.Namespace), md.GetString(td.Name));
        }

        private (string, string) Outermost(TypeReferenceHandle h)
        {
            // A reference to a nested type has the enclosing type's reference as its scope. The
            // loop ends at the first scope of another kind, such as an assembly reference.
            var tr = md.GetTypeReference(h);
            while (tr.ResolutionScope.Kind == HandleKind.TypeReference) tr = md.GetTypeReference((TypeReferenceHandle)tr.ResolutionScope);
            return (md.GetString(tr.Namespace), md.GetString(tr.Name));
        }

        /// <summary>
        /// May return the same pair more than once; the caller's set removes duplicates. Generic
        /// names keep their metadata form, so List of Foo gives "List`1" and "Foo".
        /// </summary>
        public ImmutableArray<(string, string)> Of(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: return [Outermost((TypeDefinitionHandle)h)];
                case HandleKind.TypeReference: return [Outermost((TypeReferenceHandle)h)];
                case HandleKind.TypeSpecification:
                    return md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                case HandleKind.FieldDefinition:
                {
                    var f = md.GetFieldDefinition((FieldDefinitionHandle)h);
                    // Using a field counts both its type and the type that declares it.
                    return [.. f.DecodeSignature(this, null), Outermost(f.GetDeclaringType())];
                }
                case HandleKind.MethodDefinition:
                {
                    var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                    var sig = m.DecodeSignature(this, null);
                    return [.. sig.ReturnType, .. sig.ParameterTypes.SelectMany(p => p), Outermost(m.GetDeclaringType())];
                }
                case HandleKind.MemberReference:
                {
                    var r = md.GetMemberReference((MemberReferenceHandle)h);
                    // A member reference can hang on a method definition (a variable-argument
                    // call) or on a module, and neither names a type. For a member of a generic
                    // instantiation the parent is a type specification, so its type arguments are
                    // counted too.
                    var parent = r.Parent.Kind is HandleKind.MethodDefinition or HandleKind.ModuleReference ? None : Of(r.Parent);
                    // Fields and methods share this table but have different signature formats, so
                    // the kind must be checked before choosing the decoder.
                    if (r.GetKind() == MemberReferenceKind.Field) return [.. parent, .. r.DecodeFieldSignature(this, null)];
                    var sig = r.DecodeMethodSignature(this, null);
                    return [.. parent, .. sig.ReturnType, .. sig.ParameterTypes.SelectMany(p => p)];
                }
                case HandleKind.MethodSpecification:
                {
                    var s = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // A generic call such as Create<Foo>() yields everything the underlying method
                    // yields, plus Foo from the instantiation.
                    return [.. Of(s.Method), .. s.DecodeSignature(this, null).SelectMany(a => a)];
                }
                case HandleKind.StandaloneSignature:
                {
                    var s = md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                    if (s.GetKind() == StandaloneSignatureKind.LocalVariables) return [.. s.DecodeLocalSignature(this, null).SelectMany(a => a)];
                    var sig = s.DecodeMethodSignature(this, null);
                    return [.. sig.ReturnType, .. sig.ParameterTypes.SelectMany(p => p)];
                }
                default: return None;
            }
        }

        public ImmutableArray<(string, string)> GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle h, byte kind) => [Outermost(h)];
        public ImmutableArray<(string, string)> GetTypeFromReference(MetadataReader r, TypeReferenceHandle h, byte kind) => [Outermost(h)];
        public ImmutableArray<(string, string)> GetTypeFromSpecification(MetadataReader r, object? c, TypeSpecificationHandle h, byte kind) => Of(h);
        /// <summary>
        /// Built-in types are encoded as codes in signatures and add nothing: a string parameter
        /// makes no edge, while a call to string.Join does, through its member reference's parent.
        /// </summary>
        public ImmutableArray<(string, string)> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        /// <summary>
        /// Arrays, references, pointers and pinned locals are wrappers, so they pass their
        /// element's types through unchanged.
        /// </summary>
        public ImmutableArray<(string, string)> GetSZArrayType(ImmutableArray<(string, string)> e) => e;
        public ImmutableArray<(string, string)> GetArrayType(ImmutableArray<(string, string)> e, ArrayShape shape) => e;
        public ImmutableArray<(string, string)> GetByReferenceType(ImmutableArray<(string, string)> e) => e;
        public ImmutableArray<(string, string)> GetPointerType(ImmutableArray<(string, string)> e) => e;
        public ImmutableArray<(string, string)> GetPinnedType(ImmutableArray<(string, string)> e) => e;
        /// <summary>
        /// Dictionary&lt;string, Foo[]&gt; gives "Dictionary`2" and "Foo": the string argument is
        /// empty and the array collapses to its element.
        /// </summary>
        public ImmutableArray<(string, string)> GetGenericInstantiation(ImmutableArray<(string, string)> g, ImmutableArray<ImmutableArray<(string, string)>> args) =>
            [.. g, .. args.SelectMany(a => a)];
        /// <summary>
        /// A type parameter names no type itself; the actual argument is counted where the generic
        /// is instantiated.
        /// </summary>
        public ImmutableArray<(string, string)> GetGenericMethodParameter(object? c, int index) => None;
        public ImmutableArray<(string, string)> GetGenericTypeParameter(object? c, int index) => None;
        /// <summary>
        /// The modifier type counts as used beside the type it modifies, as with the IsExternalInit
        /// marker on an init accessor.
        /// </summary>
        public ImmutableArray<(string, string)> GetModifiedType(ImmutableArray<(string, string)> m, ImmutableArray<(string, string)> u, bool isRequired) => [.. m, .. u];
        public ImmutableArray<(string, string)> GetFunctionPointerType(MethodSignature<ImmutableArray<(string, string)>> s) =>
            [.. s.ReturnType, .. s.ParameterTypes.SelectMany(p => p)];
    }
}
