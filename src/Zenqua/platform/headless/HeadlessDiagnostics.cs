namespace Zenqua.Platform.Headless;

/// <summary>
/// Keeps the log lines for tests to read, and the faults, which <see cref="HeadlessHost.Step"/> turns into a
/// failing test at the frame they happened in.
/// </summary>
public sealed class HeadlessDiagnostics : IDiagnostics
{
    public List<string> Lines { get; } = [];
    public List<(string Context, Exception Error)> Faults { get; } = [];

    public void Log(string line) => Lines.Add(line);
    public void Fault(string context, Exception error) => Faults.Add((context, error));

    /// <summary>Throws when a fault was reported since the last call, and forgets it.</summary>
    public void ThrowFaults()
    {
        if (Faults.Count == 0) return;
        var faults = Faults.ToArray();
        Faults.Clear();
        throw new HeadlessFaultException(faults);
    }
}
