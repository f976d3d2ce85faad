namespace Zenqua.Platform;

/// <summary>
/// The device's unique identifier: a text that stays the same for this installation across runs and updates.
/// The game only hashes it into the player id; the text itself is never sent, shown or logged.
/// </summary>
public interface IDeviceIdentity
{
    string DeviceUniqueIdentifier { get; }
}

/// <summary>An identifier given by the host: the headless host's, or a test's.</summary>
public sealed class FixedDeviceIdentity(string identifier) : IDeviceIdentity
{
    public string DeviceUniqueIdentifier { get; set; } = identifier;
}
