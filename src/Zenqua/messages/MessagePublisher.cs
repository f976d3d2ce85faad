using System.Text;
using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// Publishes a written message as a picture and a page in the object store, then hands the link on to be shared.
/// The link carries the whole message, so it is shared even when there is no store or an upload fails. The only
/// log lines are the upload outcomes: status codes and error kinds, never an address with credentials or a key.
/// </summary>
public sealed class MessagePublisher(IObjectStorage? storage, string messageHost, Action<string>? diagnostic = null)
{
    Task? task;
    bool launched;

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
    /// Starts publishing; <paramref name="share"/> gets the link once the uploads are over, on the caller's
    /// scheduling context (the main thread in the game).
    /// </summary>
    public void Send(byte[] jpeg, MessageCode message, uint playerId, DateTime now, IRandomSource random, Action<string> share)
    {
        launched = true;
        task = SendAsync(jpeg, message, playerId, now, random, share);
    }

    async Task SendAsync(byte[] jpeg, MessageCode message, uint playerId, DateTime now, IRandomSource random, Action<string> share) =>
        share(await PublishAsync(jpeg, message, playerId, now, random).ConfigureAwait(true));

    /// <summary>
    /// Names the objects, encodes the message, uploads the picture then the page (when there is a store), and
    /// returns the link: the page address with "?q=" and the code, or a zenqua: link when no message host is set.
    /// Every random draw happens before the first upload starts.
    /// </summary>
    public async Task<string> PublishAsync(byte[] jpeg, MessageCode message, uint playerId, DateTime now, IRandomSource random,
        CancellationToken cancellationToken = default)
    {
        string name = MessagePage.ObjectName(playerId, now, random);
        string code = MessageLink.Encode(message, random);
        string pageAddress = messageHost.Length > 0 ? MessagePage.PageAddress(messageHost, name) : "";
        string link = pageAddress.Length > 0 ? MessageLink.Build(pageAddress, code) : MessageLink.AppLink(code);
        // Without a store, or without a picture, there is nothing to upload: the link alone is shared.
        if (storage == null || jpeg.Length == 0) return link;

        string imageKey = name + ".jpg";
        byte[] page = Encoding.UTF8.GetBytes(MessagePage.Build(MessagePage.Template, imageKey, message.From, pageAddress, code));
        try
        {
            int status = await storage.PutPublicAsync(imageKey, jpeg, MessagePage.ImageContentType, cancellationToken).ConfigureAwait(true);
            diagnostic?.Invoke($"message upload: picture {status}");
            status = await storage.PutPublicAsync(name + ".html", page, MessagePage.PageContentType, cancellationToken).ConfigureAwait(true);
            diagnostic?.Invoke($"message upload: page {status}");
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            diagnostic?.Invoke($"message upload failed: {e.GetType().Name}");
        }
        return link;
    }
}
