/*
 * Builds a table of which folder uses which from the compiled game assembly, then fails on any use
 * that points to a higher layer. FolderReferences walks the type definitions and has a Collector
 * gather the types each one touches; Outermost and Folder turn both ends into folder names, and
 * uses within one folder are dropped. The Collector follows metadata tokens and also serves as the
 * signature decoder's provider, so decoding a signature is itself what records its types. A second
 * test checks that known uses are found, since a reader that missed them would let the layer test
 * pass unnoticed.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using Xunit.Abstractions;
using Zenqua.Core;

namespace Zenqua.Tests.Core;

/// <summary>
/// Reads which of the game's types each type uses (base types, signatures, locals and every token of its
/// method bodies) from the compiled assembly, and holds the folders to their layers: a folder may use its
/// own layer and those below, never one above.
/// </summary>
public sealed class LayerTests(ITestOutputHelper output)
{
    /// <summary>Lowest first. Folders of one layer may use each other.</summary>
    static readonly string[][] Layers =
    [
        ["Platform"],
        ["Persistence"],
        ["Core"],
        ["Presentation"],
        ["Toolkit"],
        ["Board"],
        ["Tutorial"],
        ["News", "Messages", "Achievements", "Community"],
        ["Menus", "App"],
    ];

    /// <summary>
    /// Upward uses allowed for now, as (from folder, to folder, "type → type"); none are. A use listed here must
    /// still occur, so the list can only shrink.
    /// </summary>
    static readonly (string From, string To, string Use)[] Pending = [];

    /// <summary>
    /// The index of the layer is its rank, so Platform is 0 and Menus and App are both 8. A folder
    /// missing from Layers throws, which forces a new folder that takes part in any cross-folder
    /// use to be given a place.
    /// </summary>
    static int Rank(string folder)
    {
        for (int i = 0; i < Layers.Length; i++) if (Layers[i].Contains(folder)) return i;
        throw new InvalidOperationException("The folder " + folder + " has no layer.");
    }

    [Fact]
    public void No_folder_uses_a_folder_of_a_higher_layer()
    {
        var table = FolderReferences(typeof(Logic).Assembly.Location);
        // Written before the assertions so that the table is there to read when they fail.
        output.WriteLine(Format(table));

        var upward = new List<string>();
        foreach (var ((from, to), uses) in table)
        {
            // Equal ranks pass too, which is what lets News and Messages use each other.
            if (Rank(to) <= Rank(from)) continue;
            foreach (var use in uses)
                if (!Pending.Contains((from, to, use))) upward.Add(from + " → " + to + ": " + use);
        }
        Assert.True(upward.Count == 0, "Upward references:\n" + string.Join("\n", upward));

        // An entry is stale when its folder pair has left the table altogether or when the pair
        // remains without that particular use.
        var gone = Pending.Where(p => !table.TryGetValue((p.From, p.To), out var uses) || !uses.Contains(p.Use)).ToList();
        Assert.True(gone.Count == 0, "No longer used, take off the pending list: " + string.Join(", ", gone));
    }

    [Fact]
    public void The_reader_sees_uses_through_fields_calls_generic_arguments_and_nested_types()
    {
        var table = FolderReferences(typeof(Logic).Assembly.Location);
        // Main's fields and calls, SceneSingleton<Logic> in Logic.Instance, the board's nested lines in the table.
        Assert.Contains(table, e => e.Key == ("App", "Core"));
        Assert.Contains(table, e => e.Key == ("Core", "Platform"));
        // The user is named by its outermost type, but the used type keeps its nested path, hence
        // the plus sign.
        Assert.Contains("Series → Game+LevelLine", table[("App", "Board")]);
        // The metadata name of a generic type ends in a backtick and its number of type
        // parameters.
        Assert.Contains("Logic → SceneSingleton`1", table[("Core", "Platform")]);
    }

    /// <summary>(from folder, to folder) → the "type → type" uses behind it.</summary>
    internal static SortedDictionary<(string From, string To), SortedSet<string>> FolderReferences(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        // The metadata reader works on memory owned by the PEReader, so it must not outlive this
        // method; the returned table holds only strings.
        var md = pe.GetMetadataReader();
        var collector = new Collector(md);
        var table = new SortedDictionary<(string, string), SortedSet<string>>();
        foreach (var handle in md.TypeDefinitions)
        {
            var outer = Outermost(md, handle);
            var from = Folder(md, outer);
            if (from == null) continue;
            // One collector serves the whole walk, so without this the uses of earlier types would
            // be charged to this one.
            collector.Used.Clear();
            collector.Type(handle, pe);
            foreach (var used in collector.Used)
            {
                // A nested type has no namespace of its own in metadata, so the folder has to come
                // from its outermost type.
                var target = Outermost(md, used);
                var to = Folder(md, target);
                if (to == null || to == from) continue;
                if (!table.TryGetValue((from, to), out var uses)) table[(from, to)] = uses = [];
                uses.Add(Name(md, outer) + " → " + Name(md, used));
            }
        }
        return table;
    }

    internal static string Format(SortedDictionary<(string From, string To), SortedSet<string>> table)
    {
        var sb = new StringBuilder("from → to: type pairs\n");
        foreach (var ((from, to), uses) in table) sb.Append(from).Append(" → ").Append(to).Append(": ").Append(uses.Count).Append('\n');
        return sb.ToString();
    }

    static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        while (true)
        {
            var declaring = md.GetTypeDefinition(handle).GetDeclaringType();
            if (declaring.IsNil) return handle;
            handle = declaring;
        }
    }

    static string Name(MetadataReader md, TypeDefinitionHandle handle)
    {
        var t = md.GetTypeDefinition(handle);
        var name = md.GetString(t.Name);
        var declaring = t.GetDeclaringType();
        return declaring.IsNil ? name : Name(md, declaring) + "+" + name;
    }

    /// <summary>The folder of a game namespace (Zenqua.Platform.Headless → Platform); null for other types.</summary>
    static string? Folder(MetadataReader md, TypeDefinitionHandle handle)
    {
        var ns = md.GetString(md.GetTypeDefinition(handle).Namespace);
        if (!ns.StartsWith("Zenqua.", StringComparison.Ordinal)) return null;
        var rest = ns["Zenqua.".Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>Collects the assembly's own types that one type uses.</summary>
    sealed class Collector(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// The runtime's own opcode list, keyed by encoded value, tells Body how many operand bytes
        /// follow each instruction.
        /// </summary>
        static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        public HashSet<TypeDefinitionHandle> Used { get; } = [];

        public void Type(TypeDefinitionHandle handle, PEReader pe)
        {
            var t = md.GetTypeDefinition(handle);
            // Interfaces have no base type; Entity ignores the nil handle.
            Entity(t.BaseType);
            foreach (var i in t.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
            // The decoded result is thrown away here and below: the decoder calls
            // GetTypeFromDefinition for the assembly's own types, and that call fills Used.
            foreach (var f in t.GetFields()) md.GetFieldDefinition(f).DecodeSignature(this, null);
            foreach (var m in t.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(this, null);
                // Abstract and extern methods have no IL body, only the signature already decoded.
                if (method.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil) md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
                Body(body.GetILReader());
            }
        }

        /// <summary>
        /// Steps through the IL one instruction at a time. Each case must consume exactly the
        /// operand's size, or the following operand bytes would be read as opcodes and every later
        /// token would be wrong.
        /// </summary>
        void Body(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode. OpCode.Value is a signed short, so ceq (FE
                // 01) has to become -511 to match its key.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
                    case OperandType.InlineVar: il.ReadInt16(); break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
                    case OperandType.InlineSwitch:
                        int targets = il.ReadInt32();
                        // The count is followed by one 4-byte offset per target; three targets
                        // make 4 + 12 = 16 operand bytes.
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default: il.ReadInt32(); break; // branch targets, 32-bit constants, strings, call-site signatures
                }
            }
        }

        /// <summary>
        /// Resolves a token to the assembly's own types, recursing where it points at another
        /// token. Type references, which name types of other assemblies, have no case and add
        /// nothing.
        /// </summary>
        void Entity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Used.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    Used.Add(field.GetDeclaringType());
                    field.DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    Used.Add(method.GetDeclaringType());
                    // Calling a method counts as using its parameter and return types as well as
                    // its declaring type.
                    method.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // For a member of a generic type the parent is a type specification, so this
                    // also records the type arguments, such as Logic in SceneSingleton<Logic>.
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // The generic method itself comes first; the specification's own signature
                    // then supplies the type arguments of the call.
                    Entity(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// The int is a dummy that the provider interface requires; the work is the entry added to
        /// Used.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Used.Add(handle);
            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return 0;
        }

        /// <summary>
        /// From here on nothing needs recording: foreign and primitive types are of no interest,
        /// and the decoder has already visited the element types and type arguments of a composite
        /// before it asks for the composite.
        /// </summary>
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
