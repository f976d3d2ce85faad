using System.Runtime.CompilerServices;

namespace Zenqua.Tests;

static class ThreadPoolSetup
{
    /// <summary>
    /// The tests run side by side and many wait synchronously (a window app to exit, a loopback answer), each
    /// holding a pool thread; the pool adds threads only slowly, so an answer that needs one can wait seconds. A
    /// larger floor keeps the loopback servers' answers as prompt as on an idle machine.
    /// </summary>
    [ModuleInitializer]
    internal static void Init()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
