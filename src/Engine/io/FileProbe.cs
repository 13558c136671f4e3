using System.Runtime.InteropServices;

namespace Brackwater.Engine.IO;

/// <summary>
/// Tells what a path holds before anything opens it. Opening a named pipe for reading blocks
/// until a writer appears, and a device can stream without end, so the stores read only
/// regular files and must know the kind first. The base library hides the kind on Unix
/// (a pipe and an empty file look alike), so there the runtime's own native shim is asked.
/// </summary>
public static partial class FileProbe
{
    // File-type bits as the runtime's native shim reports them, the same on every Unix.
    private const int TypeMask = 0xF000;
    private const int TypePipe = 0x1000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeSocket = 0xC000;

    private static bool _shimMissing;

    public static FileKind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return FileKind.Missing;
        }

        if (!OperatingSystem.IsWindows() && !_shimMissing)
        {
            try
            {
                return KindFromShim(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _shimMissing = true;
            }
        }

        return KindFromAttributes(path);
    }

    /// <summary>Words for a warning: "a folder", "a named pipe", …</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.BrokenLink => "a link to nothing",
        _ => "not a regular file",
    };

    private static FileKind KindFromShim(string path)
    {
        if (Stat(path, out var status) != 0)
        {
            return LStat(path, out _) == 0 ? FileKind.BrokenLink : FileKind.Missing;
        }

        return (status.Mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            TypePipe => FileKind.Pipe,
            TypeCharDevice or TypeBlockDevice => FileKind.Device,
            TypeSocket => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>Windows (and the fallback): attributes tell folders and devices; links are followed.</summary>
    private static FileKind KindFromAttributes(string path)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path))
            {
                return info.LinkTarget is null ? FileKind.Missing : FileKind.BrokenLink;
            }

            if (info.LinkTarget is not null)
            {
                var end = info.ResolveLinkTarget(returnFinalTarget: true);
                if (end is null || !end.Exists)
                {
                    return FileKind.BrokenLink;
                }

                info = end;
            }

            var attributes = info.Attributes;
            if ((attributes & FileAttributes.Directory) != 0)
            {
                return FileKind.Directory;
            }

            return (attributes & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Other;
        }
    }

    // The shim fills a status record whose first two fields are flags and mode; the rest of
    // it (sizes and times) is left unread, and the buffer is larger than any version of it.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct NativeStatus
    {
        public int Flags;
        public int Mode;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out NativeStatus status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, out NativeStatus status);
}
