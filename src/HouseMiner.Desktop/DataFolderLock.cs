using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace HouseMiner.Desktop;

/// <summary>
/// One game per data folder: the file <c>houseminer.lock</c> in it, held open under an exclusive lock of
/// the operating system for as long as the game runs. The system lets the lock go when the process ends,
/// however it ends, so a lock file left behind by a crash never blocks a start. The file holds the
/// number of the process that has it, for the message a second start gives.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "houseminer.lock";

    private const int LockExclusive = 2, LockNonBlocking = 4; // LOCK_EX, LOCK_NB
    private const int WouldBlock = 11; // EWOULDBLOCK (EAGAIN) on Linux

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>What a start finds: the lock taken, or held by another game (with its process when known), or not to be had.</summary>
    public sealed record Outcome(DataFolderLock? Lock, bool HeldElsewhere, string? Holder, string? Problem);

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, which exists. A lock held by a running game is left as it
    /// is: its file is neither created nor changed. A folder where no lock file can be opened (a read-only
    /// one, say) gives no lock and the reason; the game may still run there.
    /// </summary>
    public static Outcome Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // Opened without sharing, the runtime takes the exclusive lock itself (flock); a file that another
            // game holds fails to open, and is neither created nor changed.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == WouldBlock)
        {
            return new Outcome(null, true, ReadHolder(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(null, false, null, e.Message);
        }
        // Taken again explicitly, so that the lock holds also where the runtime's file locking is switched off.
        if (flock((int)stream.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNonBlocking) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            stream.Dispose();
            return errno == WouldBlock
                ? new Outcome(null, true, ReadHolder(path), null)
                : new Outcome(null, false, null, $"the lock could not be taken (error {errno})");
        }
        try
        {
            var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(id);
            stream.Flush();
        }
        catch (IOException)
        {
            // The number is only for the message of a second start; the lock holds without it.
        }
        return new Outcome(new DataFolderLock(stream), false, null, null);
    }

    /// <summary>The process number in a lock file another game holds, or null.</summary>
    private static string? ReadHolder(string path)
    {
        if (ReadUnlocked(path, 32) is not { } bytes) return null;
        var text = Encoding.ASCII.GetString(bytes).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? text : null;
    }

    /// <summary>
    /// The first bytes of a file, read through the system directly: the runtime's file streams ask for a lock
    /// of their own, which the holder's refuses. Null when it cannot be read.
    /// </summary>
    internal static unsafe byte[]? ReadUnlocked(string path, int most)
    {
        var fd = open(path, ReadOnly | CloseOnExec);
        if (fd < 0) return null;
        try
        {
            var buffer = new byte[most];
            nint n;
            fixed (byte* b = buffer) n = read(fd, b, most);
            return n < 0 ? null : buffer[..(int)n];
        }
        finally
        {
            _ = close(fd); // a read-only descriptor: nothing is lost if closing it fails
        }
    }

    private const int ReadOnly = 0, CloseOnExec = 0x80000; // O_RDONLY, O_CLOEXEC

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint read(int fd, byte* buffer, nint count);

    [DllImport("libc")]
    private static extern int close(int fd);

    /// <summary>Lets the lock go; the file stays, for the next start to lock again.</summary>
    public void Dispose() => stream.Dispose();

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
