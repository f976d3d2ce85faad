namespace Zenqua.Platform.Headless;

/// <summary>A fault the game caught and reported while a test ran it.</summary>
public sealed class HeadlessFaultException((string Context, Exception Error)[] faults)
    : AggregateException(string.Join("; ", faults.Select(f => f.Context + ": " + f.Error.Message)), faults.Select(f => f.Error))
{
    public IReadOnlyList<(string Context, Exception Error)> Faults { get; } = faults;
}
