namespace Zenqua.Persistence;

/// <summary>How a member of a saved record is stored in the file.</summary>
enum SaveMemberKind
{
    Boolean,
    Int32,
    UInt32,
    Single,
    Double,
    DateTime,
    Text,
    LangId,
    Bytes,
    Ints,
    News,
    Messages,
}
