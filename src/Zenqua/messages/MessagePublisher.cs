using System.Collections;
using System.Collections.Concurrent;
using System.Text;
using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// Publishes a written message as a picture and a page in the object store, then hands the link on to be shared.
/// The link carries the whole message, so it is shared even when there is no store or an upload fails: then it
/// opens the game directly ("zenqua:?q=…"), since a page address would lead to a page that is not there. The only
/// log lines are the media types and the upload outcomes: status codes and error kinds, never an address with
/// credentials or a key.
/// </summary>
public sealed class MessagePublisher(IObjectStorage? storage, string messageHost, Action<string>? diagnostic = null)
{
    /// <summary>
    /// However the store behaves (no answer, an answer a byte at a time, retries), publishing gives up after this
    /// long and the link is shared without its page: the write screen's controls are hidden until then.
    /// </summary>
    public static readonly TimeSpan DefaultUploadTimeout = TimeSpan.FromSeconds(30);

    Task? task;
    bool launched;

    /// <summary>Time for both uploads together.</summary>
    public TimeSpan UploadTimeout { get; set; } = DefaultUploadTimeout;

    /// <summary>True from a <see cref="Send"/> until the next one or <see cref="Reset"/>.</summary>
    public bool IsLaunched() => launched;
    /// <summary>No publishing task, or the last one ended (done, cancelled or failed).</summary>
    public bool IsFinished() => task == null || task.IsCompleted;
    /// <summary>No publishing task, or the last one ended well.</summary>
    public bool IsCompleted() => task == null || task.IsCompletedSuccessfully;
    public void Reset() => launched = false;
    /// <summary>The running or last publishing task.</summary>
    public Task? Task => task;

    /// <summary>
    /// Publishing as a cooperative task of the game: started on the main thread, it draws its random values
    /// there, lets the uploads run on the thread pool, and once they are over writes their log lines and hands
    /// the link to <paramref name="share"/>, back on the main thread.
    /// </summary>
    public IEnumerator Send(byte[] jpeg, MessageCode message, uint playerId, DateTime now, IRandomSource random, Action<string> share)
    {
        launched = true;
        var lines = new ConcurrentQueue<string>();
        var work = PublishAsync(jpeg, message, playerId, now, random, lines.Enqueue, CancellationToken.None);
        task = work;
        yield return new Completion(work);
        while (lines.TryDequeue(out var line)) diagnostic?.Invoke(line);
        if (work.IsCompletedSuccessfully) share(work.Result);
    }

    /// <summary>A task yielded from a cooperative task: it resumes once the task has ended.</summary>
    sealed class Completion(Task work) : IWaitable
    {
        public bool IsDone => work.IsCompleted;
    }

    /// <summary>
    /// Names the objects, encodes the message, uploads the picture then the page (when there is a store), and
    /// returns the link: the page address with "?q=" and the code once both are stored, else a zenqua: link.
    /// Every random draw happens before the first upload starts.
    /// </summary>
    public Task<string> PublishAsync(byte[] jpeg, MessageCode message, uint playerId, DateTime now, IRandomSource random,
        CancellationToken cancellationToken = default) =>
        PublishAsync(jpeg, message, playerId, now, random, diagnostic, cancellationToken);

    async Task<string> PublishAsync(byte[] jpeg, MessageCode message, uint playerId, DateTime now, IRandomSource random,
        Action<string>? log, CancellationToken cancellationToken)
    {
        string name = MessagePage.ObjectName(playerId, now, random);
        string code = MessageLink.Encode(message, random);
        string pageAddress = MessagePage.PageAddress(messageHost, name) ?? "";
        string appLink = MessageLink.AppLink(code);
        // Without a store, a picture or a host to serve the page, there is nothing to upload: the link alone is shared.
        if (storage == null || jpeg.Length == 0 || pageAddress.Length == 0) return appLink;

        string imageKey = name + ".jpg";
        byte[] page = Encoding.UTF8.GetBytes(MessagePage.Build(MessagePage.Template, imageKey, message.From, pageAddress, code));
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(UploadTimeout);
        log?.Invoke($"message media types: picture {MessagePage.ImageContentType}, page {MessagePage.PageContentType}");
        try
        {
            // The store's client does its first, synchronous part of each request (building, signing, and the first
            // time compiling its pipeline) on whichever thread calls it: never the game's.
            int status = await Task.Run(() => storage.PutPublicAsync(imageKey, jpeg, MessagePage.ImageContentType, limit.Token), limit.Token).ConfigureAwait(false);
            log?.Invoke($"message upload: picture {status}");
            status = await Task.Run(() => storage.PutPublicAsync(name + ".html", page, MessagePage.PageContentType, limit.Token), limit.Token).ConfigureAwait(false);
            log?.Invoke($"message upload: page {status}");
            return MessageLink.Build(pageAddress, code);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            log?.Invoke(limit.IsCancellationRequested && !cancellationToken.IsCancellationRequested
                ? $"message upload failed: no answer within {UploadTimeout.TotalSeconds:0} s"
                : $"message upload failed: {e.GetType().Name}");
        }
        return appLink;
    }
}
