using System.Runtime.InteropServices;

namespace Quillet.Desktop.Audio;

/// <summary>
/// Points the process's standard error (file descriptor 2) at the null device while a native call
/// runs that prints to it directly, and puts it back afterwards. Our own lines written meanwhile would
/// be lost too, so only a short native call belongs inside. Does nothing on Windows or when the
/// descriptors cannot be handled.
/// </summary>
internal sealed partial class QuietStandardError : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    private int _saved = -1;

    private QuietStandardError()
    {
    }

    public static QuietStandardError Begin()
    {
        var quiet = new QuietStandardError();
        if (OperatingSystem.IsWindows())
        {
            return quiet;
        }
        try
        {
            Console.Error.Flush();
            int saved = dup(StandardError);
            if (saved < 0)
            {
                return quiet;
            }
            int devNull = open("/dev/null", WriteOnly);
            if (devNull < 0)
            {
                close(saved);
                return quiet;
            }
            if (dup2(devNull, StandardError) < 0)
            {
                close(saved);
                close(devNull);
                return quiet;
            }
            close(devNull);
            quiet._saved = saved;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return quiet;
    }

    public void Dispose()
    {
        if (_saved < 0)
        {
            return;
        }
        dup2(_saved, StandardError);
        close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
