/*
 * Reports which types of one named assembly the types of a compiled assembly refer to, working
 * from the file's metadata tables and IL bytes. Of opens the file, walks its type definitions and
 * passes each one to a Scanner along with the result set of its outermost type. The scanner turns
 * what it meets into either a metadata handle, resolved by Entity, or a signature, decoded with
 * the scanner itself as the type provider. Both ways end in OtherName, which decides whether a
 * reference belongs to the wanted assembly and builds its name. The names gather in the set passed
 * down as the into parameter, so the order of the scan does not affect the result.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Which types of one other assembly each type of an assembly uses, read from its metadata without
/// loading it: base type, interfaces, generic constraints, attributes, the signatures of fields,
/// methods, properties and events, and in every method body the locals, the caught exception
/// types and every type, method, field or signature token of the IL (the declaring type and the
/// signature of each member named). Compiler-made types (closures, iterators, lambdas) are nested
/// in the type whose code they come from and count for it. Constants copied into the IL (a const
/// field, an enum value) leave no reference behind and are not seen.
/// </summary>
internal static class TypeUse
{
    /// <summary>
    /// Keyed by the opcode's value as an unsigned number, the form Il builds from the bytes. Value
    /// is a signed short, so a two-byte opcode such as ceq is negative there; the cast turns it
    /// into 0xFE01.
    /// </summary>
    private static readonly Dictionary<ushort, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => (ushort)o.Value);

    /// <summary>
    /// For every type defined in the file (named "Namespace.Outer", nested types under their
    /// outermost type), the full names of the types of <paramref name="otherAssembly"/> it uses.
    /// </summary>
    public static Dictionary<string, SortedSet<string>> Of(string assemblyPath, string otherAssembly)
    {
        // The metadata reader and the method bodies read from this file's image, so both objects
        // must stay open until the scan is over. The result holds only strings and outlives them.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var scan = new Scanner(md, pe, otherAssembly);
        var uses = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        // The table lists nested types as rows of their own, so no descent is needed. A type that
        // uses nothing still gets an entry, with an empty set.
        foreach (var handle in md.TypeDefinitions)
        {
            var owner = OutermostName(md, handle);
            if (!uses.TryGetValue(owner, out var set))
            {
                set = new SortedSet<string>(StringComparer.Ordinal);
                uses[owner] = set;
            }
            scan.Type(handle, set);
        }
        return uses;
    }

    private static string OutermostName(MetadataReader md, TypeDefinitionHandle handle)
    {
        var t = md.GetTypeDefinition(handle);
        // Only the outermost type carries the namespace in metadata, so the climb must end before
        // the name is read. A closure class nested in N.A is counted under N.A.
        while (t.IsNested)
        {
            t = md.GetTypeDefinition(t.GetDeclaringType());
        }
        var ns = md.GetString(t.Namespace);
        var name = md.GetString(t.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// As signature provider it represents a type by the names it contributes: none for a type
    /// outside the wanted assembly, several for a generic one. Those without a contribution must
    /// give an empty array, not a default one, since the results are enumerated and joined. The
    /// generic context is null throughout, because generic parameters contribute nothing.
    /// </summary>
    private sealed class Scanner : ISignatureTypeProvider<ImmutableArray<string>, object?>
    {
        private readonly MetadataReader _md;
        private readonly PEReader _pe;
        private readonly string _other;

        public Scanner(MetadataReader md, PEReader pe, string other)
        {
            _md = md;
            _pe = pe;
            _other = other;
        }

        public void Type(TypeDefinitionHandle handle, SortedSet<string> into)
        {
            var t = _md.GetTypeDefinition(handle);
            // An interface has no base type; its handle is nil and Entity passes over it.
            Entity(t.BaseType, into);
            foreach (var i in t.GetInterfaceImplementations())
            {
                Entity(_md.GetInterfaceImplementation(i).Interface, into);
            }
            GenericParameters(t.GetGenericParameters(), into);
            Attributes(t.GetCustomAttributes(), into);
            foreach (var f in t.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                into.UnionWith(field.DecodeSignature(this, null));
                Attributes(field.GetCustomAttributes(), into);
            }
            foreach (var p in t.GetProperties())
            {
                // The accessors are scanned again with the methods, but attributes placed on the
                // property itself are found only here.
                var property = _md.GetPropertyDefinition(p);
                Signature(property.DecodeSignature(this, null), into);
                Attributes(property.GetCustomAttributes(), into);
            }
            foreach (var e in t.GetEvents())
            {
                var ev = _md.GetEventDefinition(e);
                Entity(ev.Type, into);
                Attributes(ev.GetCustomAttributes(), into);
            }
            foreach (var m in t.GetMethods())
            {
                Method(m, into);
            }
        }

        private void Method(MethodDefinitionHandle handle, SortedSet<string> into)
        {
            var m = _md.GetMethodDefinition(handle);
            Signature(m.DecodeSignature(this, null), into);
            GenericParameters(m.GetGenericParameters(), into);
            Attributes(m.GetCustomAttributes(), into);
            foreach (var p in m.GetParameters())
            {
                Attributes(_md.GetParameter(p).GetCustomAttributes(), into);
            }
            // A zero address means there is no IL to read, as for abstract methods, P/Invoke
            // methods and the methods of a delegate.
            if (m.RelativeVirtualAddress == 0)
            {
                return;
            }
            var body = _pe.GetMethodBody(m.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                var locals = _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
                foreach (var l in locals)
                {
                    into.UnionWith(l);
                }
            }
            foreach (var region in body.ExceptionRegions)
            {
                // Only a catch clause has a type here; for finally, fault and filter regions the
                // handle is nil and adds nothing.
                Entity(region.CatchType, into);
            }
            Il(body.GetILReader(), into);
        }

        /// <summary>
        /// Steps through the body one instruction at a time. Each case must consume exactly the
        /// operand's size, otherwise the following operand bytes would be taken for opcodes and all
        /// later tokens misread.
        /// </summary>
        private void Il(BlobReader il, SortedSet<string> into)
        {
            while (il.RemainingBytes > 0)
            {
                ushort code = il.ReadByte();
                // 0xFE introduces a two-byte opcode: the bytes FE 01 become 0xFE01, the key of ceq
                // in the table.
                if (code == 0xFE)
                {
                    code = (ushort)(0xFE00 | il.ReadByte());
                }
                var op = s_opCodes[code];
                switch (op.OperandType)
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI:
                    case OperandType.InlineBrTarget:
                    case OperandType.ShortInlineR:
                    // A string operand is a token into the string heap and names no type, so its
                    // four bytes are skipped like a number's.
                    case OperandType.InlineString:
                        il.Offset += 4;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        // The operand is a count followed by that many four-byte offsets: with 3
                        // targets, 4 bytes are read and 12 skipped.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    case OperandType.InlineSig:
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()), into);
                        break;
                    default:
                        // Without a known operand size the next instruction cannot be found, so
                        // the scan stops rather than return a wrong result.
                        throw new InvalidOperationException("unknown operand type " + op.OperandType + " of " + op.Name);
                }
            }
        }

        /// <summary>
        /// Adds what a handle of any kind leads to, calling itself for a member's parent and for a
        /// generic method's definition. Kinds without a case add nothing; among them are type
        /// definitions, which belong to the scanned assembly itself.
        /// </summary>
        private void Entity(EntityHandle handle, SortedSet<string> into)
        {
            if (handle.IsNil)
            {
                return;
            }
            switch (handle.Kind)
            {
                case HandleKind.TypeReference:
                case HandleKind.TypeSpecification:
                    into.UnionWith(TypeOf(handle));
                    break;
                case HandleKind.MemberReference:
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent, into);
                    // Fields and methods share this table but have different signature formats, so
                    // the kind must be checked before decoding.
                    if (member.GetKind() == MemberReferenceKind.Method)
                    {
                        Signature(member.DecodeMethodSignature(this, null), into);
                    }
                    else
                    {
                        into.UnionWith(member.DecodeFieldSignature(this, null));
                    }
                    break;
                case HandleKind.MethodSpecification:
                    // A call of a generic method with its type arguments: for Make<X>() the method
                    // itself is followed first, then X is added.
                    var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(spec.Method, into);
                    foreach (var a in spec.DecodeSignature(this, null))
                    {
                        into.UnionWith(a);
                    }
                    break;
                case HandleKind.MethodDefinition:
                    // The method is defined in the scanned assembly, so its declaring type cannot
                    // count; its body is scanned with the type that owns it.
                    Signature(_md.GetMethodDefinition((MethodDefinitionHandle)handle).DecodeSignature(this, null), into);
                    break;
                case HandleKind.FieldDefinition:
                    into.UnionWith(_md.GetFieldDefinition((FieldDefinitionHandle)handle).DecodeSignature(this, null));
                    break;
                case HandleKind.StandaloneSignature:
                    var sig = _md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // Reached from calli instructions, whose operand is a bare method signature.
                    // Signatures of locals are decoded in Method instead.
                    if (sig.GetKind() == StandaloneSignatureKind.Method)
                    {
                        Signature(sig.DecodeMethodSignature(this, null), into);
                    }
                    break;
            }
        }

        private static void Signature(MethodSignature<ImmutableArray<string>> sig, SortedSet<string> into)
        {
            into.UnionWith(sig.ReturnType);
            foreach (var p in sig.ParameterTypes)
            {
                into.UnionWith(p);
            }
        }

        private void GenericParameters(GenericParameterHandleCollection parameters, SortedSet<string> into)
        {
            foreach (var g in parameters)
            {
                foreach (var c in _md.GetGenericParameter(g).GetConstraints())
                {
                    Entity(_md.GetGenericParameterConstraint(c).Type, into);
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes, SortedSet<string> into)
        {
            foreach (var a in attributes)
            {
                // An attribute is recorded through its constructor, whose parent is the attribute
                // type. The argument values are not decoded.
                Entity(_md.GetCustomAttribute(a).Constructor, into);
            }
        }

        private ImmutableArray<string> TypeOf(EntityHandle handle) => handle.Kind switch
        {
            HandleKind.TypeReference => GetTypeFromReference(_md, (TypeReferenceHandle)handle, 0),
            HandleKind.TypeSpecification => GetTypeFromSpecification(_md, null, (TypeSpecificationHandle)handle, 0),
            _ => [],
        };

        /// <summary>The reference's full name when it resolves to the other assembly (nested types through their outer type).</summary>
        private string? OtherName(TypeReferenceHandle handle)
        {
            // A nested type's reference has its outer type as scope, so the assembly is found by
            // climbing to the outermost reference. Inner within N.Outer comes back as
            // N.Outer+Inner, whereas the keys made by Of fold nested types into the outer one.
            var r = _md.GetTypeReference(handle);
            var scope = r.ResolutionScope;
            string name = _md.GetString(r.Name);
            if (scope.Kind == HandleKind.TypeReference)
            {
                var outer = OtherName((TypeReferenceHandle)scope);
                return outer == null ? null : outer + "+" + name;
            }
            if (scope.Kind != HandleKind.AssemblyReference)
            {
                return null;
            }
            var assembly = _md.GetAssemblyReference((AssemblyReferenceHandle)scope);
            // Only the simple name is compared, with case; version, culture and public key play no
            // part.
            if (_md.GetString(assembly.Name) != _other)
            {
                return null;
            }
            var ns = _md.GetString(r.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        public ImmutableArray<string> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var name = OtherName(handle);
            return name == null ? [] : [name];
        }

        /// <summary>
        /// A specification is itself a signature, such as List&lt;X&gt; or X[], so it is decoded by
        /// this same provider.
        /// </summary>
        public ImmutableArray<string> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public ImmutableArray<string> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [];

        /// <summary>
        /// Built-in types such as int, string and object are encoded as codes without a reference,
        /// so they add nothing even if the other assembly is the one that defines them.
        /// </summary>
        public ImmutableArray<string> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];

        /// <summary>
        /// The parameter stands for no particular type; its constraints are collected by
        /// GenericParameters, and actual arguments where the generic is instantiated.
        /// </summary>
        public ImmutableArray<string> GetGenericTypeParameter(object? genericContext, int index) => [];

        public ImmutableArray<string> GetGenericMethodParameter(object? genericContext, int index) => [];

        /// <summary>
        /// For Dictionary&lt;string, X[]&gt; with only X in the other assembly, the generic type
        /// and string give nothing and the result is X alone.
        /// </summary>
        public ImmutableArray<string> GetGenericInstantiation(ImmutableArray<string> genericType, ImmutableArray<ImmutableArray<string>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));

        /// <summary>
        /// Arrays, references, pointers and pinned locals are wrappers: they pass on the names of
        /// the type inside.
        /// </summary>
        public ImmutableArray<string> GetArrayType(ImmutableArray<string> elementType, ArrayShape shape) => elementType;

        public ImmutableArray<string> GetSZArrayType(ImmutableArray<string> elementType) => elementType;

        public ImmutableArray<string> GetByReferenceType(ImmutableArray<string> elementType) => elementType;

        public ImmutableArray<string> GetPointerType(ImmutableArray<string> elementType) => elementType;

        public ImmutableArray<string> GetPinnedType(ImmutableArray<string> elementType) => elementType;

        /// <summary>
        /// The modifier is a type reference too, as with the one that marks an init accessor, so it
        /// counts beside the type it modifies.
        /// </summary>
        public ImmutableArray<string> GetModifiedType(ImmutableArray<string> modifier, ImmutableArray<string> unmodifiedType, bool isRequired) =>
            modifier.AddRange(unmodifiedType);

        public ImmutableArray<string> GetFunctionPointerType(MethodSignature<ImmutableArray<string>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(p => p));
    }
}
