using System.Text.RegularExpressions;

namespace Zenqua.Tests.Faults;

/// <summary>
/// The paths a traced process changed, read from strace's output (run with -ff -y: one file per thread, file
/// descriptors shown with their paths): files opened for writing or created, folders made or removed, names
/// moved, linked, unlinked or changed in mode, owner or times, and Unix sockets bound to a path.
/// </summary>
public static partial class FileTrace
{
    static readonly HashSet<string> Changing =
    [
        "mkdir", "mkdirat", "rmdir", "unlink", "unlinkat", "rename", "renameat", "renameat2", "link", "linkat", "symlink", "symlinkat",
        "truncate", "chmod", "fchmodat", "fchmodat2", "chown", "lchown", "fchownat", "utime", "utimes", "utimensat", "mknod", "mknodat",
        "setxattr", "lsetxattr", "removexattr", "lremovexattr",
    ];

    [GeneratedRegex(@"^(?:\d+\s+)?(\w+)\((.*)\)\s+=\s+(-?\d+)(?:<([^>]*)>)?")]
    private static partial Regex Call();

    [GeneratedRegex(@"(?:(AT_FDCWD|\d+)<([^>]*)>,\s*)?""((?:[^""\\]|\\.)*)""")]
    private static partial Regex PathArgument();

    /// <summary>Every changed path in the trace files of a folder, absolute.</summary>
    public static SortedSet<string> ChangedPaths(string traceFolder, string workingDirectory)
    {
        var changed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(traceFolder))
        {
            foreach (var line in File.ReadLines(file))
            {
                var m = Call().Match(line);
                if (!m.Success || m.Groups[3].Value.StartsWith('-')) continue;
                string call = m.Groups[1].Value, args = m.Groups[2].Value;
                if (call is "open" or "openat" or "openat2" or "creat")
                {
                    if (call != "creat" && !Regex.IsMatch(args, "O_WRONLY|O_RDWR|O_CREAT|O_TRUNC")) continue;
                    // The descriptor returned names the file it opened.
                    if (m.Groups[4].Success) { changed.Add(m.Groups[4].Value); continue; }
                    foreach (var p in Paths(args, workingDirectory)) { changed.Add(p); break; }
                }
                else if (call == "bind")
                {
                    var socket = Regex.Match(args, @"sun_path=""((?:[^""\\]|\\.)*)""");
                    if (socket.Success) changed.Add(Absolute(Unescape(socket.Groups[1].Value), workingDirectory));
                }
                else if (Changing.Contains(call))
                {
                    var paths = Paths(args, workingDirectory).ToList();
                    // A symbolic link's first argument is its text, not a path that is written.
                    if (call.StartsWith("symlink", StringComparison.Ordinal) && paths.Count > 1) paths.RemoveAt(0);
                    foreach (var p in paths) changed.Add(p);
                }
            }
        }
        return changed;
    }

    static IEnumerable<string> Paths(string args, string workingDirectory)
    {
        foreach (Match a in PathArgument().Matches(args))
        {
            string baseDir = a.Groups[2].Success ? a.Groups[2].Value : workingDirectory;
            yield return Absolute(Unescape(a.Groups[3].Value), baseDir);
        }
    }

    static string Absolute(string path, string baseDir) => Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(baseDir, path));

    static string Unescape(string s) => Regex.Unescape(s);
}
