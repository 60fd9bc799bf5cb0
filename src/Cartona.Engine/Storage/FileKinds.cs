using System.Runtime.InteropServices;

namespace Cartona.Engine.Storage;

/// <summary>What a path names, as far as reading or writing it goes.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    /// <summary>A device, a pipe or a socket: opening or reading one can block forever or never end.</summary>
    Other,
}

/// <summary>
/// Tells a regular file from a pipe or a device before anything opens it: the framework's file types
/// see all three as plain files, and opening a pipe waits for a writer that never comes.
/// </summary>
public static partial class FileKinds
{
    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000;

    /// <summary>The kind of <paramref name="path"/>, following symbolic links.</summary>
    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        try
        {
            if (Stat(path, out var status) != 0) return FileKind.Missing;
            return (status.Mode & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                FolderType => FileKind.Folder,
                _ => FileKind.Other,
            };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.Regular;
        }
    }

    /// <summary>How a message names a kind that is not a regular file.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Other => "not a regular file (a device, a pipe or a socket)",
        FileKind.Missing => "missing",
        _ => "a regular file",
    };

    // The runtime's own stat, with its own stable layout (flags, then the mode), not the C library's,
    // whose layout differs from one processor to the next. The rest of the record is room to spare.
    [StructLayout(LayoutKind.Sequential, Size = 512)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out FileStatus status);
}
