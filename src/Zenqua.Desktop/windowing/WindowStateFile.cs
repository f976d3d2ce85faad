using System.Text.Json;

namespace Zenqua.Desktop.Windowing;

/// <summary>
/// The remembered window, <c>window.json</c> in the config folder beside the settings. A missing file is
/// the first start; a damaged one is reported in one line and forgotten, and the window opens as the first
/// time.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";
    const int MaxBytes = 4096;
    // Desktop coordinates far beyond any arrangement of displays are damage, not a window.
    const int MaxCoordinate = 1 << 20, MaxSize = 1 << 15, MaxDisplay = 255;

    /// <summary>The remembered window, or null when there is none (or none worth believing).</summary>
    public static WindowState? Load(string path, Action<string> diagnostic)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            using var file = File.OpenRead(path);
            if (file.Length > MaxBytes) { diagnostic($"window: {path} is too large; opening at the first-start size"); return null; }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostic($"window: cannot read {path} ({e.Message}); opening at the first-start size");
            return null;
        }
        var state = Parse(bytes, out string? problem);
        if (state == null) diagnostic($"window: {path} {problem}; opening at the first-start size");
        return state;
    }

    static readonly (string Name, int Min, int Max)[] Numbers =
    [
        ("x", -MaxCoordinate, MaxCoordinate), ("y", -MaxCoordinate, MaxCoordinate),
        ("width", 1, MaxSize), ("height", 1, MaxSize), ("display", 0, MaxDisplay),
    ];

    static WindowState? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 2 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "is not a JSON object"; return null; }
            var n = new int[Numbers.Length];
            for (int i = 0; i < Numbers.Length; i++)
            {
                var (name, min, max) = Numbers[i];
                if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out n[i]) || n[i] < min || n[i] > max)
                {
                    problem = $"has no valid \"{name}\"";
                    return null;
                }
            }
            if (!root.TryGetProperty("fullScreen", out var full) || full.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = "has no valid \"fullScreen\"";
                return null;
            }
            return new WindowState(n[0], n[1], n[2], n[3], n[4], full.GetBoolean());
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON (line {e.LineNumber + 1})";
            return null;
        }
    }

    /// <summary>Writes the window's state beside the settings; a failure is reported in one line and the game goes on.</summary>
    public static void Save(string path, WindowState state, Action<string> diagnostic)
    {
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var file = File.Create(temporary))
            {
                using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteNumber("x", state.X);
                    json.WriteNumber("y", state.Y);
                    json.WriteNumber("width", state.Width);
                    json.WriteNumber("height", state.Height);
                    json.WriteNumber("display", state.Display);
                    json.WriteBoolean("fullScreen", state.FullScreen);
                    json.WriteEndObject();
                }
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostic($"window: cannot write {path} ({e.Message})");
            try { File.Delete(temporary); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
