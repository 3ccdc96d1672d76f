using System.Text;
using Brintel.Driver;
using Brintel.Engine.Storage;

namespace Brintel.Recording;

/// <summary>
/// The scenario file as it is written, off the frame path: the game's thread only adds steps to a list in
/// memory, and a thread of its own writes them out and flushes them to disk every half second, so a crash
/// loses at most the last second. Disposing writes the rest and closes the file.
/// </summary>
internal sealed class ScriptFile : IDisposable
{
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>The driver's frame time before any <c>dt</c> line.</summary>
    private const float DriverFrameTime = 1f / 60f;

    /// <summary>A line of the script, or (Line null) a frame time for the frames that follow and a run of them.</summary>
    private readonly record struct Step(string? Line, float Dt, int Frames);

    private readonly FileStream stream;
    private readonly StreamWriter writer;
    private readonly Thread thread;
    private readonly object gate = new();
    private List<Step> pending = new(256), spare = new(256);
    private bool closing;
    private float writtenDt = DriverFrameTime;
    private Exception? failure;

    private ScriptFile(FileStream stream)
    {
        this.stream = stream;
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
        thread = new Thread(WriteLoop) { IsBackground = true, Name = "session recording" };
        thread.Start();
    }

    /// <summary>
    /// Creates (or empties) the file; throws the usual IO errors when it cannot be written, and when a named pipe,
    /// a directory or a link stands there (see <see cref="RegularFile"/>): a start never waits on a pipe's reader.
    /// </summary>
    public static ScriptFile Create(string path) => new(RegularFile.OpenEmptied(path));

    /// <summary>Why the file could not be written, if it could not.</summary>
    public Exception? Failure
    {
        get { lock (gate) return failure; }
    }

    public void Line(string line) => Add(new Step(line, 0, 0));

    /// <summary>
    /// The frame time of the frames that follow (a <c>dt</c> line where it changes), and a run of
    /// <paramref name="count"/> of them (none: the next line runs them). Allocates nothing unless the list grows.
    /// </summary>
    public void Frames(float dt, int count) => Add(new Step(null, dt, count));

    private void Add(Step step)
    {
        lock (gate) pending.Add(step);
    }

    private void WriteLoop()
    {
        while (true)
        {
            bool last;
            lock (gate)
            {
                if (!closing) Monitor.Wait(gate, FlushInterval);
                last = closing;
                (pending, spare) = (spare, pending);
            }
            WriteOut(spare);
            spare.Clear();
            if (last) return;
        }
    }

    private void WriteOut(List<Step> steps)
    {
        if (steps.Count == 0) return;
        try
        {
            foreach (var step in steps)
            {
                if (step.Line != null)
                {
                    writer.Write(step.Line);
                    writer.Write('\n');
                    continue;
                }
                if (step.Dt != writtenDt)
                {
                    writer.Write("dt " + ValueText.Float(step.Dt) + "\n");
                    writtenDt = step.Dt;
                }
                if (step.Frames > 0) writer.Write(step.Frames == 1 ? "frame\n" : $"frame {step.Frames}\n");
            }
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) failure ??= e;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (closing) return;
            closing = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();
        try
        {
            writer.Dispose();
        }
        catch (IOException e)
        {
            lock (gate) failure ??= e;
        }
    }
}
