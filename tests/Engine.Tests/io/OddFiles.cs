using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Brackwater.TestSupport;

/// <summary>
/// Puts something other than a plain readable file at a path: the kinds of things a data folder
/// can hold by accident or on purpose. Pipes, sockets and device links cannot live in git, so
/// they are made here, on the spot.
/// </summary>
internal static partial class OddFiles
{
    /// <summary>Every kind <see cref="Make"/> knows; "oversize" is a regular file past the 1 MB read limit.</summary>
    public static readonly string[] Kinds = ["fifo", "link-to-zero", "link-to-urandom", "folder", "socket", "empty", "broken-link", "oversize"];

    /// <summary>Pipes, sockets and the device links exist only on Unix.</summary>
    public static bool Supported(string kind) => !OperatingSystem.IsWindows() || kind is "folder" or "empty" or "oversize";

    /// <summary>
    /// The names of a corpus folder's files in a fixed order, then "odd-" and each kind this
    /// system can make, so a reader's file and odd-thing cases run as one table.
    /// </summary>
    public static IEnumerable<string> CorpusCases(string corpusDir)
    {
        foreach (var file in Directory.GetFiles(corpusDir).Order(StringComparer.Ordinal))
        {
            yield return Path.GetFileName(file);
        }

        foreach (var kind in Kinds)
        {
            if (Supported(kind))
            {
                yield return "odd-" + kind;
            }
        }
    }

    private static readonly List<(string Path, Socket Socket)> OpenSockets = [];

    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        switch (kind)
        {
            case "fifo":
                if (MakeFifo(path, 0x1B6) != 0)
                {
                    throw new IOException("mkfifo failed for " + path);
                }

                break;
            case "link-to-zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link-to-urandom":
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a file in the folder");
                break;
            case "socket":
                // The runtime removes a socket's file when the socket closes, so it stays open until Clear.
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                lock (OpenSockets)
                {
                    OpenSockets.Add((path, socket));
                }

                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "broken-link":
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            case "oversize":
                using (var fs = File.Create(path))
                {
                    fs.SetLength((1024 * 1024) + 4096);
                }

                break;
            default:
                throw new ArgumentException("unknown odd file kind " + kind, nameof(kind));
        }
    }

    /// <summary>Runs the work on a worker so that a hang fails the test instead of stopping the whole run.</summary>
    public static T Within<T>(TimeSpan limit, Func<T> work, string what)
    {
        var task = Task.Run(work);
        if (!task.Wait(limit))
        {
            throw new TimeoutException(what + " hung for more than " + limit.TotalSeconds + " s");
        }

        return task.Result;
    }

    /// <summary>
    /// What opening a data file may allocate at most: four times the 1 MB read limit, room for the
    /// limit's buffer, the backup and a write back. A reader that went past the limit, or believed
    /// a size the file claims, takes far more; unlike a time bound, no load on the machine moves it.
    /// </summary>
    public const long OpeningBudgetBytes = 4L * 1024 * 1024;

    /// <summary>As <see cref="Within{T}"/>, and tells how many bytes the work allocated on its own thread.</summary>
    public static T Within<T>(TimeSpan limit, Func<T> work, string what, out long allocatedBytes)
    {
        long allocated = 0;
        var result = Within(
            limit,
            () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var made = work();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                return made;
            },
            what);
        allocatedBytes = allocated;
        return result;
    }

    /// <summary>Removes whatever <see cref="Make"/> left, folders included.</summary>
    public static void Clear(string dir)
    {
        lock (OpenSockets)
        {
            foreach (var (path, socket) in OpenSockets.Where(s => s.Path.StartsWith(dir, StringComparison.Ordinal)).ToList())
            {
                socket.Dispose();
                OpenSockets.Remove((path, socket));
            }
        }

        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);
}
