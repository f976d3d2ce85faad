/*
 * Ties a field of a record to its stored name and kind without reflection. An Of overload picks
 * the kind from the delegate's type; the reader and serializer then switch on Kind and call the
 * accessor of the same name, which casts the delegate back and returns the field by reference.
 */
namespace Zenqua.Persistence;

/// <summary>
/// One member of a saved record: its name in the file, how it is stored, and a reference to the field.
/// The tables of these drive writing, reading, comparing and copying, so the four can never disagree
/// about which members exist or in which order.
/// </summary>
sealed class SaveMember<TOwner> where TOwner : class
{
    /// <summary>
    /// Returning by ref lets one delegate serve both directions: the serializer reads through it
    /// and the reader assigns through it.
    /// </summary>
    public delegate ref T Field<T>(TOwner owner);

    readonly Delegate field;

    /// <summary>
    /// Private, so only the Of overloads pair a kind with a delegate, which keeps the accessors'
    /// casts valid.
    /// </summary>
    SaveMember(string name, SaveMemberKind kind, Delegate field)
    {
        Name = name;
        Kind = kind;
        this.field = field;
    }

    /// <summary>
    /// The reader looks members up by this text, so after a rename older files no longer match and
    /// the field keeps its default.
    /// </summary>
    public string Name { get; }
    public SaveMemberKind Kind { get; }

    /// <summary>
    /// Calling an accessor that doesn't match Kind throws InvalidCastException, so check Kind
    /// first.
    /// </summary>
    public ref bool Boolean(TOwner owner) => ref ((Field<bool>)field)(owner);
    public ref int Int32(TOwner owner) => ref ((Field<int>)field)(owner);
    public ref uint UInt32(TOwner owner) => ref ((Field<uint>)field)(owner);
    public ref float Single(TOwner owner) => ref ((Field<float>)field)(owner);
    public ref double Double(TOwner owner) => ref ((Field<double>)field)(owner);
    public ref DateTime DateTime(TOwner owner) => ref ((Field<DateTime>)field)(owner);
    public ref string Text(TOwner owner) => ref ((Field<string>)field)(owner);
    public ref LangID LangId(TOwner owner) => ref ((Field<LangID>)field)(owner);
    /// <summary>
    /// The reference is to the field holding the array, so assigning replaces the whole array and
    /// leaves the old one's elements untouched.
    /// </summary>
    public ref byte[] Bytes(TOwner owner) => ref ((Field<byte[]>)field)(owner);
    public ref int[] Ints(TOwner owner) => ref ((Field<int[]>)field)(owner);
    public ref Persistent.News News(TOwner owner) => ref ((Field<Persistent.News>)field)(owner);
    public ref Persistent.Message[] Messages(TOwner owner) => ref ((Field<Persistent.Message[]>)field)(owner);

    public static SaveMember<TOwner> Of(string name, Field<bool> f) => new(name, SaveMemberKind.Boolean, f);
    public static SaveMember<TOwner> Of(string name, Field<int> f) => new(name, SaveMemberKind.Int32, f);
    public static SaveMember<TOwner> Of(string name, Field<uint> f) => new(name, SaveMemberKind.UInt32, f);
    public static SaveMember<TOwner> Of(string name, Field<float> f) => new(name, SaveMemberKind.Single, f);
    public static SaveMember<TOwner> Of(string name, Field<double> f) => new(name, SaveMemberKind.Double, f);
    public static SaveMember<TOwner> Of(string name, Field<DateTime> f) => new(name, SaveMemberKind.DateTime, f);
    public static SaveMember<TOwner> Of(string name, Field<string> f) => new(name, SaveMemberKind.Text, f);
    /// <summary>
    /// A ref return must match the type exactly, so a LangID field binds here and never to the int
    /// overload.
    /// </summary>
    public static SaveMember<TOwner> Of(string name, Field<LangID> f) => new(name, SaveMemberKind.LangId, f);
    public static SaveMember<TOwner> Of(string name, Field<byte[]> f) => new(name, SaveMemberKind.Bytes, f);
    public static SaveMember<TOwner> Of(string name, Field<int[]> f) => new(name, SaveMemberKind.Ints, f);
    public static SaveMember<TOwner> Of(string name, Field<Persistent.News> f) => new(name, SaveMemberKind.News, f);
    /// <summary>
    /// A further kind also needs its own case in ReadMembers, WriteMembers and TypeOf, whose
    /// default arm describes a message array.
    /// </summary>
    public static SaveMember<TOwner> Of(string name, Field<Persistent.Message[]> f) => new(name, SaveMemberKind.Messages, f);
}
