namespace Zenqua.Platform;

/// <summary>
/// An object store where published messages are put (a bucket of S3 or an S3-compatible store). The host supplies
/// it, or none when no bucket is configured; the game library itself holds no storage client.
/// </summary>
public interface IObjectStorage
{
    /// <summary>
    /// Stores <paramref name="body"/> under <paramref name="key"/>, readable by anyone, with the given media type.
    /// Returns the service's HTTP status code for the diagnostic log; throws when the store refuses or is unreachable.
    /// </summary>
    Task<int> PutPublicAsync(string key, byte[] body, string contentType, CancellationToken cancellationToken);
}
