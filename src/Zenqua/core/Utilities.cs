namespace Zenqua;

/// <summary>Small helpers shared by every subsystem.</summary>
public static partial class Utilities
{
    public static void Swap<T>(ref T o0, ref T o1) => (o0, o1) = (o1, o0);
}
