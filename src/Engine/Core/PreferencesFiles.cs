using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>The file operations of <see cref="Preferences"/>; tests replace them to inject disk faults.</summary>
internal interface IPreferencesFiles
{
    bool FileExists(string path);
    bool DirectoryExists(string path);
    void CreateDirectory(string path);
    string ReadAllText(string path);
    /// <summary>Writes the bytes to a new file and forces them to the disk; throws when either fails.</summary>
    void WriteDurably(string path, byte[] bytes);
    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    void Replace(string from, string to);
    /// <summary>Moves a file to a name that must not exist yet.</summary>
    void MoveAside(string from, string to);
    /// <summary>Forces a folder's entries (a rename in it) to the disk.</summary>
    void SyncDirectory(string path);
    void Delete(string path);
}

/// <summary>The real file system.</summary>
internal sealed class DiskPreferencesFiles : IPreferencesFiles
{
    public static readonly DiskPreferencesFiles Instance = new();

    public bool FileExists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public string ReadAllText(string path) => File.ReadAllText(path);

    public void WriteDurably(string path, byte[] bytes)
    {
        // unbuffered: the bytes go out in one write, and no buffer is made for them
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        fs.Write(bytes);
        fs.Flush();
        if (OperatingSystem.IsWindows()) { fs.Flush(true); return; }
        // the runtime's own flush-to-disk passes over some fsync errors; a failed sync must stop the rename
        if (fsync((int)fs.SafeFileHandle.DangerousGetHandle()) != 0)
            throw new IOException($"fsync of {Path.GetFileName(path)} failed (errno {Marshal.GetLastPInvokeError()})");
    }

    public void Replace(string from, string to) => File.Move(from, to, true);
    public void MoveAside(string from, string to) => File.Move(from, to, false);

    public void SyncDirectory(string path)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals the rename itself
        int fd = open(path, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"cannot open folder {path} to sync it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0) throw new IOException($"fsync of folder {path} failed (errno {Marshal.GetLastPInvokeError()})");
        }
        finally { close(fd); }
    }

    public void Delete(string path) => File.Delete(path);

    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
