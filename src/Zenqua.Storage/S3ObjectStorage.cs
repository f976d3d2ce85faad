using Amazon;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using Zenqua.Platform;

namespace Zenqua.Storage;

/// <summary>
/// Puts public objects into one bucket of S3 or of an S3-compatible store. The account comes from the game's
/// settings (S3Bucket, S3Region, S3ServiceUrl, S3AccessKey, S3SecretKey, each overridable by ZENQUA_ variables)
/// or else from the standard AWS environment variables. Credentials are only handed to the SDK: never logged,
/// shown or written anywhere.
/// </summary>
public sealed class S3ObjectStorage : IObjectStorage, IDisposable
{
    readonly AmazonS3Client client;
    readonly string bucket;

    S3ObjectStorage(AmazonS3Client client, string bucket)
    {
        this.client = client;
        this.bucket = bucket;
    }

    /// <summary>
    /// The store the settings describe, or null when no bucket or no credentials are configured: then nothing is
    /// uploaded. The SDK's other credential sources (profile files, instance metadata) are never consulted, so a
    /// player's machine makes no request that its settings did not ask for.
    /// </summary>
    public static S3ObjectStorage? Create(Settings settings, Func<string, string?> environment)
    {
        string bucket = settings.S3Bucket.Trim();
        if (bucket.Length == 0) return null;
        var credentials = Credentials(settings, environment);
        if (credentials == null) return null;

        string region = First(settings.S3Region, environment("AWS_REGION"), environment("AWS_DEFAULT_REGION")) ?? "us-east-1";
        string? serviceUrl = First(settings.S3ServiceUrl, environment("AWS_ENDPOINT_URL_S3"), environment("AWS_ENDPOINT_URL"));
        var config = new AmazonS3Config
        {
            // Stores other than S3 reject the checksum trailers the SDK adds by default.
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
            Timeout = TimeSpan.FromSeconds(30),
            MaxErrorRetry = 2,
        };
        if (serviceUrl != null)
        {
            if (!Uri.TryCreate(serviceUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                return null;
            config.ServiceURL = uri.AbsoluteUri;
            config.AuthenticationRegion = region;
            config.ForcePathStyle = true;
        }
        else
        {
            config.RegionEndpoint = RegionEndpoint.GetBySystemName(region);
        }
        try
        {
            return new S3ObjectStorage(new AmazonS3Client(credentials, config), bucket);
        }
        catch (AmazonClientException)
        {
            return null;
        }
    }

    static AWSCredentials? Credentials(Settings settings, Func<string, string?> environment)
    {
        if (settings.S3AccessKey.Length > 0 && settings.S3SecretKey.Length > 0)
            return new BasicAWSCredentials(settings.S3AccessKey, settings.S3SecretKey);
        string? id = environment("AWS_ACCESS_KEY_ID"), secret = environment("AWS_SECRET_ACCESS_KEY"), token = environment("AWS_SESSION_TOKEN");
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(secret)) return null;
        return string.IsNullOrEmpty(token) ? new BasicAWSCredentials(id, secret) : new SessionAWSCredentials(id, secret, token);
    }

    static string? First(params string?[] values)
    {
        foreach (var v in values) if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        return null;
    }

    public async Task<int> PutPublicAsync(string key, byte[] body, string contentType, CancellationToken cancellationToken)
    {
        using var stream = new MemoryStream(body, writable: false);
        var request = new PutObjectRequest
        {
            BucketName = bucket,
            Key = key,
            InputStream = stream,
            ContentType = contentType,
            CannedACL = S3CannedACL.PublicRead,
            AutoCloseStream = false,
        };
        var response = await client.PutObjectAsync(request, cancellationToken).ConfigureAwait(false);
        return (int)response.HttpStatusCode;
    }

    public void Dispose() => client.Dispose();
}
