namespace Zenqua.Tests.Desktop;

/// <summary>A temporary folder of a window test's own, for its data folder, scripts and screenshots; removed after.</summary>
public sealed class ScratchFolder(string prefix) : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>A file of the folder with this text (a script, a settings file); its path.</summary>
    public string Write(string name, string text)
    {
        var path = System.IO.Path.Combine(Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    public static implicit operator string(ScratchFolder folder) => folder.Path;

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
