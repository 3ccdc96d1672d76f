using System.Globalization;
using System.Text;

namespace Brintel.Desktop;

/// <summary>
/// Where the debug log goes in the desktop program: every line to standard error as it is, and with its time
/// to a log file in the data folder. The file never grows without bound: past <see cref="MaxBytes"/> it
/// becomes <c>NAME.1</c> (replacing the older one) and a new file starts. Safe to call from any thread;
/// a file that cannot be written only costs the file copy.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const long MaxBytes = 1L << 20;

    private readonly object gate = new();
    private readonly string? path;
    private readonly TextWriter? console;
    private FileStream? file;
    private bool fileFailed;

    public LogSink(string? path, TextWriter? console)
    {
        this.path = path;
        this.console = console;
        if (path == null) return;
        lock (gate)
        {
            try
            {
                if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes) Rotate();
                Open();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileFailed(e);
            }
        }
    }

    public string? FilePath => path;

    public void Write(string line)
    {
        lock (gate)
        {
            try
            {
                console?.WriteLine(line);
            }
            catch (IOException)
            {
                // A closed standard error is no reason to stop.
            }
            if (file == null) return;
            try
            {
                var bytes = Encoding.UTF8.GetBytes(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line + "\n");
                file.Write(bytes);
                file.Flush();
                if (file.Length >= MaxBytes)
                {
                    file.Dispose();
                    file = null;
                    Rotate();
                    Open();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file?.Dispose();
                file = null;
                FileFailed(e);
            }
        }
    }

    private void Open() => file = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Rotate() => File.Move(path!, path + ".1", overwrite: true);

    private void FileFailed(Exception e)
    {
        if (fileFailed) return;
        fileFailed = true;
        try
        {
            console?.WriteLine($"The log file {path} cannot be written ({e.Message}); logging to standard error only");
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
