using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>The write-a-message screen; its behaviour comes with message links.</summary>
public sealed class WriteMessageMenu : Behaviour
{
    public static WriteMessageMenu Instance() => SceneSingleton<WriteMessageMenu>.Get();
}
