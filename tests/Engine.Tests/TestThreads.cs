using System.Runtime.CompilerServices;

namespace Engine.Tests;

internal static class TestThreads
{
    /// <summary>
    /// Tests run in parallel and each steps its frames in a busy loop on a pool thread, while the platform stand-ins
    /// answer on pool threads too. Enough threads up front keep those answers from queueing behind the loops.
    /// </summary>
    [ModuleInitializer]
    internal static void Start()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount + 16), io);
    }
}
