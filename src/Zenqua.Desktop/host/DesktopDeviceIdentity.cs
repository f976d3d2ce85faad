using System.Diagnostics;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32;
using Zenqua.Platform;

namespace Zenqua.Desktop.Host;

/// <summary>
/// The installation's identifier on the desktop. Where the system has a machine id (/etc/machine-id on Linux,
/// the MachineGuid value on Windows, IOPlatformUUID on macOS), the identifier is a SHA-256 of it together with
/// the user name, so that two users of one machine are two players and the machine id itself never leaves
/// this class. Without one, a random id is kept in a file beside the save file. Only the game's 32-bit hash
/// of the result is ever sent (as the player id); nothing here is logged.
/// </summary>
sealed class DesktopDeviceIdentity(string dataDirectory) : IDeviceIdentity
{
    /// <summary>The file of the random id, beside the save file.</summary>
    public const string IdFileName = "Zenqua.id";

    string? identifier;

    public string DeviceUniqueIdentifier => identifier ??= Compute(dataDirectory, ReadMachineId(), Environment.UserName);

    /// <summary>The identifier from a machine id (if any) and a user name, or else from the id file of the folder.</summary>
    internal static string Compute(string dataDirectory, string? machineId, string userName)
    {
        if (!string.IsNullOrWhiteSpace(machineId))
            return "m" + Hash("zenqua-device\n" + machineId.Trim() + "\n" + userName);
        return "r" + RandomId(dataDirectory);
    }

    // Our own SHA-256, so the system's cryptography library is not loaded before the first frame for one short hash.
    static string Hash(string text) => Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The id kept in the folder, or a new one written there. A folder that cannot be written gives an id for this run only.</summary>
    static string RandomId(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, IdFileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length < 256)
            {
                string kept = File.ReadAllText(path).Trim();
                if (IsHexId(kept)) return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        string fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string tmp = path + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.ASCII.GetBytes(fresh + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return fresh;
    }

    static bool IsHexId(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    /// <summary>The operating system's id of this machine, or null where there is none to be read.</summary>
    static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsMachineGuid();
            if (OperatingSystem.IsMacOS()) return MacPlatformUuid();
            foreach (var file in (ReadOnlySpan<string>)["/etc/machine-id", "/var/lib/dbus/machine-id"])
            {
                if (!File.Exists(file)) continue;
                string id = File.ReadAllText(file).Trim();
                // An empty or all-zero id is what images and containers carry before their first boot.
                if (id.Length >= 16 && id.Any(c => c != '0')) return id;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException
            or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        return null;
    }

    [SupportedOSPlatform("windows")]
    static string? WindowsMachineGuid()
    {
        using var key = RegistryKey.OpenBaseKey(RegistryHive.LocalMachine, RegistryView.Registry64)
            .OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
        return key?.GetValue("MachineGuid") as string;
    }

    /// <summary>The platform UUID as the I/O registry tells it; a fixed command with fixed arguments.</summary>
    static string? MacPlatformUuid()
    {
        var psi = new ProcessStartInfo("/usr/sbin/ioreg") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (ReadOnlySpan<string>)["-rd1", "-c", "IOPlatformExpertDevice"]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return null;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
        foreach (var line in output.Result.Split('\n'))
        {
            int at = line.IndexOf("\"IOPlatformUUID\"", StringComparison.Ordinal);
            if (at < 0) continue;
            var parts = line[at..].Split('"');
            // "IOPlatformUUID" = "XXXXXXXX-…": the value is the fourth piece.
            if (parts.Length >= 4 && parts[3].Length >= 16) return parts[3];
        }
        return null;
    }
}
