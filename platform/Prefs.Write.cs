using System.Buffers;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brantoleum.Platform;

// The durable write: temp file, flush, rename, folder flush; and the background writer that coalesces saves.
public static partial class Prefs
{
    // The background writer (SaveInBackground): one write at a time, the latest snapshot waiting behind it. It runs
    // as one kept work item on the thread pool, so a save costs no task, closure or captured context.
    private static readonly object s_writeLock = new();
    private static readonly BackgroundWrite s_backgroundWrite = new();
    private static readonly ManualResetEventSlim s_idle = new(initialState: true);
    private static bool s_writing;
    private static string? s_writePath;
    private static ArrayBufferWriter<byte>? s_firstWrite;
    private static ArrayBufferWriter<byte>? s_nextWrite;
    private static volatile bool s_backgroundFailed;

    // Snapshots are serialized into buffers kept for the next saves: saves come about once a second in play and would
    // otherwise allocate the whole file's size each time.
    private static readonly Stack<ArrayBufferWriter<byte>> s_freeSnapshots = new();

    // The temporary file and the folder of the store's path, made once per path (saves run on two threads).
    private static (string Path, string Temp, string? Folder)? s_paths;

    private sealed class BackgroundWrite : IThreadPoolWorkItem
    {
        public void Execute()
        {
            ArrayBufferWriter<byte> bytes;
            string path;
            lock (s_writeLock)
            {
                bytes = s_firstWrite!;
                path = s_writePath!;
                s_firstWrite = null;
            }
            writeLoop(path, bytes);
        }
    }

    private static void writeLoop(string path, ArrayBufferWriter<byte> bytes)
    {
        while (true)
        {
            if (!writeFile(path, bytes.WrittenSpan))
                s_backgroundFailed = true;

            lock (s_writeLock)
            {
                s_freeSnapshots.Push(bytes);
                if (s_nextWrite == null)
                {
                    s_writing = false;
                    s_idle.Set();
                    return;
                }
                bytes = s_nextWrite;
                s_nextWrite = null;
            }
        }
    }

    /// <summary>A snapshot's buffer back for the next save.</summary>
    private static void release(ArrayBufferWriter<byte> buffer)
    {
        lock (s_writeLock)
            s_freeSnapshots.Push(buffer);
    }

    private static ArrayBufferWriter<byte> takeSnapshotBuffer()
    {
        lock (s_writeLock)
            return s_freeSnapshots.Count > 0 ? s_freeSnapshots.Pop() : new ArrayBufferWriter<byte>(16384);
    }

    private static (string Temp, string? Folder) pathsOf(string path)
    {
        lock (s_writeLock)
        {
            if (s_paths is not { } p || !ReferenceEquals(p.Path, path))
                s_paths = p = (path, path + temp_suffix, Path.GetDirectoryName(path));
            return (p.Temp, p.Folder);
        }
    }

    // A background write that failed leaves its changes pending, as a failed Save does.
    private static void takeBackgroundFailure()
    {
        if (!s_backgroundFailed)
            return;

        lock (s_writeLock)
        {
            if (s_writing)
                return;
        }
        s_backgroundFailed = false;
        s_dirty = true;
    }

    /// <summary>Writes <paramref name="bytes"/> as the file at <paramref name="path"/>: temp, flush, rename, folder flush.</summary>
    private static bool writeFile(string path, ReadOnlySpan<byte> bytes)
    {
        (string temp, string? folder) = pathsOf(path);
        if (Directory.Exists(temp))
            deleteLeftoverTemp(path);
        try
        {
            try
            {
                writeTemp(temp, bytes);
            }
            catch (DirectoryNotFoundException) when (!string.IsNullOrEmpty(folder))
            {
                // The folder went away (or never was): made once here, not looked for at every save.
                Directory.CreateDirectory(folder);
                writeTemp(temp, bytes);
            }

            File.Move(temp, path, overwrite: true);

            // The rename itself only reaches the disk with the folder's own entry.
            if (!string.IsNullOrEmpty(folder))
                Posix.SyncDirectory(folder);

            if (s_saveFailing)
                Log.Info($"Preferences saved to {path} again");
            s_saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saves come about once a second in play: a full disk is told once, not at every try.
            if (!s_saveFailing)
                Log.Warning($"Preferences not saved to {path}: {e.Message}; the game keeps trying at every save point");
            s_saveFailing = true;
            tryDelete(temp);
            return false;
        }
    }

    // The whole file in one write through a bare handle (no stream, no buffer), flushed to the disk. On Linux the
    // descriptor is the C library's own, so a save (about one a second in play) makes no handle object.
    private static void writeTemp(string temp, ReadOnlySpan<byte> bytes)
    {
        if (OperatingSystem.IsLinux())
        {
            Posix.WriteFile(temp, bytes);
            return;
        }
        using SafeFileHandle file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(file, bytes, 0);
        RandomAccess.FlushToDisk(file);
    }

    /// <summary>
    /// A save killed between writing and renaming leaves its temp file behind; it never holds the truth. Whatever
    /// else sits under that name (a folder, a link) would fail every later save, so it goes too, with one log line.
    /// </summary>
    private static void deleteLeftoverTemp(string path)
    {
        string temp = path + temp_suffix;
        try
        {
            var info = new FileInfo(temp);
            if (info.LinkTarget == null && Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
                Log.Warning($"Preferences: removed the folder {Path.GetFileName(temp)} that stood where saves write their temporary file");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: {Path.GetFileName(temp)} is in the way of every save and could not be removed: {e.Message}");
            return;
        }

        tryDelete(temp);
    }

    private static void tryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static unsafe partial class Posix
    {
        private const int o_rdonly = 0;
        private const int o_wronly = 0x1, o_creat = 0x40, o_trunc = 0x200, o_cloexec = 0x80000;
        private const int new_file_mode = 0x1B6; // 0666, less the umask, as .NET creates files
        private const int eintr = 4, enoent = 2, eacces = 13, eperm = 1;

        /// <summary>
        /// Creates (or empties) <paramref name="path"/>, writes <paramref name="bytes"/> and flushes them to the disk;
        /// failures throw what <see cref="File.OpenHandle"/> and <see cref="RandomAccess"/> would.
        /// </summary>
        public static void WriteFile(string path, ReadOnlySpan<byte> bytes)
        {
            int fd;
            do fd = open(path, o_wronly | o_creat | o_trunc | o_cloexec, new_file_mode);
            while (fd < 0 && Marshal.GetLastPInvokeError() == eintr);
            if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), path);
            try
            {
                fixed (byte* start = bytes)
                {
                    int done = 0;
                    while (done < bytes.Length)
                    {
                        nint n = write(fd, start + done, bytes.Length - done);
                        if (n < 0)
                        {
                            int errno = Marshal.GetLastPInvokeError();
                            if (errno == eintr) continue;
                            throw Failure(errno, path);
                        }
                        done += (int)n;
                    }
                }
                if (fsync(fd) < 0) throw Failure(Marshal.GetLastPInvokeError(), path);
            }
            finally
            {
                close(fd);
            }
        }

        private static Exception Failure(int errno, string path)
        {
            string message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
            return errno switch
            {
                enoent when !Directory.Exists(Path.GetDirectoryName(path)) => new DirectoryNotFoundException(message),
                enoent => new FileNotFoundException(message, path),
                eacces or eperm => new UnauthorizedAccessException(message),
                _ => new IOException(message, errno),
            };
        }

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
        private static partial nint write(int fd, byte* buffer, nint count);

        /// <summary>Flushes a folder's entries to disk (Linux only; elsewhere, and on any failure, nothing).</summary>
        public static void SyncDirectory(string folder)
        {
            if (!OperatingSystem.IsLinux())
                return;

            int fd = open(folder, o_rdonly);
            if (fd < 0)
                return;

            fsync(fd);
            close(fd);
        }

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static partial int fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        private static partial int close(int fd);
    }
}
