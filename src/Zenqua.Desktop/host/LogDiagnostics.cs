using Zenqua.Platform;

namespace Zenqua.Desktop.Host;

/// <summary>The app's diagnostics: one line on the error stream for each log line or fault.</summary>
public sealed class LogDiagnostics(TextWriter output) : IDiagnostics
{
    public void Log(string line) => Write(line);

    public void Fault(string context, Exception error) => Write(context + " failed: " + error.GetType().Name + ": " + error.Message);

    void Write(string line)
    {
        // One line each, whatever the message holds.
        output.WriteLine("zenqua: " + line.ReplaceLineEndings(" "));
        output.Flush();
    }
}
